/*
 * Builds, under one root, a star-rating panel and a feedback form, and wires their controls to the
 * RatePopup and FeedbackPopup components. Build fills the "Rate" holder first, then has
 * BuildFeedback make a sibling holder that starts inactive, and stores that holder on the
 * RatePopup. Both panels get their size, scale, frame and scale-in from Body. Each close button
 * hides its own holder, not the root, so either panel can be shown or hidden without touching the
 * other.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>
/// The rating popup (five tappable stars, SUBMIT, and a rate or a feedback button by the
/// rating) with the feedback popup beside it (a text field and SUBMIT), hidden until asked for.
/// </summary>
public static class RatePopupTemplate
{
    public const int SortingOrder = 60;
    public const float Scale = 1.4f;
    /// <summary>The game's store page and feedback addresses; ours, to be set for release.</summary>
    public const string StoreUrl = "https://store.tovabell.example/app/tovabell";
    public static readonly string[] FeedbackEmails = ["feedback@tovabell.example", "support@tovabell.example"];

    /// <summary>
    /// Build reads Soft, which is initialised after this field, so Build must not run while this
    /// initialiser is still executing.
    /// </summary>
    public static readonly Blueprint Blueprint = new("RatePopup", Build);

    private static readonly Color Soft = Color.Hex("#F3DDFF");

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var rate = root.AddComponent<RatePopup>();
        rate.storeUrl = StoreUrl;
        rate.starFilled = UiArt.Star(true);
        // Set before the loop below, which gives this sprite to all five star images as their
        // unrated look.
        rate.starEmpty = UiArt.Star(false);

        var holder = Ui.Fill(root, "Rate");
        rate.ratePopup = holder;
        PopupParts.Blocker(holder);
        // taller than its contents need, so the frame's divider runs above the stars
        var body = Body(holder, new Vector2(560, 480));
        // a long question stays on the ribbon's one line, shrinking rather than wrapping below its band
        var title = PopupParts.Ribbon(body, "Enjoying the game?", 600, new Vector2(0, 216), UiColor.Purple, 40);
        title.wrap = false;
        PopupParts.Localize(title, "rate.title");

        rate.starImages = new Image[5];
        for (int i = 0; i < 5; i++)
        {
            // The offsets are centred on the third star: i from 0 to 4 gives x of -192, -96, 0, 96
            // and 192, and 88-wide stars at a 96 step leave 8 between them.
            var star = Ui.Image(body, "Star" + i, rate.starEmpty, new Vector2(88, 88), new Vector2((i - 2) * 96f, 30));
            // A for loop has one shared i, which is 5 once the loop ends. Without this copy each
            // click would report 5 instead of the star's own index from 0 to 4.
            var index = i;
            star.sceneObject.AddComponent<Button>().onClick.AddListener(() => rate.OnStarClicked(index));
            rate.starImages[i] = star;
        }
        var hint = Ui.Label(body, "TapHere", "Please select a rating first.", 26, new Vector2(460, 40), new Vector2(0, -46), font: GameFonts.Body, color: Soft);
        hint.bestFit = true;
        hint.minSize = 16;
        PopupParts.Localize(hint, "rate.selectFirst");
        rate.tapHereObj = hint.sceneObject;

        // This button and the feedback button share one spot, which also overlaps the hint at y
        // -46, so both start inactive and only the hint shows at first.
        var rateIt = PopupParts.Button(body, "RateIt", UiColor.Gold, "Rate It", new Vector2(220, 70), new Vector2(0, -56), 32);
        PopupParts.Localize(PopupParts.Caption(rateIt), "rate.rateIt");
        rateIt.onClick.AddListener(rate.RateItBtn);
        rateIt.sceneObject.SetActive(false);
        rate.rateitBtn = rateIt.sceneObject;
        var feedback = PopupParts.Button(body, "Feedback", UiColor.Blue, "Feedback", new Vector2(220, 70), new Vector2(0, -56), 32);
        PopupParts.Localize(PopupParts.Caption(feedback), "settings.feedback");
        feedback.onClick.AddListener(rate.FeedbackBtn);
        feedback.sceneObject.SetActive(false);
        rate.feedbackBtn = feedback.sceneObject;

        var submit = PopupParts.Button(body, "Submit", UiColor.Green, "Submit", new Vector2(260, 92), new Vector2(0, -156), 42);
        PopupParts.Localize(PopupParts.Caption(submit), "common.submit");
        submit.onClick.AddListener(rate.OnSubmitClicked);
        // Hides only this holder. Showing the panel again means activating the holder, which is
        // also what replays its scale-in.
        PopupParts.Close(body, new Vector2(268, 196), 80).onClick.AddListener(() => holder.SetActive(false));

        rate.feedbackPopup = BuildFeedback(root);
    }

    private static SceneObject BuildFeedback(SceneObject root)
    {
        var holder = Ui.Fill(root, "Feedback");
        var popup = holder.AddComponent<FeedbackPopup>();
        // The spread makes a new collection, so a change to the popup's list does not reach the
        // shared static array.
        popup.feedbackEmails = [.. FeedbackEmails];
        PopupParts.Blocker(holder);
        // the input box sits wholly below the frame's divider
        var body = Body(holder, new Vector2(600, 480));
        PopupParts.Localize(PopupParts.Ribbon(body, "Send Feedback", 540, new Vector2(0, 216), UiColor.Blue, 40), "feedback.title");

        var field = Ui.Image(body, "Input", UiArt.Get("panel/pill"), new Vector2(500, 150), new Vector2(0, -2));
        field.type = Image.Type.Sliced;
        var text = Ui.Label(field.sceneObject, "Text", "", 28, new Vector2(460, 130), font: GameFonts.Body, color: Color.white, align: TextAnchor.UpperLeft);
        text.wrap = true;
        var placeholder = Ui.Label(field.sceneObject, "Placeholder", "Write your feedback here", 28, new Vector2(460, 130),
            font: GameFonts.Body, color: new Color(1f, 1f, 1f, 0.55f), align: TextAnchor.UpperLeft);
        PopupParts.Localize(placeholder, "feedback.hint");
        // The field sits on the pill image itself, with the typed text and the placeholder as
        // children of equal size and alignment, so typing starts where the hint stood.
        var input = field.sceneObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = placeholder;
        input.characterLimit = 1000;
        popup.feedbackInput = input;

        var send = PopupParts.Button(body, "Send", UiColor.Green, "Submit", new Vector2(260, 92), new Vector2(0, -156), 42);
        PopupParts.Localize(PopupParts.Caption(send), "common.submit");
        send.onClick.AddListener(popup.OnSubmitFeedback);
        PopupParts.Close(body, new Vector2(272, 188), 80).onClick.AddListener(() => holder.SetActive(false));
        // Switched off only after the form is fully wired; FeedbackBtn on the RatePopup reaches it
        // through the feedbackPopup reference.
        holder.SetActive(false);
        return holder;
    }

    /// <summary>
    /// Makes the scaled panel both popups share and returns it as the parent for their contents.
    /// Children use unscaled units: the 560 by 480 rating panel shows at 784 by 672.
    /// </summary>
    private static SceneObject Body(SceneObject holder, Vector2 size)
    {
        var body = Ui.Node(holder, "Popup", size, Vector2.Zero);
        body.AddComponent<BannerClearance>();
        // This must be in place before the holder is next enabled, because PopupScaleIn records
        // the body's scale once, on its first run with a body, and grows back to that value each
        // time.
        body.transform.localScale = new Vector3(Scale, Scale, 1f);
        // The component goes on the holder because that is the object switched on and off; its
        // OnEnable does nothing while body is unset.
        holder.AddComponent<PopupScaleIn>().body = body;
        // Being 30 shorter and 15 lower keeps the frame's bottom on the body's bottom and drops
        // its top by 30: for a height of 480 it runs from 210 down to -240, with the ribbon
        // centred near the top edge at 216.
        PopupParts.Frame(body, size - new Vector2(0, 30)).rectTransform!.anchoredPosition = new Vector2(0, -15);
        return body;
    }
}
