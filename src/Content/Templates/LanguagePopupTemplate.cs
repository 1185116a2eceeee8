/*
 * Builds the language picker as a tree of UI objects and hands its moving parts to one
 * ChangeLanguages component on the root. Build runs from the Blueprint and makes a button for each
 * entry of Localization.Languages, so the grid follows that list. A click passes the language's
 * name to that component, while OK and close share its CloseBtnClicked. The button array has to be
 * filled before the fallback language's button is picked from it.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;
using Tovabell.Services;

namespace Tovabell.Content.Templates;

/// <summary>
/// The language popup: a "Choose Language" ribbon over fifteen buttons, each naming its language
/// in that language's own words and script, an OK button shown once a language is chosen and a
/// close button.
/// </summary>
public static class LanguagePopupTemplate
{
    public const int SortingOrder = 60;
    public const float Scale = 1.3f;

    public static readonly Blueprint Blueprint = new("LanguagePopup", Build);

    private static void Build(SceneObject root)
    {
        PopupParts.Canvas(root, SortingOrder);
        var popup = root.AddComponent<ChangeLanguages>();
        // The blocker hangs from the root, not from the body, so the body's 1.3 scale leaves the
        // full-screen dim alone.
        PopupParts.Blocker(root);

        var body = Ui.Node(root, "Popup", new Vector2(900, 640), Vector2.Zero);
        body.AddComponent<BannerClearance>();
        body.transform.localScale = new Vector3(Scale, Scale, 1f);
        root.AddComponent<PopupScaleIn>().body = body;
        PopupParts.Frame(body, new Vector2(900, 600)).rectTransform!.anchoredPosition = new Vector2(0, -20);
        var title = PopupParts.Ribbon(body, "Choose Language", 620, new Vector2(0, 262), UiColor.Blue, 48);
        PopupParts.Localize(title, "language.title");

        popup.normalSpr = UiArt.Button(UiColor.Blue);
        popup.langSelectedSpr = UiArt.Button(UiColor.Green);
        var count = Localization.Languages.Count;
        popup.allLanguageButtons = new Button[count];
        const int columns = 3;
        var size = new Vector2(250, 76);
        for (int i = 0; i < count; i++)
        {
            var lang = Localization.Languages[i];
            int col = i % columns, row = i / columns;
            // Integer division fills the grid row by row, with the middle column at x 0. Index 7
            // gives column 1, row 2 and so position (0, -40). Steps of 270 and 84 leave gaps of 20
            // and 8 around a 250 by 76 button.
            var pos = new Vector2((col - 1) * 270f, 128f - row * 84f);
            var img = Ui.Image(body, lang.name, popup.normalSpr, size, pos);
            img.type = Image.Type.Sliced;
            var button = img.sceneObject.AddComponent<Button>();
            var label = Ui.Label(img.sceneObject, "Label", lang.nativeName, 32, new Vector2(size.X - 34, size.Y - 22), new Vector2(0, 4),
                font: Localization.FontFor(lang, GameFonts.Title) ?? GameFonts.Title);
            label.outlineWidth = 2.5f;
            label.outlineColor = Color.Hex("#102A66");
            label.bestFit = true;
            label.minSize = 18;
            var place = img.sceneObject.AddComponent<LangButtonCount>();
            place.languageButtonCount = i;
            place.languageNumber = i;
            // A local declared inside the loop gives each click handler its own name to capture.
            var name = lang.name;
            button.onClick.AddListener(() => popup.OnButtonClick(name));
            popup.allLanguageButtons[i] = button;
        }
        // This needs the fallback code to be in the language list, as its index goes straight into
        // the array.
        popup.selectedLangButton = popup.allLanguageButtons[Localization.IndexOf(Localization.FallbackCode)];

        var ok = PopupParts.Button(body, "Okay", UiColor.Green, "OK", new Vector2(240, 92), new Vector2(0, -270), 44);
        var okLabel = ok.sceneObject.transform.Find("Label")!.sceneObject.GetComponent<Text>()!;
        PopupParts.Localize(okLabel, "common.ok");
        ok.onClick.AddListener(popup.CloseBtnClicked);
        ok.sceneObject.SetActive(false);
        popup.okayBtn = ok.sceneObject;

        // shown from the start: the very first visit may also be closed without a choice
        var close = PopupParts.Close(body, new Vector2(420, 262), 88);
        close.onClick.AddListener(popup.CloseBtnClicked);
        popup.closeBtn = close.sceneObject;

        root.AddComponent<TextLocalisation>().allPageTexts = [title.sceneObject, okLabel.sceneObject];
    }
}
