using System.Collections;
using System.Globalization;
using Tovabell.Engine;

namespace Vornel;

/// <summary>The framework's balance label: wins count up, charges show at once.</summary>
public sealed class BalanceGUIController : Component
{
    public Text? balanceAmountText;
    public TweenIntValue? balanceTween;
    public string coinsFormat = "0,0";

    private SlotPlayer? player;

    public override void Start() => StartRoutine(WaitForPlayer());

    private IEnumerator WaitForPlayer()
    {
        while (SlotPlayer.Instance is not { IsLoaded: true }) yield return WaitForEndOfFrame.Instance;
        player = SlotPlayer.Instance;
        player.ChangeCoinsEvent.AddListener(ChangeCoinsHandler);
        player.LoadCoinsEvent.AddListener(LoadCoinsHandler);
        if (balanceAmountText.Exists())
            balanceTween = new TweenIntValue(balanceAmountText.sceneObject, player.Coins, 1f, 3f, true, Write);
        Refresh();
    }

    public override void OnDestroy()
    {
        if (!player.Exists()) return;
        player.ChangeCoinsEvent.RemoveListener(ChangeCoinsHandler);
        player.LoadCoinsEvent.RemoveListener(LoadCoinsHandler);
    }

    /// <summary>Shows the wallet's balance at once.</summary>
    public void Refresh()
    {
        var p = SlotPlayer.Instance;
        if (p != null) WriteNow(p.Coins);
    }

    private void ChangeCoinsHandler(int coins)
    {
        if (balanceTween != null) balanceTween.Tween(coins, 100);
        else Write(coins);
    }

    private void LoadCoinsHandler(int coins) => WriteNow(coins);

    // A direct write also moves the count-up's start, so the next win counts from what is shown.
    private void WriteNow(int coins)
    {
        if (balanceTween != null)
        {
            // No change left to count: this ends a running count and writes the value.
            balanceTween.tValue = coins;
            balanceTween.Tween(coins, 100);
        }
        else Write(coins);
    }

    private void Write(int coins)
    {
        if (balanceAmountText.Exists()) balanceAmountText.text = Format(coins, coinsFormat);
    }

    /// <summary>"0" for nothing, else the amount in the given format of the current culture.</summary>
    public static string Format(int coins, string format)
    {
        if (coins <= 0) return "0";
        try { return coins.ToString(string.IsNullOrEmpty(format) ? "0,0" : format, CultureInfo.CurrentCulture); }
        catch (FormatException)
        {
            Log.Warning($"Coin format \"{format}\" is not a number format; \"0,0\" is used.");
            return coins.ToString("0,0", CultureInfo.CurrentCulture);
        }
    }
}
