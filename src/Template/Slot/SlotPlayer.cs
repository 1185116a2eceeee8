/*
 * Keeps the player's coins, current win, level and level progress, and tells listeners when they
 * change. Start loads the values, or takes defaults when saveData is off, and raises the Load
 * events. After that, changes go through the setters, which clamp at zero, skip an unchanged
 * value, store the new one, save it if saving is on (the current win is not saved) and then raise
 * a Change event. Progress that reaches 100 feeds into the level, and a newly reached level
 * carries a reward amount to the listeners.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The framework's player: the one holder of its coin balance, the win of the current spin, the
/// level and the progress toward the next one, with their saved copies and change events.
/// The first instance in a world wins; later copies remove their scene object.
/// </summary>
public sealed class SlotPlayer : Component
{
    private static readonly PerWorld<SlotPlayer?> InstanceSlot = new();
    public static SlotPlayer? Instance
    {
        // A stored player that no longer exists reads as null, so a later Awake can take the slot.
        get => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;
        private set => InstanceSlot.Value = value;
    }

    public int defCoinsCount = 500;
    public int defFBCoinsCount = 100;
    public bool useLevelUpReward = true;
    public int levelUpReward = 3000;
    public bool useBigWinCongratulation = true;
    public int minWin = 5000;
    public bool saveData;
    public string saveCoinsKey = "vl_slot_coins";
    public string saveFbCoinsKey = "vl_slot_fbcoins";
    public string saveLevelKey = "vl_slot_level";
    public string saveLevelProgressKey = "vl_slot_level_progress";
    /// <summary>Highest level whose reward was offered, so lowering and regaining a level offers nothing twice.</summary>
    public string saveRewardedLevelKey = "vl_slot_level_rewarded";

    public readonly UIEvent<int> ChangeCoinsEvent = new();
    public readonly UIEvent<int> LoadCoinsEvent = new();
    public readonly UIEvent<float> ChangeLevelProgressEvent = new();
    public readonly UIEvent<float> LoadLevelProgressEvent = new();
    public readonly SlotEvent<int, long, bool> ChangeLevelEvent = new();
    public readonly UIEvent<int> LoadLevelEvent = new();
    public readonly UIEvent<int> ChangeWinCoinsEvent = new();

    public int Coins { get; private set; }
    public int WinCoins { get; private set; }
    public int Level { get; private set; }
    public float LevelProgress { get; private set; }
    private int rewardedLevel;

    /// <summary>The saved balance, level and progress have been read (the player has started).</summary>
    public bool IsLoaded { get; private set; }

    public bool SaveData => saveData;
    public int MinWin => minWin;
    public bool UseBigWinCongratulation => useBigWinCongratulation;
    public int LevelUpReward => levelUpReward;
    public bool UseLevelUpReward => useLevelUpReward;

    public override void Awake()
    {
        // The first player has to stay registered, so a duplicate returns before it assigns
        // Instance.
        if (Instance != null && Instance != this)
        {
            Destroy(sceneObject);
            return;
        }
        Instance = this;
    }

    public override void OnDestroy()
    {
        // Clears the slot only if it holds this player; the removal of a duplicate must leave the
        // registered one in place.
        if (InstanceSlot.Value == this) InstanceSlot.Value = null;
    }

    /// <summary>Keeps the configured amounts at zero or above (also after editing the configuration).</summary>
    public void Validate()
    {
        defCoinsCount = Math.Max(0, defCoinsCount);
        defFBCoinsCount = Math.Max(0, defFBCoinsCount);
        levelUpReward = Math.Max(0, levelUpReward);
    }

    public override void Start()
    {
        Validate();
        if (saveData)
        {
            bool had = SlotCoinsStore.Has(saveCoinsKey);
            int stored = Settings.GetInt(saveCoinsKey, defCoinsCount);
            Coins = SlotCoinsStore.Read(saveCoinsKey, defCoinsCount);
            // Writes the balance back when nothing was saved yet or when the saved integer differs
            // from the value the coin store returned.
            if (!had || stored != Coins)
            {
                if (stored < 0) Log.Warning($"Saved framework balance {stored} is negative; reset to 0.");
                SlotCoinsStore.Write(saveCoinsKey, Coins);
            }
        }
        else Coins = defCoinsCount;
        LoadCoinsEvent.Invoke(Coins);

        // Loads silently: with raiseEvent false, SetLevel returns before it works out a reward, so
        // a restored level is not offered as a new one.
        SetLevel(saveData ? Settings.GetInt(saveLevelKey, 0) : 0, false);
        // A save that holds a level but no rewarded level counts that level as already rewarded:
        // level 7 alone gives 7, and the next reward comes at 8.
        rewardedLevel = Math.Max(Level, saveData ? Settings.GetInt(saveRewardedLevelKey, 0) : 0);
        LoadLevelEvent.Invoke(Level);

        SetLevelProgress(saveData ? Settings.GetFloat(saveLevelProgressKey, 0f) : 0f, false);
        // Set before the last load event, so listeners of LoadLevelProgressEvent already see
        // IsLoaded as true, while those of the coin and level load events still see false.
        IsLoaded = true;
        LoadLevelProgressEvent.Invoke(LevelProgress);
    }

    public void AddCoins(int count) => SetCoinsCount(MathVlSat.Add(Coins, count));

    public void SetCoinsCount(int count)
    {
        // A debit larger than the balance ends at 0 and is not refused: 100 coins with
        // AddCoins(-300) leaves 0. Callers that need the full amount ask HasMoneyForBet first.
        int c = Math.Max(0, count);
        if (c == Coins) return;
        Coins = c;
        if (saveData) SlotCoinsStore.Write(saveCoinsKey, Coins);
        ChangeCoinsEvent.Invoke(Coins);
    }

    public bool HasMoneyForBet(int totalBet) => Coins >= totalBet;

    public void AddFbCoins()
    {
        // A nonzero value under this key marks the bonus as taken, so it is granted once until
        // SetDefaultData writes 0 again.
        if (Settings.HasKey(saveFbCoinsKey) && Settings.GetInt(saveFbCoinsKey, 0) != 0) return;
        Settings.SetInt(saveFbCoinsKey, 1);
        AddCoins(defFBCoinsCount);
    }

    public void SetWinCoinsCount(int count)
    {
        int c = Math.Max(0, count);
        if (c == WinCoins) return;
        WinCoins = c;
        ChangeWinCoinsEvent.Invoke(WinCoins);
    }

    public void AddWinCoins(int count) => SetWinCoinsCount(MathVlSat.Add(WinCoins, count));

    public void TakeWin()
    {
        // Coins are credited before the win is cleared, so listeners of ChangeCoinsEvent still see
        // the old WinCoins.
        AddCoins(WinCoins);
        SetWinCoinsCount(0);
    }

    public void AddLevel(int count) => SetLevel(MathVlSat.Add(Level, count), true);

    public void SetLevel(int count) => SetLevel(count, true);

    private void SetLevel(int count, bool raiseEvent)
    {
        int old = Level;
        int lvl = Math.Max(0, count);
        if (lvl == old) return;
        Level = lvl;
        if (saveData) Settings.SetInt(saveLevelKey, Level);
        if (!raiseEvent) return;
        // Only levels never offered before carry a reward.
        long gained = Math.Max(0L, (long)lvl - Math.Max(old, rewardedLevel));
        // With rewardedLevel 5, a move from level 2 to 6 gains one level and offers 3000 at the
        // default reward; a move from 2 to 4 offers 0. The gain must be computed before
        // rewardedLevel is raised below.
        long reward = MathVlSat.Mul(gained, levelUpReward);
        if (lvl > rewardedLevel)
        {
            rewardedLevel = lvl;
            if (saveData) Settings.SetInt(saveRewardedLevelKey, rewardedLevel);
        }
        // Also raised when the level drops, with a reward of 0. The reward is only passed on here,
        // not added to Coins, and the flag goes along for the listener to judge.
        if (ChangeLevelEvent.listenerCount > 0) ChangeLevelEvent.Invoke(Level, reward, useLevelUpReward);
    }

    public void AddLevelProgress(float count) => SetLevelProgress(LevelProgress + count, true);

    public void SetLevelProgress(float count) => SetLevelProgress(count, true);

    private void SetLevelProgress(float count, bool raiseEvent)
    {
        // Must come first: Math.Max passes NaN through and comparisons with it are false, so it
        // would be stored as progress.
        if (float.IsNaN(count))
        {
            Log.Warning("Level progress is not a number; taken as 0.");
            count = 0f;
        }
        float p = Math.Max(0f, count);
        if (p >= 100f)
        {
            // Whole hundreds become levels; the rest is dropped.
            double levels = Math.Floor((double)p) / 100.0;
            // Progress 250 gives 2 levels and leaves 0, not 50. The Min keeps an infinite value
            // within the range of the cast.
            SetLevel(MathVlSat.Add(Level, (long)Math.Min(int.MaxValue, Math.Floor(levels))), true);
            p = 0f;
        }
        // When progress was already 0 and a full hundred arrives, the level event is raised but no
        // progress event follows.
        if (p == LevelProgress) return;
        LevelProgress = p;
        if (saveData) Settings.SetFloat(saveLevelProgressKey, LevelProgress);
        if (raiseEvent) ChangeLevelProgressEvent.Invoke(LevelProgress);
    }

    public void SetDefaultData()
    {
        SetCoinsCount(defCoinsCount);
        Settings.SetInt(saveFbCoinsKey, 0);
        SetLevel(0, true);
        // Without this, levels regained after the reset would carry no reward until the old
        // highest level was passed.
        rewardedLevel = 0;
        if (saveData) Settings.SetInt(saveRewardedLevelKey, 0);
        SetLevelProgress(0f, true);
    }
}
