using System.Globalization;
using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Game.Machines.Jackpot;

/// <summary>
/// The jackpot's face and cashier, and the feature a jackpot machine composes: tier symbols on
/// paying lines step the tier bars and fly icons to them, a full bar opens the jackpot popup, and
/// its OK pays the filled tiers. While the popup is up no spin starts.
/// </summary>
public abstract class JackpotUIControllerBase<TManager, TBar, TController> : MachineFeature
    where TManager : JackpotManagerBase<TManager, TBar, TController>
    where TBar : JackpotProgressBarBase<TManager, TBar, TController>
    where TController : JackpotUIControllerBase<TManager, TBar, TController>
{
    public const float FlyTime = 1.0f;
    public const float PopupDelay = 0.1f;
    public const float CloseDelay = 1f;

    public static TController? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<TController?> _instanceSlot = new();


    public SlotManagerCore? slotmanager;
    public TBar? grandBar, majorBar, minorBar, miniBar;
    public Text? grandValueText, majorValueText, minorValueText, miniValueText;
    public Transform? grandTarget, majorTarget, minorTarget, miniTarget;
    public Blueprint? grandFlyPrefab, majorFlyPrefab, minorFlyPrefab, miniFlyPrefab;
    public SceneObject? grandRewardIcon, majorRewardIcon, minorRewardIcon, miniRewardIcon;
    public SceneObject? jackpotPopup;
    /// <summary>The popup's look for its top tier and the burst of its opening.</summary>
    public JackpotPopupArt? popupArt;
    public Text? popupText;
    public Button? okButton;
    public CoinAnimationHandler? jackpotOkBtnAnim;
    public List<string> filledJackpots = new();
    public List<SceneObject> activeFlySymbols = new();
    public SceneObject? symbolParents;

    private bool registered => ReferenceEquals(instance, this);

    /// <summary>The popup is up (with its OK, or in the second after the payout).</summary>
    public bool isPopupOpen => jackpotPopup.Exists() && jackpotPopup.activeSelf;

    /// <summary>Open and not yet paid: what it shows is what OK pays.</summary>
    private bool awaitingOk => isPopupOpen && okButton.Exists() && okButton.sceneObject.activeSelf;

    public override void Awake()
    {
        if (!instance.Exists())
        {
            instance = (TController)this;
            // only the registered controller pays: a duplicate bound to the same button would
            // hide the OK without paying
            if (okButton != null) okButton.onClick.AddListener(GrantJackpotRewards);
        }
        else
        {
            Destroy(sceneObject);
        }
    }

    public override void Start()
    {
        if (!registered) return;
        if (jackpotPopup.Exists()) jackpotPopup.SetActive(false);
        UpdateJackpotTexts();
    }

    // ---- the feature's part in the machine's evaluation ----

    /// <summary>One bar step per tier cell of the run (wilds do not count), grand steps first.</summary>
    public override void OnLinePaid(SlotManagerCore machine, LineResult line, string?[,] grid)
    {
        if (!registered) return;
        var steps = new int[JackpotTiers.All.Count];
        for (int c = 0; c < line.run.length && c < grid.GetLength(1); c++)
        {
            int tier = IndexOfTier(grid[line.line.positions[c], c]);
            if (tier >= 0) steps[tier]++;
        }
        for (int t = 0; t < steps.Length; t++)
            for (int k = 0; k < steps[t]; k++) FillProgress(JackpotTiers.All[t]);
    }

    /// <summary>A tier cell of a paying line flies its icon to its bar, from where its effect object is made.</summary>
    public override void OnEffectCell(SlotManagerCore machine, LineResult line, int reel, string? symbol, Vector3 worldPosition)
    {
        if (registered && JackpotTiers.IsTier(symbol)) AnimateSymbolToBar(symbol, worldPosition);
    }

    public override string? CoversMachine() => registered && isPopupOpen ? "the jackpot popup is open" : null;

    private static int IndexOfTier(string? symbol)
    {
        for (int t = 0; t < JackpotTiers.All.Count; t++)
            if (JackpotTiers.All[t] == symbol) return t;
        return -1;
    }

    public void UpdateJackpotTexts()
    {
        var manager = JackpotManagerBase<TManager, TBar, TController>.instance;
        if (!manager.Exists())
        {
            Log.Warning("Jackpot amounts cannot be shown: the machine has no jackpot manager.");
            return;
        }
        foreach (var tier in JackpotTiers.All)
        {
            var label = ValueTextFor(tier);
            if (label.Exists()) label.text = JackpotTiers.Format(manager.GetJackpotAmount(tier));
        }
        // amounts that move while the popup waits for OK move its total too
        if (registered && awaitingOk) ShowPopupContent();
    }

    public void FillProgress(string? tier)
    {
        var bar = BarFor(tier);
        if (bar.Exists()) bar.FillStep();
        else if (JackpotTiers.IsTier(tier)) Log.Warning($"Jackpot {tier} has no bar in this scene; the step is lost.");
    }

    public void AnimateSymbolToBar(string? tier, Vector3 worldPosition)
    {
        var (template, target) = FlyFor(tier);
        if (template == null || !target.Exists()) return;
        var icon = SceneObject.Instantiate(template, worldPosition, Quaternion.Identity, symbolParents);
        activeFlySymbols.Add(icon);
        string message = tier + "|" + icon.GetInstanceID().ToString(CultureInfo.InvariantCulture);
        Tween.MoveTo(icon, target.position, FlyTime)
            .SetEase(Ease.InOutQuad)
            .OnComplete(sceneObject, nameof(OnSymbolReachTarget), message);
    }

    public void OnSymbolReachTarget(string? text)
    {
        string message = text ?? "";
        int bar = message.IndexOf('|');
        string tier = bar < 0 ? message : message[..bar];
        string idText = bar < 0 ? "" : message[(bar + 1)..];
        if (int.TryParse(idText, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int id))
        {
            int at = activeFlySymbols.FindIndex(o => o.Exists() && o.GetInstanceID() == id);
            if (at >= 0)
            {
                Destroy(activeFlySymbols[at]);
                activeFlySymbols.RemoveAt(at);
            }
        }
        else
        {
            Log.Warning($"Fly icon landing \"{message}\" carries no readable icon id; no icon removed.");
        }
        // an icon destroyed on its way never lands; it must not hold back the landing step
        activeFlySymbols.RemoveAll(o => !o.Exists());
        if (activeFlySymbols.Count == 0) FillProgress(tier);
    }

    public void NotifyJackpotFilled(string? tier)
    {
        string name = tier ?? "";
        bool added = !filledJackpots.Contains(name);
        if (added) filledJackpots.Add(name);
        if (slotmanager.Exists()) slotmanager.StopAutoSpin();
        if (added && awaitingOk) ShowPopupContent();
        Invoke(nameof(ShowJackpotPopup), PopupDelay);
    }

    public void ShowJackpotPopup()
    {
        if (filledJackpots.Count == 0 || isPopupOpen || !jackpotPopup.Exists()) return;
        ShowPopupContent();
        if (okButton.Exists()) okButton.sceneObject.SetActive(true);
        jackpotPopup.SetActive(true);
        if (popupArt.Exists()) popupArt.Celebrate();
    }

    public void GrantJackpotRewards()
    {
        var coins = CoinsManager.instance;
        if (!coins.Exists())
        {
            Log.Error("The jackpot cannot be paid: no wallet. The bars stay full and the popup stays open.");
            return;
        }
        long total = 0;
        foreach (var tier in filledJackpots)
        {
            total += AmountOf(tier);
            if (!JackpotTiers.IsTier(tier)) continue;
            var bar = BarFor(tier);
            if (bar.Exists()) bar.ResetProgress();
            Settings.DeleteKey(JackpotProgressBarBase<TManager, TBar, TController>.LegacyKeyPrefix + tier);
        }
        Settings.Save();
        if (total > 0) coins.AddCoins(total, "jackpot");
        if (okButton.Exists()) okButton.sceneObject.SetActive(false);
        if (jackpotOkBtnAnim.Exists()) jackpotOkBtnAnim.StartAnimation();
        filledJackpots.Clear();
        Invoke(nameof(ClosePopup), CloseDelay);
        HideAllRewardIcons();
    }

    public void ClosePopup()
    {
        if (jackpotPopup.Exists()) jackpotPopup.SetActive(false);
        // a bar that filled in the second after OK gets its own popup rather than waiting for a
        // later step of some bar
        if (filledJackpots.Count > 0) Invoke(nameof(ShowJackpotPopup), PopupDelay);
    }

    public void HideAllRewardIcons()
    {
        foreach (var tier in JackpotTiers.All)
        {
            var icon = RewardIconFor(tier);
            if (icon.Exists()) icon.SetActive(false);
        }
    }

    public void ClearFlyIcons()
    {
        foreach (var icon in activeFlySymbols)
            if (icon.Exists()) Destroy(icon);
        activeFlySymbols.Clear();
    }

    /// <summary>Total and icons of the filled tiers, as OK would pay them now.</summary>
    private void ShowPopupContent()
    {
        HideAllRewardIcons();
        long total = 0;
        foreach (var tier in filledJackpots)
        {
            total += AmountOf(tier);
            var icon = RewardIconFor(tier);
            if (icon.Exists()) icon.SetActive(true);
        }
        if (popupText.Exists()) popupText.text = JackpotTiers.Format(total);
        if (popupArt.Exists()) popupArt.Dress(filledJackpots);
    }

    private static long AmountOf(string tier)
    {
        var manager = JackpotManagerBase<TManager, TBar, TController>.instance;
        return manager.Exists() ? manager.GetJackpotAmount(tier) : 0;
    }

    private TBar? BarFor(string? tier) => tier switch
    {
        JackpotTiers.Grand => grandBar,
        JackpotTiers.Major => majorBar,
        JackpotTiers.Minor => minorBar,
        JackpotTiers.Mini => miniBar,
        _ => null,
    };

    private Text? ValueTextFor(string tier) => tier switch
    {
        JackpotTiers.Grand => grandValueText,
        JackpotTiers.Major => majorValueText,
        JackpotTiers.Minor => minorValueText,
        JackpotTiers.Mini => miniValueText,
        _ => null,
    };

    private SceneObject? RewardIconFor(string tier) => tier switch
    {
        JackpotTiers.Grand => grandRewardIcon,
        JackpotTiers.Major => majorRewardIcon,
        JackpotTiers.Minor => minorRewardIcon,
        JackpotTiers.Mini => miniRewardIcon,
        _ => null,
    };

    private (Blueprint?, Transform?) FlyFor(string? tier) => tier switch
    {
        JackpotTiers.Grand => (grandFlyPrefab, grandTarget),
        JackpotTiers.Major => (majorFlyPrefab, majorTarget),
        JackpotTiers.Minor => (minorFlyPrefab, minorTarget),
        JackpotTiers.Mini => (miniFlyPrefab, miniTarget),
        _ => (null, null),
    };
}
