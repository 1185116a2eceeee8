/*
 * Puts the ads on the overlay, using sprites from AdArt. For a full-screen ad, ShowFullScreen
 * creates a FullScreenAdPanel and calls Build; from then on Update adds up unscaled time and
 * Refresh moves the panel from running to finished. A click on the close button dismisses the
 * panel and then tells the owner. For a banner, SyncBanner compares the banner's state with the
 * strip stored on it and builds, updates or removes that strip. ArtOf lists the pictures Build
 * will ask for, so the two have to be kept in step.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>What the player sees of the stand-in ads: full-screen ads and banner strips on the overlay.</summary>
internal static class AdViews
{
    private static readonly Color Ink = Color.Hex("#2B1856");

    /// <summary>
    /// The length follows the ad's format while the layout follows the rewarded flag. ArtOf derives
    /// that flag from the format, so if the two disagree some of the art shown was not painted
    /// ahead.
    /// </summary>
    public static FullScreenAdPanel ShowFullScreen(FullScreenAd ad, bool rewarded, Action onClick, Action? onReward, Action onClosed)
    {
        var layer = ServiceOverlay.LayerObject(ServiceOverlay.Layer.FullScreen);
        var root = OverlayUi.Fill(layer, "FullScreenAd");
        var panel = root.AddComponent<FullScreenAdPanel>();
        var sim = AdsSimulation.Current;
        double seconds = ad.Format switch
        {
            AdFormat.Rewarded => sim.RewardedSeconds,
            AdFormat.AppOpen => sim.AppOpenSeconds,
            _ => sim.InterstitialSeconds,
        };
        // Has to run before the panel's first Update, which would otherwise see a length of 0 and
        // finish an ad that has nothing on screen.
        panel.Build(ad, rewarded, seconds, onClick, onReward, onClosed);
        return panel;
    }

    /// <summary>
    /// Paints a loaded ad's art on workers for the screen as it is now, so the tap that shows it
    /// paints nothing on the main thread (a different screen size then paints its own at show).
    /// </summary>
    public static Task PaintAhead(AdFormat format) => Painter.Prewarm(ArtOf(format, ServiceOverlay.Size));

    /// <summary>Every picture a full-screen ad of that format shows on a screen of <paramref name="s"/> units.</summary>
    internal static Func<Sprite>[] ArtOf(AdFormat format, Vector2 s)
    {
        bool rewarded = format == AdFormat.Rewarded;
        var card = FullScreenAdPanel.CardSize(s);
        var close = FullScreenAdPanel.CloseSize(rewarded);
        // These are functions, so nothing is painted here; Painter.Prewarm runs them. Colours,
        // alphas and sizes have to equal those in Build, because they decide which cached picture
        // is found.
        var art = new List<Func<Sprite>>
        {
            () => AdArt.FullScreenBackground(format, s),
            () => AdArt.Card(format, card),
            () => AdArt.Pill("#FFD54A", FullScreenAdPanel.BadgeSize),
            () => AdArt.Pill("#000000", FullScreenAdPanel.CountdownSize, 150),
            () => AdArt.ButtonSprite(rewarded ? AdArt.ButtonStyle.Quiet : AdArt.ButtonStyle.Primary, close),
        };
        if (rewarded)
        {
            // The fill sits 4 units inside the bar on each side, hence width - 8 and 30 - 8 = 22.
            float width = FullScreenAdPanel.ProgressWidth(s);
            art.Add(() => AdArt.Pill("#000000", new Vector2(width, 30), 130));
            art.Add(() => AdArt.Pill("#FFD54A", new Vector2(width - 8, 22)));
            // the skip button turns into the close button at the end
            art.Add(() => AdArt.ButtonSprite(AdArt.ButtonStyle.Primary, close));
        }
        return art.ToArray();
    }

    /// <summary>Puts the banner's strip on screen, refreshes it, or takes it away, as its state says.</summary>
    public static void SyncBanner(BannerViewBase b)
    {
        if (!b.IsVisible)
        {
            // The strip is switched off before it is destroyed so that it leaves the screen at
            // once, and the reference is cleared so that a later visible state builds a new one.
            if (b.strip.Exists())
            {
                b.strip.SetActive(false);
                SceneObject.Destroy(b.strip);
            }
            b.strip = null;
            return;
        }
        // A living strip is kept and only its picture and text change below. The banner's size and
        // position are read in BuildStrip alone, so a change to them shows only after the strip
        // has been removed and rebuilt.
        if (!b.strip.Exists()) b.strip = BuildStrip(b);
        var art = b.strip.GetComponent<Image>();
        // Taken from the strip itself, so the picture still fits if the overlay has changed size
        // since the strip was built.
        var size = b.strip.rectTransform!.sizeDelta;
        if (art != null) art.sprite = AdArt.BannerCreative(b.CreativesLoaded, size);
        // Finds the label by the name BuildStrip gave it; with another name the lookup yields null
        // and the text silently stays as it was.
        var detail = b.strip.transform.Find("Detail")?.sceneObject.GetComponent<Text>();
        if (detail != null) detail.text = $"Test banner  ·  ad {b.CreativesLoaded}";
    }

    /// <summary>
    /// Lays out everything in fractions of the strip's height so that it scales with the screen.
    /// With a short side of 1080 units the factor is 3, and a 320 by 50 banner becomes 960 by 150.
    /// </summary>
    private static SceneObject BuildStrip(BannerViewBase b)
    {
        var layer = ServiceOverlay.LayerObject(ServiceOverlay.Layer.Banners);
        // Points to overlay units: the short side holds 360 points.
        var size = new Vector2(b.Size.Width, b.Size.Height) * (ServiceOverlay.ShortSide / 360f);
        var top = b.Position == AdPosition.Top;
        var anchor = new Vector2(0.5f, top ? 1f : 0f);
        var strip = OverlayUi.Node(layer, "AdBanner", size, Vector2.Zero, anchor);
        OverlayUi.Image(strip, AdArt.BannerCreative(b.CreativesLoaded, size), Color.white, raycast: true);
        // The whole strip is the click target; "Open" is just a label over a painted button. A
        // pressed scale of 1 keeps the strip from changing size under the finger.
        var button = strip.AddComponent<Button>();
        button.pressedScale = 1f;
        button.onClick.AddListener(b.UserClicked);
        float h = size.Y;
        // The text starts right of the icon tile, which ends at 0.82 h, and stops before the
        // painted button, which takes 1.7 h with its margin. A strip of 960 by 150 leaves 960 -
        // 142.5 - 277.5 = 540 units.
        float textLeft = h * 0.95f, textWidth = size.X - textLeft - h * 1.85f;
        var title = OverlayUi.Label(strip, "Title", "Advertisement", h * 0.3f, new Vector2(textWidth, h * 0.42f),
            new Vector2(textLeft, -h * 0.1f), new Vector2(0, 1), OverlayUi.BoldFont, Color.white, TextAnchor.MiddleLeft);
        // Pivot and anchor are both the top left corner, so the offset measures from corner to
        // corner; the other two labels pair their pivots and anchors in the same way.
        title.rectTransform!.pivot = new Vector2(0, 1);
        var detail = OverlayUi.Label(strip, "Detail", "Test banner", h * 0.22f, new Vector2(textWidth, h * 0.34f),
            new Vector2(textLeft, h * 0.1f), new Vector2(0, 0), OverlayUi.BodyFont, new Color(1, 1, 1, 0.85f), TextAnchor.MiddleLeft);
        detail.rectTransform!.pivot = new Vector2(0, 0);
        var open = OverlayUi.Label(strip, "Open", "Open", h * 0.26f, new Vector2(h * 1.5f, h * 0.5f),
            new Vector2(-h * 0.2f, 0), new Vector2(1, 0.5f), OverlayUi.BoldFont, Ink);
        open.rectTransform!.pivot = new Vector2(1, 0.5f);
        return strip;
    }
}

/// <summary>
/// One full-screen ad on screen. Interstitial and app-open: a countdown, then a close button.
/// Rewarded: a progress bar and a skip button from the start; the reward comes only at the end.
/// Timing runs on unscaled time, so a paused game does not stall the ad.
/// </summary>
internal sealed class FullScreenAdPanel : Component
{
    private AdFormat _format;
    /// <summary>
    /// Both in seconds; _elapsed may run past _length, so Refresh limits what it derives from it.
    /// </summary>
    private double _length, _elapsed;
    /// <summary>
    /// _finished means the time has run out, _closed that the panel was dismissed. Both only go
    /// from false to true, and a rewarded ad can be closed without having finished.
    /// </summary>
    private bool _rewarded, _finished, _closed;
    private Action? _onReward;
    private Action _onClosed = () => { };
    private Button? _close;
    private SceneObject? _countdown;
    private Text? _countdownText, _progressLabel;
    /// <summary>
    /// The progress fill and its label exist only for rewarded ads and stay null otherwise, which
    /// is why Refresh tests them.
    /// </summary>
    private Image? _progressFill, _closeImage;
    private Vector2 _closeSize;

    public void Build(FullScreenAd ad, bool rewarded, double seconds, Action onClick, Action? onReward, Action onClosed)
    {
        _format = ad.Format;
        _rewarded = rewarded;
        // A negative length counts as 0. The Refresh at the end of Build then finishes the ad at
        // once, so a reward is raised before ShowFullScreen has returned the panel.
        _length = Math.Max(0, seconds);
        _onReward = onReward;
        _onClosed = onClosed;

        var s = ServiceOverlay.Size;
        var root = sceneObject;
        var bg = OverlayUi.Fill(root, "AdBackdrop");
        // The backdrop takes part in raycasts but has no button, so a tap beside the card does not
        // count as a click on the ad.
        OverlayUi.Image(bg, AdArt.FullScreenBackground(_format, s), Color.white, raycast: true);

        var cardSize = CardSize(s);
        // A rewarded card sits 30 units higher to make room for the progress bar and its label
        // below.
        var card = OverlayUi.Node(root, "AdCard", cardSize, new Vector2(0, _rewarded ? 30 : 0), new Vector2(0.5f, 0.5f));
        OverlayUi.Image(card, AdArt.Card(_format, cardSize), Color.white, raycast: true);
        var cardButton = card.AddComponent<Button>();
        cardButton.pressedScale = 1f;
        cardButton.onClick.AddListener(onClick);
        // The part of the card below the picture painted by AdArt.Card. On a card 680 units high
        // it is about 299, which puts the title's middle about 186 units above the bottom edge and
        // the subtitle's about 84.
        float lower = cardSize.Y * 0.44f;
        OverlayUi.Label(card, "AdTitle", "Advertisement", 64, new Vector2(cardSize.X - 80, 84), new Vector2(0, lower * 0.62f),
            new Vector2(0.5f, 0f), OverlayUi.TitleFont, Color.Hex("#2B1856")).rectTransform!.pivot = new Vector2(0.5f, 0.5f);
        OverlayUi.Label(card, "AdSubtitle", $"{Kind(_format)}  ·  {ad.UnitId}", 30, new Vector2(cardSize.X - 80, 48), new Vector2(0, lower * 0.28f),
            new Vector2(0.5f, 0f), OverlayUi.BodyFont, Color.Hex("#6B5B8A")).rectTransform!.pivot = new Vector2(0.5f, 0.5f);

        var badge = OverlayUi.Node(root, "AdBadge", BadgeSize, new Vector2(40, -40), new Vector2(0, 1));
        OverlayUi.Image(badge, AdArt.Pill("#FFD54A", BadgeSize), Color.white);
        OverlayUi.Label(badge, "Label", "Ad", 34, new Vector2(100, 50), Vector2.Zero, new Vector2(0.5f, 0.5f), OverlayUi.BoldFont, Color.Hex("#2B1856"));

        _closeSize = CloseSize(_rewarded);
        // Shares the top right corner with the close button; only one of the two is active at a
        // time.
        _countdown = OverlayUi.Node(root, "AdCountdown", CountdownSize, new Vector2(-40, -40), new Vector2(1, 1));
        OverlayUi.Image(_countdown, AdArt.Pill("#000000", CountdownSize, 150), Color.white);
        _countdownText = OverlayUi.Label(_countdown, "Label", "", 36, new Vector2(290, 80), Vector2.Zero, new Vector2(0.5f, 0.5f), OverlayUi.BoldFont);

        var style = _rewarded ? AdArt.ButtonStyle.Quiet : AdArt.ButtonStyle.Primary;
        _close = OverlayUi.Button(root, "AdClose", _rewarded ? "Skip (no reward)" : CloseLabel(), _closeSize, new Vector2(-40, -40), new Vector2(1, 1),
            style, 36, CloseClicked);
        _closeImage = _close.GetComponent<Image>();

        if (_rewarded)
        {
            _countdown.SetActive(false);
            float width = ProgressWidth(s);
            var bar = OverlayUi.Node(root, "AdProgress", new Vector2(width, 30), new Vector2(0, 80), new Vector2(0.5f, 0f), new Vector2(0.5f, 0.5f));
            OverlayUi.Image(bar, AdArt.Pill("#000000", new Vector2(width, 30), 130), Color.white);
            var fill = OverlayUi.Fill(bar, "Fill");
            // Leaves a rim of 4 units, so the fill has exactly the size its pill is painted for.
            fill.rectTransform!.Stretch(4, 4, 4, 4);
            _progressFill = OverlayUi.Image(fill, AdArt.Pill("#FFD54A", new Vector2(width - 8, 22)), Color.white);
            // Filled mode reveals the pill from one end by fillAmount instead of squeezing it, so
            // its rounded shape is not distorted.
            _progressFill.type = Image.Type.Filled;
            _progressFill.fillMethod = Image.FillMethod.Horizontal;
            _progressFill.fillAmount = 0f;
            _progressLabel = OverlayUi.Label(root, "AdProgressLabel", "", 34, new Vector2(width, 56), new Vector2(0, 140), new Vector2(0.5f, 0f),
                OverlayUi.BoldFont, Color.white);
            _progressLabel.rectTransform!.pivot = new Vector2(0.5f, 0.5f);
            _progressLabel.outlineWidth = 2;
            _progressLabel.outlineColor = new Color(0, 0, 0, 0.6f);
        }
        else
        {
            // Stays hidden until Refresh finds the time has run out.
            _close.sceneObject.SetActive(false);
        }
        // Sets the texts before the first frame instead of leaving them empty until Update.
        Refresh();
    }

    // The art's sizes, shared with the painting ahead.
    internal static Vector2 CardSize(Vector2 screen) => new(Math.Min(1000, screen.X - 160), Math.Min(680, screen.Y - 380));
    /// <summary>
    /// The rewarded button is wider for its longer "Skip (no reward)" label and keeps that size
    /// when it becomes the close button.
    /// </summary>
    internal static Vector2 CloseSize(bool rewarded) => new(rewarded ? 440 : 320, 90);
    internal static readonly Vector2 BadgeSize = new(110, 56), CountdownSize = new(320, 90);
    /// <summary>
    /// Leaves 100 units free on each side up to the cap: a screen 1080 wide gives 880, one 1920
    /// wide gives 1400.
    /// </summary>
    internal static float ProgressWidth(Vector2 screen) => Math.Min(1400, screen.X - 200);

    private static string Kind(AdFormat f) => f switch
    {
        AdFormat.Rewarded => "Rewarded video (test ad)",
        AdFormat.AppOpen => "App-open test ad",
        _ => "Interstitial test ad",
    };

    private string CloseLabel() => _format == AdFormat.AppOpen ? "Continue to app" : "Close  ×";

    public override void Update()
    {
        // A dismissed panel lives on until the end of the frame; it must not gain time and raise
        // the reward after a skip.
        if (_closed) return;
        _elapsed += Time.unscaledDeltaTime;
        Refresh();
    }

    /// <summary>
    /// Derives everything shown from _elapsed; the block for the end of the ad runs once, guarded
    /// by _finished.
    /// </summary>
    private void Refresh()
    {
        double left = Math.Max(0, _length - _elapsed);
        // The small tolerance ends the ad on the right frame when the summed frame times fall a
        // rounding error short of the length.
        if (!_finished && left <= 1e-6)
        {
            // Set before the callback, so that no later or nested Refresh can raise the reward a
            // second time.
            _finished = true;
            if (_rewarded)
            {
                // The reward is raised when the time runs out, not when the ad is closed.
                _onReward?.Invoke();
                if (_close != null)
                {
                    OverlayUi.SetLabel(_close, "Close  ×");
                    var label = _close.sceneObject.transform.Find("Label")?.sceneObject.GetComponent<Text>();
                    if (label != null) label.color = Color.white;
                    // Uses the size the button was built with, which is also the one ArtOf had
                    // painted ahead.
                    if (_closeImage != null) _closeImage.sprite = AdArt.ButtonSprite(AdArt.ButtonStyle.Primary, _closeSize);
                }
            }
            else
            {
                _countdown?.SetActive(false);
                _close?.sceneObject.SetActive(true);
            }
        }
        // Rounds up, so 2.3 seconds left reads 3 and the last second reads 1. Taking off the
        // tolerance keeps 3.0000001 from reading 4.
        int whole = (int)Math.Ceiling(left - 1e-6);
        if (_rewarded)
        {
            // A length of 0 shows a full bar and avoids dividing by zero; otherwise 5 of 20
            // seconds fill a quarter.
            if (_progressFill != null) _progressFill.fillAmount = _length <= 0 ? 1f : (float)Math.Min(1, _elapsed / _length);
            if (_progressLabel != null)
                _progressLabel.text = _finished ? "Reward earned!" : $"Watch to the end for your reward  ·  {whole} s";
        }
        else if (_countdownText != null && !_finished)
        {
            _countdownText.text = _format == AdFormat.AppOpen ? $"Continue in {whole}" : $"Close in {whole}";
        }
    }

    private void CloseClicked()
    {
        if (_closed) return;
        // Interstitial and app-open ads cannot be closed before their countdown ends, whereas a
        // rewarded one can be at any time, which forfeits the reward if it has not finished.
        if (!_rewarded && !_finished) return;
        // Runs before the callback, so the owner finds this panel already closed and a second
        // click does nothing.
        Dismiss();
        _onClosed();
    }

    /// <summary>Takes the ad off the screen at once (the object goes at the end of the frame).</summary>
    public void Dismiss()
    {
        // Makes repeated calls harmless. _onClosed is not called from here, so code that dismisses
        // the panel directly gets no closing callback.
        if (_closed) return;
        _closed = true;
        if (!this.Exists()) return;
        sceneObject.SetActive(false);
        Destroy(sceneObject);
    }
}
