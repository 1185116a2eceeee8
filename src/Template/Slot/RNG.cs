using Tovabell.Engine;

namespace Vornel;

/// <summary>One reel's strip of symbol ids, shared with the reel.</summary>
public sealed class ReelData
{
    public List<int>? symbOrder;

    public ReelData() { }
    public ReelData(List<int>? symbOrder) => this.symbOrder = symbOrder;

    public int Length => symbOrder?.Count ?? 0;

    /// <summary>
    /// A machine must not start on strips it cannot show: an empty strip or an id outside the
    /// symbol set is refused with a log line per fault. True when every strip is usable.
    /// </summary>
    public static bool CheckStrips(IReadOnlyList<ReelData?>? reels, int symbolCount)
    {
        if (reels == null || reels.Count == 0)
        {
            Log.Error("Slot machine has no reel strips; it will not spin.");
            return false;
        }
        bool ok = true;
        for (int r = 0; r < reels.Count; r++)
        {
            var strip = reels[r]?.symbOrder;
            if (strip == null || strip.Count == 0)
            {
                Log.Error($"Reel {r} has an empty strip; the machine will not spin.");
                ok = false;
                continue;
            }
            for (int k = 0; k < strip.Count; k++)
            {
                if (strip[k] < 0 || strip[k] >= symbolCount)
                {
                    Log.Error($"Reel {r} position {k} holds symbol {strip[k]}, outside the {symbolCount} symbols; the machine will not spin.");
                    ok = false;
                    break;
                }
            }
        }
        return ok;
    }
}

public enum RNGType { Engine = 0, MersenneTwister = 1 }

/// <summary>
/// One random strip position per reel, drawn anew every frame; a spin takes whatever is current
/// when the reels start.
/// </summary>
public sealed class RNG
{
    public readonly int[] randSymb;
    public readonly RNGType rngType;
    public readonly Action UpdateRNGAction;
    public readonly ReelData[] reelsData;
    public readonly RandomMT? randomMT;
    public int rand;

    public RNG(RNGType rngType, ReelData[]? reelsData)
    {
        this.rngType = rngType;
        this.reelsData = reelsData ?? Array.Empty<ReelData>();
        randSymb = new int[this.reelsData.Length];
        if (rngType == RNGType.MersenneTwister)
        {
            randomMT = new RandomMT();
            UpdateRNGAction = DrawMT;
        }
        else UpdateRNGAction = DrawEngine;
    }

    public void Update() => UpdateRNGAction();

    /// <summary>The positions themselves, not a copy: held reels are written into it before a spin.</summary>
    public int[] GetRandSymbols() => randSymb;

    private void DrawEngine()
    {
        for (int i = 0; i < randSymb.Length; i++)
        {
            int len = reelsData[i]?.Length ?? 0;
            rand = len > 0 ? Rng.Range(0, len) : 0;
            randSymb[i] = rand;
        }
    }

    private void DrawMT()
    {
        for (int i = 0; i < randSymb.Length; i++)
        {
            int len = reelsData[i]?.Length ?? 0;
            rand = len > 0 ? randomMT!.RandomRange(0, len - 1) : 0;
            randSymb[i] = rand;
        }
    }
}

/// <summary>The MT19937 generator, seeded the classic way (multiplier 69069, lowest seed bit set).</summary>
public sealed class RandomMT
{
    public const int N = 624, M = 397;
    public const uint K = 0x9908B0DF;
    public const ulong DEFAULT_SEED = 4357;

    private const uint UpperMask = 0x80000000, LowerMask = 0x7FFFFFFF;

    public readonly ulong[] state = new ulong[N + 1];
    public int next;
    public readonly ulong seedValue;

    public RandomMT() : this(DEFAULT_SEED) { }

    public RandomMT(ulong seed)
    {
        seedValue = seed;
        Seed(seed);
    }

    private void Seed(ulong seed)
    {
        uint x = (uint)(seed | 1U);
        state[0] = x;
        for (int j = 1; j < N; j++)
        {
            x *= 69069U;
            state[j] = x;
        }
        next = N;
    }

    private void Reload()
    {
        int kk;
        uint y;
        for (kk = 0; kk < N - M; kk++)
        {
            y = ((uint)state[kk] & UpperMask) | ((uint)state[kk + 1] & LowerMask);
            state[kk] = (uint)state[kk + M] ^ (y >> 1) ^ ((y & 1) != 0 ? K : 0);
        }
        for (; kk < N - 1; kk++)
        {
            y = ((uint)state[kk] & UpperMask) | ((uint)state[kk + 1] & LowerMask);
            state[kk] = (uint)state[kk + (M - N)] ^ (y >> 1) ^ ((y & 1) != 0 ? K : 0);
        }
        y = ((uint)state[N - 1] & UpperMask) | ((uint)state[0] & LowerMask);
        state[N - 1] = (uint)state[M - 1] ^ (y >> 1) ^ ((y & 1) != 0 ? K : 0);
        next = 0;
    }

    public uint RandomInt()
    {
        if (next >= N) Reload();
        uint y = (uint)state[next++];
        y ^= y >> 11;
        y ^= (y << 7) & 0x9D2C5680;
        y ^= (y << 15) & 0xEFC60000;
        return y ^ (y >> 18);
    }

    /// <summary>An integer in [lo, hi]; lo when the range is empty.</summary>
    public int RandomRange(int lo, int hi)
    {
        int r = unchecked((int)RandomInt());
        long span = (long)hi - lo + 1;
        if (span <= 0) return lo;
        return (int)(lo + Math.Abs(r % span));
    }

    public int RollDice(int face, int number_of_dice)
    {
        long sum = 0;
        for (int i = 0; i < number_of_dice; i++) sum += RandomRange(1, face);
        return MathVlSat.Clamp(sum);
    }

    public int HeadsOrTails() => unchecked((int)RandomInt()) % 2;

    public int D6(int n) => RollDice(6, n);
    public int D8(int n) => RollDice(8, n);
    public int D10(int n) => RollDice(10, n);
    public int D12(int n) => RollDice(12, n);
    public int D20(int n) => RollDice(20, n);
    public int D25(int n) => RollDice(25, n);
}
