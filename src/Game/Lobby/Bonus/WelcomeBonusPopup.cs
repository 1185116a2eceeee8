/*
 * Holds the references the manager fills and listens to, and plays the opening animation itself in
 * Start, growing the popup object from nothing to its template size.
 */
using System.Numerics;
using Tovabell.Engine;

/// <summary>The welcome-bonus popup's parts; <see cref="WelcomeBonusManager"/> fills and drives it.</summary>
public class WelcomeBonusPopup : Component
{
    public static WelcomeBonusPopup? instance { get => _instanceSlot.Value; set => _instanceSlot.Value = value; }
    private static readonly PerWorld<WelcomeBonusPopup?> _instanceSlot = new();
    public Text? todayBonusText;
    public Text? tomorrowBonusText;
    public Text? streakText;
    public Button? collectButton;
    public Button? watchAdButton;
    public Button? closeButton;
    public SceneObject? coinsparent;
    public SceneObject? popup;
    public CoinAnimationHandler? coinAnimationScript;


    public override void Start()
    {
        instance = this;
        if (!popup.Exists()) return;
        // The full size has to be read before the scale is zeroed, as it is the tween's target. A
        // scale of (1, 1, 1) becomes (0, 0, 1) and grows back in half a second.
        var full = popup.transform.localScale;
        popup.transform.localScale = new Vector3(0f, 0f, full.Z);
        Tween.ScaleTo(popup, full, 0.5f).SetEase(Ease.OutBack);
    }

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }
}
