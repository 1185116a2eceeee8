/*
 * Tests the way from the boot scene to the lobby: the session counter, the loading page with its
 * bar, and the guard that sends a lobby without a boot object back to the boot scene. The object
 * tagged GameConfigs links them, since it survives the scene change and its presence keeps the
 * guard quiet. Time is simulated, with the bar filling in three seconds by default and the page
 * staying for five.
 */
using Tovabell.Content;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Boot;

public class BootTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Runs before each test, after the host field has been created, so the scenes are registered
    /// by the time a test loads one.
    /// </summary>
    public BootTests() => GameContent.Register();
    public void Dispose() => _host.Dispose();

    /// <summary>Removes the boot object so the hand-over does not replace the page under test.</summary>
    private static void StayInBoot() => SceneObject.Destroy(SceneObject.FindWithTag("GameConfigs"));

    private static Image Bar() => SceneObject.Find("LoadingCanvas/LoadingPage/BarFrame/BarFill")!.GetComponent<Image>()!;

    [Fact]
    public void Fresh_install_counts_one_session_and_reaches_the_lobby_after_five_seconds()
    {
        _host.Load("Init");
        _host.RunFor(4.9f);
        Assert.Equal("Init", SceneManager.activeScene?.name);
        // The fallback of -1 shows that the key was really written; the same holds for the
        // language flag, whose first value is 0.
        Assert.Equal(1, Settings.GetInt("SessionsCount", -1));
        Assert.Equal(0, Settings.GetInt("ShowLanguagePopup", -1));
        Assert.Equal(1, SceneObject.FindObjectOfType<GameConfigs>()!.openedSessions);

        _host.RunFor(0.2f);
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // the boot object is kept, so the lobby's guard does not send us back
        Assert.NotNull(SceneObject.FindWithTag("GameConfigs"));
        // Six seconds are longer than a whole boot, so a guard that sent the player back would
        // also raise the session count to 2.
        _host.RunFor(6f);
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        Assert.Equal(1, Settings.GetInt("SessionsCount"));
    }

    [Fact]
    public void Later_launch_adds_one_and_keeps_the_stored_language_flag()
    {
        Settings.SetInt("SessionsCount", 9);
        Settings.SetInt("ShowLanguagePopup", 1);
        _host.Load("Init");
        _host.Step();
        Assert.Equal(10, Settings.GetInt("SessionsCount"));
        Assert.Equal(1, Settings.GetInt("ShowLanguagePopup"));
    }

    [Fact]
    public void Bar_fills_by_smoothstep_and_is_already_moving_in_the_first_frame()
    {
        _host.Load("Init");
        // Without this the scene would change at five seconds and take the bar away before the
        // last checks.
        StayInBoot();
        var bar = Bar();
        Assert.True(bar.fillAmount > 0f, "the first step ran when the page was enabled");
        _host.RunFor(1.5f); // half of the 3 s fill: smoothstep(0.5) = 0.5
        // The midpoint is exact in theory: 3 × 0.25 - 2 × 0.125 = 0.5. The curve rises by about
        // 0.5 per second there, so the margin of 0.03 allows for some 0.06 s of frame steps.
        Assert.InRange(bar.fillAmount, 0.47f, 0.53f);
        _host.RunFor(1.6f);
        Assert.Equal(1f, bar.fillAmount);
        _host.RunFor(1.8f);
        Assert.True(bar.sceneObject.activeInHierarchy, "the page stays until 5 s");
        _host.RunFor(0.2f);
        Assert.False(bar.sceneObject.activeInHierarchy);
    }

    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-2f, 1f)]
    [InlineData(10f, 0.2f)] // at 5 s of 10: smoothstep(0.5) = 0.5, and the page is then hidden
    public void Fill_duration_edges(float duration, float atLeast)
    {
        _host.Load("Init");
        StayInBoot();
        var screen = SceneObject.FindObjectOfType<LoadingScreen>()!;
        var bar = Bar();
        // Switching the page off and on restarts the fill, so the new duration counts from the
        // beginning.
        screen.sceneObject.SetActive(false);
        screen.fillDuration = duration;
        screen.sceneObject.SetActive(true);
        if (duration <= 0)
        {
            // A duration of zero or less fills the bar at once, with no step run, instead of
            // dividing by it.
            Assert.Equal(1f, bar.fillAmount);
            return;
        }
        _host.RunFor(5.05f);
        Assert.False(screen.sceneObject.activeSelf);
        // The upper limit shows that the bar did not jump to full when the page closed early in
        // its fill.
        Assert.InRange(bar.fillAmount, atLeast, 0.55f);
        float frozen = bar.fillAmount;
        _host.RunFor(1f);
        // The hidden page no longer moves its bar, even though five seconds of the fill were left.
        Assert.Equal(frozen, bar.fillAmount);
    }

    [Fact]
    public void Guard_loads_the_boot_scene_when_the_boot_object_is_missing()
    {
        _host.Load("MenuScene");
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // The guard acts on the first step, not during the load itself, so the lobby is briefly
        // the active scene.
        _host.Step();
        Assert.Equal("Init", SceneManager.activeScene?.name);
        _host.RunFor(5.2f);
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // The detour through the boot scene counts as one session.
        Assert.Equal(1, Settings.GetInt("SessionsCount"));
    }

    [Fact]
    public void Guard_does_nothing_when_the_boot_object_exists()
    {
        var boot = new SceneObject("Boot") { tag = "GameConfigs" };
        // A bare object with the tag is enough for the guard, but it must be kept, or loading the
        // lobby would remove it.
        SceneObject.KeepAcrossLoads(boot);
        _host.Load("MenuScene");
        _host.RunFor(1f);
        Assert.Equal("MenuScene", SceneManager.activeScene?.name);
        // No boot scene ran, so nobody wrote the session counter.
        Assert.False(Settings.HasKey("SessionsCount"));
    }
}
