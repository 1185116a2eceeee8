using System.Text.Json.Serialization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// What the pay table needs from the machine that owns it: the reels, the wild and which symbols
/// the wild may stand in for. The slot controller provides it; tests provide a small stand-in.
/// </summary>
public interface IPayTableHost
{
    int reelsCount { get; }
    bool useWild { get; }
    bool useWildInFirstPosition { get; }
    int wild_id { get; }
    /// <summary>How many symbols the machine knows; valid ids are 0 .. count - 1.</summary>
    int SymbolCount { get; }
    /// <summary>The wild may replace this symbol on a pay line.</summary>
    bool UseWildSubstitute(int symbolId);
}

/// <summary>
/// One pay line: a symbol id per reel from the left (-1: any symbol), the coins it pays per line
/// bet and the free spins it awards, each with a multiplier.
/// </summary>
public sealed class PayLine
{
    public const int maxLength = 5;

    public int[] line;
    public int pay;
    public int freeSpins;
    // Listeners are bound at run time; a pay table exported as JSON carries only its numbers.
    [JsonIgnore] public UIEvent LineEvent = new();
    public int payMult = 1;
    public int freeSpinsMult = 1;
    public bool useWildInFirstPosition;

    public PayLine()
    {
        line = new int[maxLength];
        Array.Fill(line, -1);
    }

    public PayLine(PayLine source)
    {
        line = new int[maxLength];
        var src = source.line ?? Array.Empty<int>();
        for (int i = 0; i < maxLength; i++) line[i] = i < src.Length ? src[i] : -1;
        pay = source.pay;
        freeSpins = source.freeSpins;
        LineEvent = source.LineEvent;
        payMult = source.payMult;
        freeSpinsMult = source.freeSpinsMult;
        useWildInFirstPosition = source.useWildInFirstPosition;
    }

    public PayLine(int[]? newLine, int pay, int freeSpins)
    {
        line = newLine ?? new int[0];
        this.pay = pay;
        this.freeSpins = freeSpins;
        RebuildLine();
    }

    /// <summary>Exactly five entries: the old ones first, missing ones -1.</summary>
    public void RebuildLine()
    {
        var old = line ?? Array.Empty<int>();
        var fresh = new int[maxLength];
        for (int i = 0; i < maxLength; i++) fresh[i] = i < old.Length ? old[i] : -1;
        line = fresh;
    }

    /// <summary>Entries for reels the machine does not have become -1.</summary>
    public void ClampLine(int workLength)
    {
        RebuildLine();
        for (int i = Math.Max(0, workLength); i < maxLength; i++) line[i] = -1;
    }

    /// <summary>Coins this line pays for one line bet, multiplier applied; never negative, never wraps.</summary>
    public int WinCoins(int lineBet)
    {
        long v = (long)Math.Max(0, pay) * Math.Max(0, payMult);
        return MathVlSat.Mul(v, Math.Max(0, lineBet));
    }

    /// <summary>Free spins awarded; a negative multiplier counts as 1.</summary>
    public int WinFreeSpins() => MathVlSat.Mul(Math.Max(0, freeSpins), freeSpinsMult < 0 ? 1 : freeSpinsMult);

    /// <summary>The reels shown along this line match it: each specified entry holds exactly that id.</summary>
    public bool Matches(IReadOnlyList<int> shown)
    {
        for (int i = 0; i < maxLength; i++)
        {
            int want = line[i];
            if (want < 0) continue;
            if (i >= shown.Count || shown[i] != want) return false;
        }
        return true;
    }

    public bool SameLine(PayLine other)
    {
        for (int i = 0; i < maxLength; i++) if (line[i] != other.line[i]) return false;
        return true;
    }

    /// <summary>Reel indices the wild may take on this line.</summary>
    public List<int> GetPositionsForWild(int wild_id, IPayTableHost sC)
    {
        var res = new List<int>();
        bool first = true;
        for (int i = 0; i < maxLength && i < sC.reelsCount; i++)
        {
            int id = line[i];
            if (id < 0 || id == wild_id) continue;
            if (first)
            {
                first = false;
                // The line's first real symbol anchors it unless the machine lets a wild lead.
                if (!useWildInFirstPosition) continue;
            }
            if (sC.UseWildSubstitute(id)) res.Add(i);
        }
        return res;
    }

    /// <summary>Every variant of this line with the wild in some of its substitutable positions.</summary>
    public List<PayLine> GetWildLines(IPayTableHost? sC)
    {
        var res = new List<PayLine>();
        if (sC == null || !sC.useWild) return res;
        useWildInFirstPosition = sC.useWildInFirstPosition;
        var positions = GetPositionsForWild(sC.wild_id, sC);
        int n = positions.Count;
        if (n == 0) return res;
        int maxOnes = useWildInFirstPosition ? n - 1 : n;
        var cc = new ComboCounter(positions);
        while (cc.NextCombo())
        {
            int s = 0;
            foreach (var d in cc.combo) s += d;
            if (s < 1 || s > maxOnes) continue;
            var v = new PayLine(this);
            for (int k = 0; k < n; k++) if (cc.combo[k] == 1) v.line[positions[k]] = sC.wild_id;
            if (v.SameLine(this) || res.Any(r => r.SameLine(v))) continue;
            res.Add(v);
        }
        return res;
    }
}

