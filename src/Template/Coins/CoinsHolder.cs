using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The framework balance's one read and write path in the settings store, shared by the player and
/// the coin holder so the two never keep different numbers under the same key.
/// </summary>
public static class SlotCoinsStore
{
    /// <summary>The saved balance, <paramref name="defaultCoins"/> when none; never below 0.</summary>
    public static int Read(string key, int defaultCoins) => Math.Max(0, Settings.GetInt(key, defaultCoins));

    public static bool Has(string key) => Settings.HasKey(key);

    public static void Write(string key, int coins) => Settings.SetInt(key, Math.Max(0, coins));
}

/// <summary>
/// A coin balance bound by scene data, saved under the player's keys. It keeps no copy of its own:
/// while a started player uses the same key it reads and writes the player, otherwise the saved
/// value, so the two always agree. It saves on every change it makes.
/// </summary>
public sealed class CoinsHolder
{
    public string name = "CoinsHolder";
    public int defCoinsCount = 500;
    public int defFBCoinsCount = 100;
    public string saveCoinsKey = "vl_slot_coins";
    public string saveFbCoinsKey = "vl_slot_fbcoins";
    public readonly UIEvent<int> ChangeCoinsEvent = new();
    public readonly UIEvent<int> LoadCoinsEvent = new();

    public int DefaultCoins => defCoinsCount;

    private SlotPlayer? Player =>
        SlotPlayer.Instance is { IsLoaded: true } p && p.saveCoinsKey == saveCoinsKey ? p : null;

    public int Coins => Player?.Coins ?? SlotCoinsStore.Read(saveCoinsKey, defCoinsCount);

    /// <summary>What loading the holder does: announce the balance and log it.</summary>
    public void Load()
    {
        LoadCoins();
        Log.Info($"{name}: {Coins} coins");
    }

    public void LoadCoins() => LoadCoinsEvent.Invoke(Coins);

    public void AddCoins(int count) => SetCoinsCount(MathVlSat.Add(Coins, count));

    public void SetCoinsCount(int count) => SetCoinsCount(count, true);

    public void SetCoinsCount(int count, bool raiseEvent)
    {
        int c = Math.Max(0, count);
        if (c == Coins) return;
        Player?.SetCoinsCount(c);
        SlotCoinsStore.Write(saveCoinsKey, c);
        if (raiseEvent) ChangeCoinsEvent.Invoke(c);
    }

    /// <summary>The one-time social bonus; the flag is the player's, so it is paid once between both.</summary>
    public void AddFbCoins()
    {
        if (Settings.HasKey(saveFbCoinsKey) && Settings.GetInt(saveFbCoinsKey, 0) != 0) return;
        Settings.SetInt(saveFbCoinsKey, 1);
        AddCoins(defFBCoinsCount);
    }
}
