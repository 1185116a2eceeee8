using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// The bet: a fixed table of 37 steps and the current step. The bet follows the balance (the
/// largest step within 20 % of the largest step the balance covers) and, while no such maximum
/// exists, the level's cap. Every new bet goes to the wallet and to <see cref="BetChanged"/>.
/// </summary>
public class BetManager : Component
{
    public const string BetIndexKey = "LastUsedBetIndex";

    public static BetManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<BetManager?> InstanceSlot = new();

    /// <summary>
    /// Raised after every bet change (raise, lower, dynamic maximum). A machine whose amounts
    /// follow the bet subscribes while it is loaded; a new engine starts with no subscribers.
    /// </summary>
    public static event Action? BetChanged
    {
        add => BetChangedSlot.Value += value;
        remove => BetChangedSlot.Value -= value;
    }
    private static readonly PerWorld<Action?> BetChangedSlot = new();

    public Text? betText;

    private readonly List<long> betLevels = new()
    {
        2_000, 5_000, 10_000, 25_000, 50_000, 75_000, 100_000, 175_000, 250_000, 375_000,
        500_000, 750_000, 1_000_000, 1_500_000, 2_000_000, 2_500_000, 3_750_000, 5_000_000,
        7_500_000, 10_000_000, 12_500_000, 15_000_000, 25_000_000, 50_000_000, 100_000_000,
        250_000_000, 500_000_000, 750_000_000, 1_000_000_000, 10_000_000_000, 50_000_000_000,
        75_000_000_000, 100_000_000_000, 250_000_000_000, 500_000_000_000, 750_000_000_000,
        1_000_000_000_000,
    };

    private int currentIndex;
    private long dynamicMaxBet = -1;

    /// <summary>The bet steps, lowest first.</summary>
    public IReadOnlyList<long> BetLevels => betLevels;

    /// <summary>The last dynamic maximum: −1 before the first, 0 when the balance allows none.</summary>
    internal long DynamicMaxBet => dynamicMaxBet;

    public override void Awake() => instance = this;

    public override void Start()
    {
        int index = Settings.GetInt(BetIndexKey, 0);
        long cap = GetMaxAllowedBet();
        if (index >= 0 && index < betLevels.Count && betLevels[index] <= cap)
        {
            currentIndex = index;
            return;
        }
        currentIndex = 0;
        for (int i = 0; i < betLevels.Count && betLevels[i] <= cap; i++) currentIndex = i;
    }

    public long GetCurrentBetValue() => betLevels[currentIndex];

    public int GetCurrentBetIndex() => currentIndex;

    public int GetMaxBetIndexForCurrentLevel()
    {
        long cap = GetMaxAllowedBet();
        for (int i = betLevels.Count - 1; i >= 0; i--)
            if (betLevels[i] <= cap) return i;
        return 0;
    }

    public long GetMaxAllowedBet()
    {
        var level = LevelHandler.Instance;
        if (!level.Exists() || level.currentLevelData == null) return long.MaxValue;
        return level.currentLevelData.maxBet;
    }

    public void SetMaxBetForCurrentLevel() => SetDynamicMaxBetFromCoins();

    public void SetDynamicMaxBetFromCoins()
    {
        long balance = CoinsManager.instance.Exists() ? CoinsManager.instance.coinBalance : 0;
        long covered = LargestStepWithin(balance);
        // single precision on purpose: it decides rows of the table (250B gives 10B, not 50B)
        long limit = (long)((float)covered * 0.2f);
        dynamicMaxBet = LargestStepWithin(limit);
        if (dynamicMaxBet > 0) currentIndex = betLevels.IndexOf(dynamicMaxBet);
        UpdateBetText();
        SaveBetIndex();
        PassOnBet();
        Log.Info("Dynamic Max Bet set: " + FormatNumber(dynamicMaxBet) + " (20% of " + FormatNumber(covered) + ")");
    }

    public void IncreaseBet()
    {
        long limit = dynamicMaxBet > 0 ? dynamicMaxBet : GetMaxAllowedBet();
        if (currentIndex + 1 < betLevels.Count && betLevels[currentIndex + 1] <= limit)
        {
            currentIndex++;
            UpdateBetText();
            SaveBetIndex();
        }
        PassOnBet();
    }

    public void DecreaseBet()
    {
        if (currentIndex > 0)
        {
            currentIndex--;
            UpdateBetText();
            SaveBetIndex();
        }
        PassOnBet();
    }

    public void ClampToMaxBet()
    {
        long cap = GetMaxAllowedBet();
        for (int i = betLevels.Count - 1; i >= 0; i--)
        {
            if (betLevels[i] > cap) continue;
            currentIndex = i;
            return;
        }
    }

    public void UpdateBetText()
    {
        if (betText != null && !betText.isDestroyed) betText.text = FormatNumber(GetCurrentBetValue());
    }

    public void SaveBetIndex()
    {
        Settings.SetInt(BetIndexKey, currentIndex);
        Settings.Save();
    }

    /// <summary>Short form: 1K, 3.8M, 12.5M, 1000B, 1T (one decimal at most, the player's culture).</summary>
    public static string FormatNumber(long n)
    {
        var culture = CultureInfo.CurrentCulture;
        if (n >= 1_000_000_000_000) return (n / 1e12).ToString("0.#", culture) + "T";
        if (n >= 1_000_000_000) return (n / 1e9).ToString("0.#", culture) + "B";
        if (n >= 1_000_000) return (n / 1e6).ToString("0.#", culture) + "M";
        if (n >= 1_000) return (n / 1e3).ToString("0.#", culture) + "K";
        return n.ToString(culture);
    }

    /// <summary>The largest step not above <paramref name="amount"/>, or 0 when even the lowest is.</summary>
    private long LargestStepWithin(long amount)
    {
        long best = 0;
        foreach (var step in betLevels)
        {
            if (step > amount) break;
            best = step;
        }
        return best;
    }

    private void PassOnBet()
    {
        if (CoinsManager.instance.Exists()) CoinsManager.instance.currentBetValue = GetCurrentBetValue();
        var handlers = BetChangedSlot.Value;
        if (handlers == null) return;
        foreach (var h in handlers.GetInvocationList().Cast<Action>())
        {
            try { h(); }
            catch (Exception ex) { Runtime.Report(ex, "bet change listener"); }
        }
    }
}
