using System.Globalization;
using Tovabell.Engine;

namespace Tovabell.Game.Machines.Jackpot;

/// <summary>The four jackpot tiers; a tier is its text, which is also its symbol's name.</summary>
public static class JackpotTiers
{
    public const string Grand = "GRAND";
    public const string Major = "MAJOR";
    public const string Minor = "MINOR";
    public const string Mini = "MINI";

    /// <summary>In the order the evaluation steps them: grand first.</summary>
    public static readonly IReadOnlyList<string> All = new[] { Grand, Major, Minor, Mini };

    public static bool IsTier(string? name) => name is Grand or Major or Minor or Mini;

    /// <summary>Amount texts: comma groups, no decimals, whatever the player's language.</summary>
    public static string Format(long amount) => amount.ToString("N0", CultureInfo.InvariantCulture);
}

/// <summary>
/// The prize of each tier: a base amount times the 1-based step of the current bet. One manager
/// per machine scene; each machine has its own registration (the type arguments keep them apart).
/// </summary>
public abstract class JackpotManagerBase<TManager, TBar, TController> : Component
    where TManager : JackpotManagerBase<TManager, TBar, TController>
    where TBar : JackpotProgressBarBase<TManager, TBar, TController>
    where TController : JackpotUIControllerBase<TManager, TBar, TController>
{
    public static TManager? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<TManager?> _instanceSlot = new();


    public int baseGrandAmount = 100000;
    public int baseMajorAmount = 50000;
    public int baseMinorAmount = 10000;
    public int baseMiniAmount = 5000;
    public int grandAmount;
    public int majorAmount;
    public int minorAmount;
    public int miniAmount;

    private bool _listening;

    /// <summary>True on a machine whose prizes follow every bet change, not only the bet at entry.</summary>
    protected virtual bool followsBet => false;

    public override void Awake()
    {
        if (!instance.Exists())
        {
            instance = (TManager)this;
            if (followsBet)
            {
                BetManager.BetChanged += UpdateJackpotValues;
                _listening = true;
            }
        }
        else
        {
            Destroy(sceneObject);
        }
        UpdateJackpotValues();
    }

    public override void OnDestroy()
    {
        if (_listening) BetManager.BetChanged -= UpdateJackpotValues;
        _listening = false;
    }

    public void UpdateJackpotValues()
    {
        var bets = BetManager.instance;
        int factor = bets.Exists() ? bets.GetCurrentBetIndex() + 1 : 1;
        grandAmount = Scale(JackpotTiers.Grand, baseGrandAmount, factor);
        majorAmount = Scale(JackpotTiers.Major, baseMajorAmount, factor);
        minorAmount = Scale(JackpotTiers.Minor, baseMinorAmount, factor);
        miniAmount = Scale(JackpotTiers.Mini, baseMiniAmount, factor);
        var ui = JackpotUIControllerBase<TManager, TBar, TController>.instance;
        if (ui.Exists()) ui.UpdateJackpotTexts();
    }

    public int GetJackpotAmount(string? tier) => tier switch
    {
        JackpotTiers.Grand => grandAmount,
        JackpotTiers.Major => majorAmount,
        JackpotTiers.Minor => minorAmount,
        JackpotTiers.Mini => miniAmount,
        _ => 0,
    };

    /// <summary>
    /// A prize never goes negative or wraps around: scene data with huge or negative bases would
    /// otherwise turn a jackpot into a charge the wallet refuses, and the bar's progress is lost.
    /// </summary>
    private static int Scale(string tier, int baseAmount, int factor)
    {
        long product = (long)baseAmount * factor;
        if (product < 0)
        {
            Log.Warning($"Jackpot {tier}: the base amount {baseAmount} is negative; the prize is 0.");
            return 0;
        }
        if (product > int.MaxValue)
        {
            Log.Warning($"Jackpot {tier}: {baseAmount} × {factor} is beyond the prize range; capped at {int.MaxValue}.");
            return int.MaxValue;
        }
        return (int)product;
    }
}