/// <summary>Counts through every 0/1 assignment over a set of positions, the first the most significant.</summary>
public sealed class ComboCounter
{
    public readonly List<int> positions;
    public readonly List<byte> counterSizes;
    public readonly List<int> combo;

    public ComboCounter(List<int> positions)
    {
        this.positions = positions;
        counterSizes = positions.Select(_ => (byte)1).ToList();
        combo = positions.Select(_ => 0).ToList();
    }

    public bool Next()
    {
        for (int i = combo.Count - 1; i >= 0; i--)
        {
            if (combo[i] < counterSizes[i])
            {
                combo[i]++;
                for (int j = i + 1; j < combo.Count; j++) combo[j] = 0;
                return true;
            }
        }
        return false;
    }

    public bool NextCombo() => Next();
}

/// <summary>A pay for a number of scatter symbols visible anywhere on the reels.</summary>
public sealed class ScatterPay
{
    public int scattersCount = 3;
    public int pay;
    public int freeSpins;
    public int payMult = 1;
    public int freeSpinsMult = 1;
    public UIEvent WinEvent = new();

    /// <summary>Keeps the coin multiplier at 1 or more after the configuration is edited.</summary>
    public void Validate()
    {
        if (payMult < 1) payMult = 1;
    }

    public int WinCoins(int totalBet) =>
        MathVlSat.Mul((long)Math.Max(0, pay) * Math.Max(1, payMult), Math.Max(0, totalBet));

    /// <summary>Free spins awarded; a negative multiplier counts as 1.</summary>
    public int WinFreeSpins() => MathVlSat.Mul(Math.Max(0, freeSpins), freeSpinsMult < 0 ? 1 : freeSpinsMult);

    /// <summary>The entry for exactly this many scatters; the last one when several match.</summary>
    public static ScatterPay? Find(IReadOnlyList<ScatterPay?>? table, int visibleScatters)
    {
        if (table == null) return null;
        ScatterPay? found = null;
        foreach (var s in table) if (s != null && s.scattersCount == visibleScatters) found = s;
        return found;
    }
}

/// <summary>The authored pay lines of a machine, and the full table with the wild variants built in.</summary>
public sealed class PayTable
{
    public int reelsCount = 5;
    public List<PayLine> payLines = new();

    public void Rebuild()
    {
        foreach (var l in payLines) l?.RebuildLine();
    }

    /// <summary>
    /// Each authored line clamped to the reels, followed by its wild variants. Lines naming a symbol
    /// the machine does not have are refused with a log line rather than left to never match.
    /// </summary>
    public static List<PayLine> BuildFull(IReadOnlyList<PayLine?>? authored, IPayTableHost sC)
    {
        var full = new List<PayLine>();
        if (authored == null) return full;
        for (int n = 0; n < authored.Count; n++)
        {
            var src = authored[n];
            if (src == null) { Log.Warning($"Pay line {n} is empty; skipped."); continue; }
            src.ClampLine(sC.reelsCount);
            if (!src.line.Any(id => id >= 0))
            {
                Log.Warning($"Pay line {n} names no symbol; skipped.");
                continue;
            }
            int bad = Array.Find(src.line, id => id >= sC.SymbolCount || id < -1);
            if (src.line.Any(id => id >= sC.SymbolCount || id < -1))
            {
                Log.Warning($"Pay line {n} names symbol {bad}, outside the machine's {sC.SymbolCount} symbols; skipped.");
                continue;
            }
            full.Add(src);
            full.AddRange(src.GetWildLines(sC));
        }
        return full;
    }

    /// <summary>
    /// The best entry of the full table matching the symbols shown along a line: more coins wins;
    /// free spins decide only between entries paying the same coins. Null when nothing matches.
    /// </summary>
    public static PayLine? FindBest(IReadOnlyList<PayLine> full, IReadOnlyList<int> shown, int lineBet = 1)
    {
        PayLine? best = null;
        int bestCoins = 0, bestSpins = 0;
        foreach (var p in full)
        {
            if (!p.Matches(shown)) continue;
            int c = p.WinCoins(lineBet), f = p.WinFreeSpins();
            if (best == null || c > bestCoins || (c == bestCoins && f > bestSpins))
            {
                best = p; bestCoins = c; bestSpins = f;
            }
        }
        return best;
    }
}

/// <summary>Saturating arithmetic for coin amounts held in 32 bits.</summary>
public static class MathVlSat
{
    public static int Clamp(long v) => v > int.MaxValue ? int.MaxValue : v < int.MinValue ? int.MinValue : (int)v;

    public static int Mul(long a, long b)
    {
        if (a == 0 || b == 0) return 0;
        // Both factors are within 64-bit from 32-bit inputs scaled once; guard the product anyway.
        if (Math.Abs(a) > int.MaxValue || Math.Abs(b) > int.MaxValue)
            return (a > 0) == (b > 0) ? int.MaxValue : int.MinValue;
        return Clamp(a * b);
    }

    public static int Add(int a, long b) => Clamp(a + b);
}
