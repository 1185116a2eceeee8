using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// Balance, level badge and experience bar along the top of a landscape screen. The middle is
/// left free for the banner strip that landscape screens carry at the top.
/// </summary>
public static class LobbyTopBar
{
    public const float Height = 120f;

    public static SceneObject Build(SceneObject canvas)
    {
        var bar = Ui.Image(canvas, "TopBar", UiArt.Get("panel/topbar"), new Vector2(0, Height), new Vector2(0, -Height / 2f), new Vector2(0.5f, 1f));
        bar.type = Image.Type.Sliced;
        var rt = bar.rectTransform!;
        rt.anchorMin = new Vector2(0f, 1f);
        rt.anchorMax = new Vector2(1f, 1f);
        bar.raycastTarget = false;

        StatusParts.Balance(bar.sceneObject, new Vector2(400, 80), new Vector2(-690, 0));
        StatusParts.Experience(bar.sceneObject, new Vector2(300, 56), new Vector2(700, 0));
        StatusParts.LevelBadge(bar.sceneObject, 110, new Vector2(540, 0));
        return bar.sceneObject;
    }
}
