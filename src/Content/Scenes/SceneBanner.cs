using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>A scene's refreshing banner (landscape scenes: top, landscape unit).</summary>
public static class SceneBanner
{
    public static void AddLandscape()
    {
        var banner = new SceneObject("BannerRefresh");
        banner.AddComponent<BannerRefreshCtrl>().orientationType = BannerRefreshCtrl.e_OrientationType.Landscape;
    }
}
