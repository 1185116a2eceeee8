using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene BonusShowcase): the lobby's top bar with the welcome-back popup
/// when it is due, handing over to the daily calendar on close; when the welcome bonus is not
/// due (it was taken with this data folder), the calendar opens straight away.
/// </summary>
public static class BonusShowcase
{
    public const string Name = "BonusShowcase";

    public static void Build()
    {
        var (canvas, managers) = PopupShowcase.LobbyBackdrop();

        SceneObject.Instantiate(DailyBonusTemplate.Blueprint);
        var lobby = new SceneObject("Bonuses");
        lobby.AddComponent<WelcomeBonusManager>().bonusPopupPrefab = WelcomeBonusTemplate.Blueprint;
        lobby.AddComponent<Driver>();
    }

    /// <summary>Runs the lobby's check on the first frame, once every start has run.</summary>
    private sealed class Driver : Component
    {
        private bool _done;

        public override void Update()
        {
            if (_done) return;
            _done = true;
            var welcome = WelcomeBonusManager.instance!;
            welcome.CheckWelcomeBonus();
            if (!welcome.popupInstance.Exists()) DailyBonusManager.instance?.ShowPopupOnDBClicked();
        }
    }
}
