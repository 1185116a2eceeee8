using System.Globalization;
using Tovabell.Engine;

namespace Tovabell.Game.Machines.Jackpot;

/// <summary>
/// One tier's bar. Tier symbols on winning lines step it; its fill is saved at every step under
/// the machine's own key, and a full bar reports its tier to the machine's controller.
/// </summary>
public abstract class JackpotProgressBarBase<TManager, TBar, TController> : Component
    where TManager : JackpotManagerBase<TManager, TBar, TController>
    where TBar : JackpotProgressBarBase<TManager, TBar, TController>
    where TController : JackpotUIControllerBase<TManager, TBar, TController>
{
    /// <summary>Keys of an older layout; deleted on payout, never written.</summary>
    public const string LegacyKeyPrefix = "JackpotFill_";

    public string symbolName = "";
    public Image? fillImage;
    public float fillAmount;
    public float fillStep = 0.1f;

    /// <summary>The machine's key prefix, e.g. "JackpotFill_PiratesTheme_".</summary>
    protected abstract string keyPrefix { get; }

    public string settingsKey => keyPrefix + symbolName;

    public override void Start()
    {
        fillAmount = ReadSavedFill();
        ShowFill();
    }

    public void FillStep()
    {
        float next = Math.Clamp(fillAmount + fillStep, 0f, 1f);
        if (float.IsNaN(next))
        {
            Log.Warning($"Jackpot bar {symbolName}: the step {fillStep} is not a number; the bar stays at {fillAmount}.");
            return;
        }
        fillAmount = next;
        ShowFill();
        Settings.SetFloat(settingsKey, fillAmount);
        Settings.Save();
        if (fillAmount >= 1f)
        {
            var ui = JackpotUIControllerBase<TManager, TBar, TController>.instance;
            if (ui.Exists()) ui.NotifyJackpotFilled(symbolName);
            else Log.Warning($"Jackpot bar {symbolName} is full but the machine has no jackpot controller.");
        }
    }

    public void ResetProgress()
    {
        fillAmount = 0f;
        ShowFill();
        Settings.DeleteKey(settingsKey);
    }

    public void ResetAll()
    {
        foreach (var tier in JackpotTiers.All) Settings.DeleteKey(LegacyKeyPrefix + tier);
    }

    public void AwardJackpot()
    {
        var manager = JackpotManagerBase<TManager, TBar, TController>.instance;
        var coins = CoinsManager.instance;
        if (!manager.Exists() || !coins.Exists())
        {
            // the bar keeps its fill, so the prize can still be paid later
            Log.Error($"Jackpot {symbolName} cannot be paid now (no {(manager.Exists() ? "wallet" : "jackpot manager")}); the bar stays full.");
            return;
        }
        int amount = manager.GetJackpotAmount(symbolName);
        coins.AddCoins(amount, "jackpot " + symbolName);
        ResetProgress();
        Log.Info(string.Format(CultureInfo.InvariantCulture, "Awarded {0} Jackpot: {1} coins", symbolName, amount));
    }

    private void ShowFill()
    {
        if (fillImage.Exists()) fillImage.fillAmount = fillAmount;
    }

    /// <summary>The saved fill; anything unreadable or out of 0..1 is logged and made safe.</summary>
    private float ReadSavedFill()
    {
        string key = settingsKey;
        if (!Settings.HasKey(key)) return 0f;
        float value = Settings.GetFloat(key, float.NaN);
        if (float.IsNaN(value) && !float.IsNaN(Settings.GetFloat(key, 0f)))
        {
            // not stored as a float: an old text form may still hold a number
            string text = Settings.GetString(key, "");
            if (!float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value))
            {
                Log.Warning($"Saved jackpot fill \"{key}\" holds no number; the bar starts empty.");
                return 0f;
            }
        }
        if (float.IsNaN(value) || value < 0f || value > 1f)
        {
            float safe = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            Log.Warning($"Saved jackpot fill \"{key}\" is {value.ToString(CultureInfo.InvariantCulture)}, outside 0..1; using {safe.ToString(CultureInfo.InvariantCulture)}.");
            return safe;
        }
        return value;
    }
}
