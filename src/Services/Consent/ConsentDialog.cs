/*
 * Builds a modal panel with two pages on the overlay's dialog layer and hands the player's answer
 * back as one bool, true for personalised ads. Open attaches the component to a filled object,
 * stores the callback, and only then builds the pages. Both pages are made up front, and turning
 * between them only switches which one is active. Four of the six buttons end in Choose, which
 * closes the dialog before it calls back. Sizes come from static helpers, so ArtOf can describe
 * the same pictures without a dialog.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>
/// The consent form as the player sees it: a dialog above the game that blocks what lies beneath.
/// Accept and Decline answer at once; Manage options turns to a choice between personalised and
/// non-personalised ads.
/// </summary>
internal sealed class ConsentDialog : Component
{
    private const string MainText =
        "Tovabell is free to play because it shows ads. With your permission, our ad partners may store " +
        "and read information on this device and use it to choose ads that suit you and to measure how they perform.\n\n" +
        "Accept, decline, or choose for yourself under Manage options. Either way you keep playing for free; " +
        "declining only makes the ads less personal.";

    private const string OptionsText =
        "How may ads use information from this device?\n\n" +
        "Personalised ads are chosen from what this device has shown interest in.\n" +
        "Non-personalised ads are chosen only from the game you are playing and your rough location.";

    /// <summary>
    /// Starts as a do-nothing callback so Choose needs no null check; Open replaces it before any
    /// button exists.
    /// </summary>
    private Action<bool> _onChoice = _ => { };
    private SceneObject? _main, _options;

    public bool isOpen { get; private set; }

    private const float Header = 130, Margin = 56, ButtonHeight = 100, Gap = 24, ButtonsPerPage = 3;

    /// <summary>
    /// Caps the panel at 1040 by 760 and otherwise leaves 80 units of width and 120 of height free.
    /// A 1920 by 1080 screen gets the full cap; a screen 720 wide gets a panel 640 wide.
    /// </summary>
    private static Vector2 PanelSize(Vector2 screen) => new(Math.Min(1040, screen.X - 80), Math.Min(760, screen.Y - 120));

    /// <summary>
    /// Shares what the side margins and gaps leave among the buttons: for a 1040 panel and three
    /// buttons, (1040 - 112 - 48) / 3, about 293.
    /// </summary>
    private static float ButtonWidth(Vector2 panel, int buttons) => (panel.X - 2 * Margin - Gap * (buttons - 1)) / buttons;

    /// <summary>Every picture the dialog shows on a screen of <paramref name="screen"/> overlay units.</summary>
    internal static Func<Sprite>[] ArtOf(Vector2 screen)
    {
        var panel = PanelSize(screen);
        // Must give the size Page computes from its button count. Both pages have ButtonsPerPage
        // buttons; a page with another number would draw widths not listed here.
        var button = new Vector2(ButtonWidth(panel, (int)ButtonsPerPage), ButtonHeight);
        return
        [
            () => AdArt.DialogPanel(panel, Header),
            () => AdArt.ButtonSprite(AdArt.ButtonStyle.Quiet, button),
            () => AdArt.ButtonSprite(AdArt.ButtonStyle.Secondary, button),
            () => AdArt.ButtonSprite(AdArt.ButtonStyle.Primary, button),
        ];
    }

    public static ConsentDialog Open(Action<bool> onChoice)
    {
        var layer = ServiceOverlay.LayerObject(ServiceOverlay.Layer.Dialog);
        var root = OverlayUi.Fill(layer, "ConsentDialog");
        var dialog = root.AddComponent<ConsentDialog>();
        dialog._onChoice = onChoice;
        dialog.Build();
        dialog.isOpen = true;
        return dialog;
    }

    private void Build()
    {
        var s = ServiceOverlay.Size;
        var dim = OverlayUi.Fill(sceneObject, "ConsentDim");
        // The dim picture takes the raycasts, so a click outside the panel does not reach the
        // game.
        OverlayUi.Image(dim, null, new Color(0.03f, 0.01f, 0.08f, 0.66f), raycast: true);

        const float header = Header;
        var size = PanelSize(s);
        var panel = OverlayUi.Node(sceneObject, "ConsentPanel", size, Vector2.Zero, new Vector2(0.5f, 0.5f));
        OverlayUi.Image(panel, AdArt.DialogPanel(size, header), Color.white, raycast: true);
        var title = OverlayUi.Label(panel, "ConsentTitle", "Your privacy choices", 54, new Vector2(size.X - 80, header - 30),
            new Vector2(0, -header / 2 + 4), new Vector2(0.5f, 1f), OverlayUi.TitleFont, Color.white);
        title.rectTransform!.pivot = new Vector2(0.5f, 0.5f);

        _main = Page(panel, "ConsentMain", size, header, MainText, new[]
        {
            ("ConsentDecline", "Decline", AdArt.ButtonStyle.Quiet, (Action)(() => Choose(false))),
            ("ConsentManage", "Manage options", AdArt.ButtonStyle.Secondary, ShowOptions),
            ("ConsentAccept", "Accept", AdArt.ButtonStyle.Primary, () => Choose(true)),
        });
        _options = Page(panel, "ConsentOptions", size, header, OptionsText, new[]
        {
            ("ConsentBack", "Back", AdArt.ButtonStyle.Quiet, (Action)ShowMain),
            ("ConsentNonPersonalised", "Non-personalised", AdArt.ButtonStyle.Secondary, () => Choose(false)),
            ("ConsentPersonalised", "Personalised ads", AdArt.ButtonStyle.Primary, () => Choose(true)),
        });
        _options.SetActive(false);
    }

    private static SceneObject Page(SceneObject panel, string name, Vector2 size, float header, string text,
        (string name, string label, AdArt.ButtonStyle style, Action click)[] buttons)
    {
        var page = OverlayUi.Fill(panel, name);
        const float margin = Margin, buttonHeight = ButtonHeight, gap = Gap;
        var body = OverlayUi.Label(page, "ConsentText", text, 32, new Vector2(size.X - 2 * margin, size.Y - header - buttonHeight - 120),
            new Vector2(0, -header - 34), new Vector2(0.5f, 1f), OverlayUi.BodyFont, Color.Hex("#33264D"), TextAnchor.UpperLeft);
        body.lineSpacing = 1.15f;
        float w = ButtonWidth(size, buttons.Length);
        for (int i = 0; i < buttons.Length; i++)
        {
            var (n, label, style, click) = buttons[i];
            // Steps one button and one gap at a time from the left margin. On a 1040 panel the
            // buttons start at 56, about 373 and about 691, and the last ends at 984, one margin
            // short of the edge.
            float x = margin + i * (w + gap);
            var b = OverlayUi.Button(page, n, label, new Vector2(w, buttonHeight), new Vector2(x, 44), new Vector2(0, 0), style, 34, click);
            // x and 44 place the button's lower left corner, so the pivot has to be that corner
            // too.
            b.rectTransform!.pivot = new Vector2(0, 0);
        }
        return page;
    }

    private void ShowOptions()
    {
        _main?.SetActive(false);
        _options?.SetActive(true);
    }

    private void ShowMain()
    {
        _options?.SetActive(false);
        _main?.SetActive(true);
    }

    private void Choose(bool personalised)
    {
        // Only the first answer counts; a further click before the object is gone does nothing.
        if (!isOpen) return;
        isOpen = false;
        sceneObject.SetActive(false);
        Destroy(sceneObject);
        // Called last, when the dialog already reads as closed and is hidden, so the callback may
        // open another one.
        _onChoice(personalised);
    }
}
