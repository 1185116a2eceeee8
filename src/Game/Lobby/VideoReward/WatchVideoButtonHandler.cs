using Tovabell.Engine;

/// <summary>
/// A button that pays coins for a rewarded video, as often as the player likes; the amount grows
/// with the level (a base amount times 1 up to level 10, then 10 per started decade above).
/// </summary>
public class WatchVideoButtonHandler : Component
{
    public int coinsValue;
    public Button? button;
    public Text? valTxt;
    public SceneObject? coinsparent;
    public CoinAnimationHandler? coinAnimationScript;

    public override void Start()
    {
        if (valTxt != null) valTxt.text = ParseRewardAmount(CurrentAmount());
        if (button != null) button.onClick.AddListener(WatchVideoCallBack);
        else Log.Warning($"{name}: the video reward has no button to bind.");
    }

    /// <summary>1 for levels 1 to 10, then 10 per started decade above; 0 for no level.</summary>
    public static int GetMultiplierForLevel(int level)
    {
        if (level <= 0) return 0;
        int m = (level - 1) / 10 * 10;
        return m == 0 ? 1 : m;
    }

    /// <summary>The reward at the current level.</summary>
    public long CurrentAmount()
    {
        int level = LevelHandler.Instance.Exists() ? LevelHandler.Instance.currentLevel : 0;
        return (long)GetMultiplierForLevel(level) * coinsValue;
    }

    /// <summary>The short amount form with a K, M, B or T suffix.</summary>
    public string ParseRewardAmount(long number) => BetManager.FormatNumber(number);

    public void WatchVideoCallBack()
    {
        AudioManager.PlayButtonSoundIfAny();
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("No ads front is running; the video reward needs a rewarded video.");
            return;
        }
        if (ads.isTesting)
        {
            Pay();
            return;
        }
        ads.ShowRewardedAd(() => { if (this.Exists()) Pay(); });
    }

    private void Pay()
    {
        if (coinAnimationScript.Exists()) coinAnimationScript.StartAnimation();
        long amount = CurrentAmount();
        if (CoinsManager.instance.Exists()) CoinsManager.instance.ForceAddCoins(amount, "video reward");
        else Log.Error($"No wallet is running; the video reward of {amount} could not be paid.");
    }
}
