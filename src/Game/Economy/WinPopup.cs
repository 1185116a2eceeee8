using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// The popup of a big win: a title by the win/bet ratio, the amount counting up, and a claim
/// (once) or a double (twice, after a rewarded video). It pays once, then goes a second later.
/// </summary>
public class WinPopup : Component
{
    public Text? winText;
    public Button? claimButton;
    public Button? doubleRewardButton;
    public SceneObject? popup;
    public SceneObject? bigWinImage;
    public SceneObject? hugeWinImage;
    public SceneObject? jackpotWinImage;
    public SceneObject? frame;
    public SceneObject? starsObj;
    public float bigWinMultiplier = 3f;
    public float hugeWinMultiplier = 5f;
    public float jackpotWinMultiplier = 7.5f;
    private long coinsToAdd;
    public CoinAnimationHandler? coinAnimationScript;
    /// <summary>Thrown as the popup opens on a big win.</summary>
    public BigWinCoinFountain? coinFountain;
    private long currentDisplayedCoins;
    public float coinUpdateDuration = 0.5f;
    private bool paid;

    /// <summary>The win this popup pays on claim.</summary>
    public long amount => coinsToAdd;

    public override void OnEnable()
    {
        if (popup.Exists()) popup.transform.localScale = new Vector3(1.5f, 1.5f, 1.5f);
        claimButton?.onClick.AddListener(OnOkClicked);
        doubleRewardButton?.onClick.AddListener(OnDoubleRewardClicked);
        GrowIn(frame, 0f);
        GrowIn(starsObj, 0.25f);
    }

    private static void GrowIn(SceneObject? target, float delay)
    {
        if (!target.Exists()) return;
        var full = target.transform.localScale;
        target.transform.localScale = new Vector3(0f, 0f, full.Z);
        var t = Tween.ScaleTo(target, full, 0.5f).SetEase(Ease.OutBack);
        if (delay > 0f) t.SetDelay(delay);
    }

    public void Show(long amount, long currentBet)
    {
        if (AudioManager.instance.Exists()) AudioManager.instance.PlaySound(AudioManager.instance.bigwin);
        coinsToAdd = amount;
        bigWinImage?.SetActive(false);
        hugeWinImage?.SetActive(false);
        jackpotWinImage?.SetActive(false);
        var title = TitleFor(amount, currentBet);
        title?.SetActive(true);
        if (coinFountain.Exists()) coinFountain.PlayBigWinEffect();
        StartRoutine(CoinMath.CountUp(winText, currentDisplayedCoins, amount, coinUpdateDuration, v => currentDisplayedCoins = v));
        sceneObject.SetActive(true);
    }

    /// <summary>The title for a win at a bet, or none under the big-win ratio.</summary>
    public SceneObject? TitleFor(long amount, long bet)
    {
        float win = amount, stake = bet;
        if (win >= jackpotWinMultiplier * stake) return jackpotWinImage;
        if (win >= hugeWinMultiplier * stake) return hugeWinImage;
        if (win >= bigWinMultiplier * stake) return bigWinImage;
        return null;
    }

    public void OnOkClicked() => Claim(coinsToAdd, "win popup claim");

    public void OnDoubleRewardClicked()
    {
        if (paid) return;
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("No ads front is running; the double needs a rewarded video.");
            return;
        }
        if (ads.isTesting)
        {
            Claim(CoinMath.Double(coinsToAdd), "win popup double");
            return;
        }
        ads.ShowRewardedAd(() =>
        {
            if (this.Exists()) Claim(CoinMath.Double(coinsToAdd), "win popup double");
        });
    }

    private void Claim(long coins, string reason)
    {
        if (paid) return;
        paid = true;
        if (CoinsManager.instance.Exists()) CoinsManager.instance.PayHeldWin(coins, reason);
        else Log.Error($"No wallet is running; the win of {coins} could not be paid.");
        claimButton?.sceneObject.SetActive(false);
        doubleRewardButton?.sceneObject.SetActive(false);
        if (coinAnimationScript.Exists()) coinAnimationScript.StartAnimation();
        Invoke(nameof(Destroy), 1f);
    }

    /// <summary>Removes the popup; called by name a second after the claim.</summary>
    public void Destroy() => Destroy(sceneObject);
}
