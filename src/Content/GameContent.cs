using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Content;

/// <summary>Registers everything the game ships: fonts, data tables and scenes.</summary>
public static class GameContent
{
    public const string FirstScene = InitScene.Name;

    public static void Register()
    {
        GameFonts.Register();
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        ThemeArt.Register();
        SceneManager.Register(InitScene.Name, InitScene.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(MenuScene.Name, MenuScene.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(DevScenes.Showcase, DevScenes.BuildShowcase, ScreenOrientation.LandscapeRight);
        SceneManager.Register(DevScenes.StressTest, DevScenes.BuildStressTest, ScreenOrientation.LandscapeRight);
        SceneManager.Register(PopupShowcase.Name, PopupShowcase.Build, ScreenOrientation.LandscapeRight);
    }
}
