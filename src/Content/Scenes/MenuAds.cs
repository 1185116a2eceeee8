using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>The lobby's refreshing banner (the lobby runs in landscape: top, landscape unit).</summary>
public static class MenuAds
{
    public static void AddTo(SceneObject? canvas)
    {
        var banner = new SceneObject("BannerRefresh");
        banner.AddComponent<BannerRefreshCtrl>().orientationType = BannerRefreshCtrl.e_OrientationType.Landscape;
    }
}
