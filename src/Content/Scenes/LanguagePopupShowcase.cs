using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene LanguagePopupShowcase): the language popup over the lobby
/// backdrop; closing it opens the rating popup, whose low ratings lead to the feedback popup.
/// </summary>
public static class LanguagePopupShowcase
{
    public const string Name = "LanguagePopupShowcase";

    public static void Build()
    {
        var canvas = Ui.Canvas("ShowcaseCanvas", Ui.Landscape);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = UiArt.LobbyBackground();
        bg.raycastTarget = false;
        var rate = SceneObject.Instantiate(RatePopupTemplate.Blueprint);
        rate.SetActive(false);
        ChangeLanguages.welcomeBonusCheck = () => rate.SetActive(true);
        SceneObject.Instantiate(LanguagePopupTemplate.Blueprint);
    }
}
