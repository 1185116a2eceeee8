using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Content.Scenes.Framework;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;

namespace Tovabell.Content;

/// <summary>Registers everything the game ships: fonts, data tables and scenes.</summary>
public static class GameContent
{
    public const string FirstScene = InitScene.Name;

    /// <summary>The first scene's orientation, known before the scenes are registered (the window opens meanwhile).</summary>
    public const ScreenOrientation FirstSceneOrientation = ScreenOrientation.LandscapeRight;

    private static int _prewarmed;

    /// <summary>
    /// Paints the lobby's art and tiles and makes the lobby's sounds on worker threads while the boot page waits, so the lobby opens without a
    /// stall; a machine's art is painted when the machine opens. Runs once per process.
    /// </summary>
    public static void PrewarmInBackground()
    {
        if (Interlocked.Exchange(ref _prewarmed, 1) == 1) return;
        Task.Run(async () =>
        {
            try
            {
                // let the boot page paint and show its first frame before the cores get busy
                await Task.Delay(300).ConfigureAwait(false);
                await Art.UiArt.Prewarm(Art.UiArt.Names).ConfigureAwait(false);
                await ThemeArt.Prewarm().ConfigureAwait(false);
                // the effects and the lobby's music are held; the machines' music only made and kept
                // on disk, read when its machine opens
                await Audio.GameSounds.Prepare(InitAudio.HeldSounds).ConfigureAwait(false);
                await Audio.GameSounds.KeepAhead(Audio.GameSounds.MusicNames).ConfigureAwait(false);
                // what making them left behind goes back to the system
                ProcessMemory.CompactWhenSettled();
                CompileAhead();
            }
            catch (Exception ex)
            {
                Log.Exception(ex, "preparing art and sounds");
            }
        });
    }

    /// <summary>
    /// Compiles the game's own code on this worker thread, so the first frame of a scene does not
    /// stop to compile the methods it runs for the first time.
    /// </summary>
    private static void CompileAhead()
    {
        const System.Reflection.BindingFlags all = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic
            | System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Static | System.Reflection.BindingFlags.DeclaredOnly;
        var assemblies = new[] { typeof(Log).Assembly, typeof(Tovabell.Services.Localization).Assembly, typeof(MenuScene).Assembly, typeof(GameConfigs).Assembly, typeof(Vornel.SceneLoader).Assembly };
        foreach (var assembly in assemblies.Distinct())
        {
            Type[] types;
            try { types = assembly.GetTypes(); }
            catch (System.Reflection.ReflectionTypeLoadException ex) { types = ex.Types.Where(t => t != null).ToArray()!; }
            foreach (var type in types)
            {
                if (type.ContainsGenericParameters) continue;
                foreach (var method in type.GetMethods(all).Cast<System.Reflection.MethodBase>().Concat(type.GetConstructors(all)))
                {
                    // type initialisers are left to run when the type is first used
                    if (method.IsAbstract || method.ContainsGenericParameters || (method.IsConstructor && method.IsStatic) || method.GetMethodBody() == null) continue;
                    try { System.Runtime.CompilerServices.RuntimeHelpers.PrepareMethod(method.MethodHandle); }
                    catch (Exception) { /* a method that cannot be compiled ahead is compiled when first run */ }
                }
            }
        }
    }

    public static void Register()
    {
        GameFonts.Register();
        TextResources.RegisterEmbedded(typeof(GameContent).Assembly, "data/");
        Tovabell.Services.Localization.LoadTables(TextResources.Load);
        ThemeArt.Register();
        SlotArt.Register();
        SlotArt.ReleaseOnSceneChange();
        SceneManager.Register(InitScene.Name, InitScene.Build, FirstSceneOrientation);
        SceneManager.Register(MenuScene.Name, MenuScene.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(DevScenes.Showcase, DevScenes.BuildShowcase, ScreenOrientation.LandscapeRight);
        SceneManager.Register(DevScenes.StressTest, DevScenes.BuildStressTest, ScreenOrientation.LandscapeRight);
        SceneManager.Register(FrameworkDemo.Name, FrameworkDemo.Build, ScreenOrientation.LandscapeRight, FrameworkDemo.Prepare);
        SceneManager.Register(FrameworkDemoTarget.Name, FrameworkDemoTarget.Build, ScreenOrientation.LandscapeRight, FrameworkDemoTarget.Prepare);
        SceneManager.Register(FrameworkLobby.Name, FrameworkLobby.Build, ScreenOrientation.LandscapeRight, FrameworkLobby.Prepare);
        SceneManager.Register(FrameworkSlot.Name, FrameworkSlot.Build, ScreenOrientation.LandscapeRight, FrameworkSlot.Prepare);
        SceneManager.Register(MeshShowcase.Name, MeshShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(EffectsShowcase.Name, EffectsShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(PopupShowcase.Name, PopupShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(LanguageShowcase.Name, LanguageShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(WheelShowcase.Name, WheelShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(BonusShowcase.Name, BonusShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(ChestShowcase.Name, ChestShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(SlotArtShowcase.Name, SlotArtShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(LanguagePopupShowcase.Name, LanguagePopupShowcase.Build, ScreenOrientation.LandscapeRight);
        // one scene per machine in the build, from the machines' definitions
        MachineScene.RegisterAll();
        SceneManager.Register(JackpotShowcase.Name, JackpotShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(ScatterBarShowcase.Name, ScatterBarShowcase.Build, ScreenOrientation.Portrait);
        SceneManager.Register(SpecialSymbolShowcase.Name, SpecialSymbolShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(BingoShowcase.Name, BingoShowcase.Build, ScreenOrientation.LandscapeRight);
        SceneManager.Register(FrameworkBonusDemo.Name, FrameworkBonusDemo.Build, ScreenOrientation.LandscapeRight, FrameworkBonusDemo.Prepare);
        SceneManager.Register(FrameworkText.Name, FrameworkText.Build, ScreenOrientation.LandscapeRight, FrameworkText.Prepare);
    }
}
