using System.Collections;
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// The player's purse: one 64-bit coin balance for the whole game, saved as decimal text. It
/// charges bets, pays machine wins (big ones through the win popup, which pays on claim), pays
/// rewards at once with a toast, and writes every change to the coin ledger.
/// </summary>
public class CoinsManager : Component
{
    public const string CoinsKey = "PlayerCoins";
    public const string IntBackupKey = "PlayerCoins_intBackup";
    /// <summary>Where a stored balance that could not be read is kept before anything overwrites it.</summary>
    public const string UnreadableBackupKey = "PlayerCoins_unreadable";
    public const long FirstRunCoins = 10_000;
    /// <summary>A big win whose popup waits for its claim, kept so a quit before the claim does not lose it.</summary>
    public const string HeldWinKey = "HeldWinPopup";
    /// <summary>The rewards of completed levels whose popups wait for their collect, kept the same way.</summary>
    public const string HeldLevelRewardsKey = "HeldLevelRewards";
    /// <summary>A bingo payout waiting for its popup's collect.</summary>
    public const string HeldBingoWinKey = "HeldBingoWin";

    public static CoinsManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<CoinsManager?> _instanceSlot = new();


    public long coinBalance;
    public Blueprint? winPopupPrefab;
    public SceneObject? currentWinPopup;
    public long currentBetValue;
    public Blueprint? coinPrefab;
    public Transform? targetPosition;
    public int totalCoinsToSpawn = 10;
    public float spawnInterval = 0.1f;
    public float coinMoveDuration = 0.5f;
    public int bigWinMultiplier = 1;
    public SceneObject? coinParent;
    public Blueprint? toastPrefab;
    public Transform? toastSpawnParent;

    public override void Awake() => instance = this;

    public override void Start() => LoadCoins();

    private void LoadCoins()
    {
        if (!Settings.HasKey(CoinsKey))
        {
            coinBalance = FirstRunCoins;
            SaveCoins();
            Ledger.Coins("reset", FirstRunCoins, coinBalance, "first run");
            return;
        }

        // Which type the key holds: a read of another type gives the default, so two defaults differ.
        bool isText = Settings.GetString(CoinsKey, "a") == Settings.GetString(CoinsKey, "b");
        bool isInt = Settings.GetInt(CoinsKey, 1) == Settings.GetInt(CoinsKey, 2);
        string text = isText ? Settings.GetString(CoinsKey) : "";

        if (text.Length == 0 && (isInt || isText))
        {
            // An older build kept the balance as an int.
            coinBalance = Settings.GetInt(CoinsKey);
            SaveCoins();
            Settings.DeleteKey(IntBackupKey);
            Log.Info($"Coin balance {coinBalance} moved from the older int form to text.");
            Ledger.Coins("migration", coinBalance, coinBalance, "older int balance");
            return;
        }

        if (isText && long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var stored) && stored >= 0)
        {
            coinBalance = stored;
            PayWinHeldAtQuit();
            return;
        }

