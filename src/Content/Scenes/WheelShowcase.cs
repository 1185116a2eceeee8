using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene WheelShowcase): the top bar and the prize-wheel page over the
/// lobby background, spun once on the first frame so the turn and the payout can be watched.
/// </summary>
public static class WheelShowcase
{
    public const string Name = "WheelShowcase";

    public static void Build()
    {
        var canvas = Ui.Canvas("ShowcaseCanvas", Ui.Landscape);
        var bg = Ui.Fill(canvas, "Background").AddComponent<Image>();
        bg.sprite = UiArt.LobbyBackground();
        bg.raycastTarget = false;
        PopupShowcase.TopBar(canvas);

        var managers = new SceneObject("Economy");
        InitEconomy.AddTo(managers);
        SceneObject.Instantiate(PrizeWheelTemplate.Blueprint);
        managers.AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        public override void Start() => SpinWheelPage.Instance?.spinBtn?.onClick.Invoke();
    }
}
