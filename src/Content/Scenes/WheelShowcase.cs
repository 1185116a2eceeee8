using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene WheelShowcase): the top bar and the prize-wheel page over the
/// lobby background, spun once on the first frame so the turn and the payout can be watched, with a video reward
/// button beside it.
/// </summary>
public static class WheelShowcase
{
    public const string Name = "WheelShowcase";

    public static void Build()
    {
        var (canvas, managers) = PopupShowcase.LobbyBackdrop();
        SceneObject.Instantiate(PrizeWheelTemplate.Blueprint);
        VideoRewardButton();
        managers.AddComponent<Driver>();
    }

    /// <summary>A video reward button above the page's dim, as the lobby and its popups carry them.</summary>
    private static void VideoRewardButton()
    {
        var canvas = Ui.Canvas("VideoRewardCanvas", Ui.Landscape, PrizeWheelTemplate.SortingOrder + 1);
        var button = PopupParts.Button(canvas, "WatchVideo", UiColor.Blue, "", new Vector2(300, 150), new Vector2(-760, -380));
        var caption = button.sceneObject.transform.Find("Label")!.sceneObject;
        caption.rectTransform!.anchoredPosition = new Vector2(30, 30);
        caption.rectTransform.sizeDelta = new Vector2(200, 50);
        caption.AddComponent<Tovabell.Services.LocalizedText>().wordID = "common.watchVideo";
        Ui.Image(button.sceneObject, "Video", UiArt.Get("item/video"), new Vector2(76, 76), new Vector2(-100, 10)).raycastTarget = false;
        var amount = Ui.GoldTitle(button.sceneObject, "Amount", "", 44, new Vector2(200, 56), new Vector2(30, -18));
        var handler = button.sceneObject.AddComponent<WatchVideoButtonHandler>();
        handler.coinsValue = 50_000;
        handler.button = button;
        handler.valTxt = amount;
        handler.coinAnimationScript = Ui.Node(button.sceneObject, "CoinBurst", new Vector2(10, 10)).AddComponent<CoinAnimationHandler>();
        handler.coinAnimationScript.coinPrefab = EffectTemplates.BurstCoin;
    }

    private sealed class Driver : Component
    {
        public override void Start() => SpinWheelPage.Instance?.spinBtn?.onClick.Invoke();
    }
}