        // Unreadable: keep what was there, so the coins can be recovered by hand.
        // (a negative balance is no balance either: the bets are never charged below 0)
        string raw = isText ? text
            : Settings.GetUnreadable(CoinsKey) ?? Settings.GetFloat(CoinsKey).ToString("R", CultureInfo.InvariantCulture);
        Settings.SetString(UnreadableBackupKey, raw);
        coinBalance = 0;
        Log.Warning($"Stored coin balance \"{raw}\" could not be read; kept it under \"{UnreadableBackupKey}\" and starting from 0.");
        Ledger.Coins("reset", 0, 0, "stored balance unreadable");
    }

    /// <summary>
    /// Pays a machine win; above the big-win threshold the win popup opens and pays on claim.
    /// True when the balance holds the win now, false while a popup holds it (or it was refused).
    /// </summary>
    public bool AddCoins(long amount, string reason = "win")
    {
        Log.Info("coins Amount:" + amount);
        if (amount < 0)
        {
            Log.Warning($"AddCoins: a negative win ({amount}) was not paid.");
            return false;
        }
        if (amount > (BigInteger)currentBetValue * bigWinMultiplier)
        {
            Log.Info("Showing winpopup");
            return ShowWinPopup(amount);
        }
        Credit("add", amount, reason);
        return true;
    }

    /// <summary>The claim of the win popup: the held win leaves the store as the balance takes the pay.</summary>
    public void PayHeldWin(long coins, string reason)
    {
        Settings.DeleteKey(HeldWinKey);
        ForceAddCoins(coins, reason);
        Settings.Save();
    }

    /// <summary>Keeps <paramref name="amount"/> under <paramref name="key"/> (added to what is kept there) until a tap pays it.</summary>
    public static void Hold(string key, long amount)
    {
        if (amount <= 0) return;
        Settings.SetString(key, CoinMath.Add(ReadHeld(key), amount).ToString(CultureInfo.InvariantCulture));
        Settings.Save();
    }

    /// <summary>Takes <paramref name="amount"/> off what is kept under <paramref name="key"/>, as its tap pays it.</summary>
    public static void Release(string key, long amount)
    {
        long left = ReadHeld(key) - Math.Max(0, amount);
        if (left > 0) Settings.SetString(key, left.ToString(CultureInfo.InvariantCulture));
        else Settings.DeleteKey(key);
    }

    private static long ReadHeld(string key)
        => long.TryParse(Settings.GetString(key, ""), NumberStyles.None, CultureInfo.InvariantCulture, out var held) ? held : 0;

    /// <summary>Coins whose popup was still waiting for its tap when the game quit: paid at the next start.</summary>
    private void PayWinHeldAtQuit()
    {
        PayHeldAtQuit(HeldWinKey, "win held at quit", "A win of {0} was waiting in its popup when the game closed; paid now.");
        PayHeldAtQuit(HeldBingoWinKey, "bingo held at quit", "A bingo of {0} was waiting in its popup when the game closed; paid now.");
        PayHeldAtQuit(HeldLevelRewardsKey, "level reward held at quit", "Level rewards of {0} were waiting in their popups when the game closed; paid now.");
        PayHeldAtQuit(Machines.SpecialSymbolCount.HeldKey, "special reward held at quit", "A special reward of {0} was waiting in its popup when the game closed; paid now.");
        // at once: a kill in the next second must not find the held coins still stored and pay them again
        if (Settings.IsDirty) Settings.Save();
    }

    private void PayHeldAtQuit(string key, string reason, string said)
    {
        if (!Settings.HasKey(key)) return;
        string text = Settings.GetString(key, "");
        Settings.DeleteKey(key);
        if (!long.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out var held) || held <= 0)
        {
            Log.Warning($"The stored held coins \"{text}\" under \"{key}\" could not be read; they are dropped.");
            return;
        }
        Log.Info(string.Format(CultureInfo.InvariantCulture, said, held));
        Credit("add", held, reason);
    }

    /// <summary>Pays a reward at once, without the popup, and shows a toast with the amount.</summary>
    public void ForceAddCoins(long amount, string reason = "reward")
    {
        if (amount < 0)
        {
            Log.Warning($"ForceAddCoins: a negative reward ({amount}) was not paid.");
            return;
        }
        Credit("force-add", amount, reason);
        Log.Info(string.Format("Coins added: {0}, New Balance: {1}", amount, coinBalance));
        ShowCoinToast(CoinMath.N0(ParseRewardAmount(amount.ToString(CultureInfo.InvariantCulture))));
    }

    /// <summary>Charges a bet if the balance covers it; true when charged.</summary>
    public bool SpendCoins(long amount, string reason = "bet")
    {
        if (amount < 0)
        {
            Log.Warning($"SpendCoins: a negative amount ({amount}) was not charged.");
            return false;
        }
        if (coinBalance < amount)
        {
            Log.Info("Not enough coins!");
            return false;
        }
        coinBalance -= amount;
        SaveCoins();
        Log.Info(string.Format("Coins spent: {0}, Remaining: {1}", amount, coinBalance));
        Ledger.Coins("spend", -amount, coinBalance, reason);
        CoinsDisplay.UpdateAllDisplays();
        return true;
    }

    private void Credit(string operation, long amount, string reason)
    {
        long before = coinBalance;
        coinBalance = CoinMath.Add(coinBalance, amount);
        if (coinBalance - before != amount) Log.Warning($"Coin balance is at its limit; {amount - (coinBalance - before)} coins were not added.");
        SaveCoins();
        Ledger.Coins(operation, coinBalance - before, coinBalance, reason);
        CoinsDisplay.UpdateAllDisplays();
    }

    public void ShowCoinToast(string message)
    {
        if (toastPrefab == null)
        {
            // No template in this scene: the services' toast still tells the player.
            Tovabell.Services.Toasts.Show(message);
            return;
        }
        var toast = Instantiate(toastPrefab, toastSpawnParent);
        toast.transform.localPosition = Vector3.Zero;
        var bubble = toast.GetComponent<ToastMessage>();
        if (bubble == null)
        {
            Log.Error("The toast template carries no ToastMessage; the toast was removed.");
            Destroy(toast);
            return;
        }
        bubble.Show(message);
    }

    /// <summary>
    /// Reads a reward text with an optional K, M, B or T suffix ("1.5M" is 1,500,000); anything
    /// that is not such a number gives 0.
    /// </summary>
    public static long ParseRewardAmount(string? text)
    {
        if (string.IsNullOrWhiteSpace(text)) return 0;
        var s = text.Trim().ToUpperInvariant().Replace(",", "");
        double multiplier = s[^1] switch
        {
            'K' => 1e3,
            'M' => 1e6,
            'B' => 1e9,
            'T' => 1e12,
            _ => 0,
        };
        if (multiplier > 0)
        {
            if (!double.TryParse(s[..^1], NumberStyles.Float, CultureInfo.InvariantCulture, out var number)) return Unreadable(text);
            double value = Math.Truncate(number * multiplier);
            // beyond 64 bits (or not a number at all) is no amount we can pay
            if (!(value >= -9.2233720368547758E18 && value < 9.2233720368547758E18))
            {
                Log.Warning($"Reward amount \"{text}\" is out of range; reading it as 0.");
                return 0;
            }
            return (long)value;
        }
        return long.TryParse(s, NumberStyles.Integer, CultureInfo.InvariantCulture, out var plain) ? plain : Unreadable(text);
    }

    private static long Unreadable(string text)
    {
        Log.Warning($"Reward amount \"{text}\" could not be read; reading it as 0.");
        return 0;
    }

    public long GetCoinBalance() => coinBalance;

    public void SaveCoins() => Settings.SetString(CoinsKey, coinBalance.ToString(CultureInfo.InvariantCulture));

    /// <summary>Opens the popup that pays the win on claim; true when the win was paid at once instead.</summary>
    public bool ShowWinPopup(long amount)
    {
        if (currentWinPopup.Exists())
        {
            // One popup at a time; this win is paid at once rather than lost.
            Log.Info("A win popup is already open; paying this win at once.");
            Credit("add", amount, "big win while a win popup was open");
            return true;
        }
        if (winPopupPrefab == null)
        {
            Log.Error("No win popup template is set; paying the win at once.");
            Credit("add", amount, "big win without a popup");
            return true;
        }
        Log.Info("instantiating winpopup");
        currentWinPopup = Instantiate(winPopupPrefab, sceneObject);
        var popup = currentWinPopup.GetComponent<WinPopup>();
        if (popup == null)
        {
            Log.Error("The win popup template carries no WinPopup; paying the win at once.");
            Destroy(currentWinPopup);
            currentWinPopup = null;
            Credit("add", amount, "big win without a popup");
            return true;
        }
        Settings.DeleteKey(HeldWinKey);
        Hold(HeldWinKey, amount);
        popup.Show(amount, currentBetValue);
        return false;
    }

    /// <summary>The wallet's own coin fly; a scene may bind it to a button or an animation.</summary>
    public void StartCoinAnimation() => StartRoutine(CoinFly());

    private IEnumerator CoinFly()
    {
        if (coinPrefab == null || !targetPosition.Exists())
        {
            Log.Warning("The wallet's coin fly needs a coin template and a target position.");
            yield break;
        }
        for (int i = 0; i < totalCoinsToSpawn; i++)
        {
            if (!targetPosition.Exists()) yield break;
            var coin = SceneObject.Instantiate(coinPrefab, targetPosition.position, Quaternion.Identity, targetPosition.sceneObject);
            if (coin.GetComponent<Coin>() is { } c && coinParent.Exists())
                c.MoveToTarget(coinParent.transform.position, coinMoveDuration);
            yield return new WaitForSeconds(spawnInterval);
        }
    }

    /// <summary>Moves the coin target onto the scene's balance label; a scene may bind it.</summary>
    public void setCoinParent()
    {
        var label = FindObjectOfType<CoinsDisplay>();
        if (label == null || !coinParent.Exists()) return;
        coinParent.transform.localPosition = label.transform.position;
    }
}
