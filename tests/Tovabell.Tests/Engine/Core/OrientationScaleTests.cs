using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

/// <summary>A turn of the screen between scenes keeps the window's scale and swaps its aspect.</summary>
public class OrientationScaleTests
{
    /// <summary>A window the test resizes as a player would; its screen is letterboxed to the aspect asked.</summary>
    private sealed class FakeWindow : IPlatform
    {
        public (int Width, int Height) window;
        public readonly List<(int w, int h)> resizes = new();
        private double _now;

        public void Open(int width, int height, string title) => window = (width, height);
        public void Resize(int width, int height)
        {
            resizes.Add((width, height));
            window = (width, height);
        }
        public (int Width, int Height) ScreenSize
        {
            get
            {
                var (w, h) = window;
                return (float)w / h > TargetAspect ? ((int)MathF.Round(h * TargetAspect), h) : (w, (int)MathF.Round(w / TargetAspect));
            }
        }
        public (int Width, int Height) WindowSize => window;
        public float TargetAspect { get; set; } = 1f;
        public WindowEvents PollEvents() => new(false, true, false);
        public void ReadInput(InputState state) { }
        public void Render(DrawList list) => _now += 1 / 60.0;
        public bool SaveScreenshot(string path) => false;
        public double Now => _now;
        public long TextureMemoryBytes => 0;
        public void SetClipboard(string text) { }
        public void Dispose() { }
    }

    /// <summary>On its first frame, has the player resize the window, then loads the next scene.</summary>
    private sealed class Turn : Component
    {
        public FakeWindow? platform;
        public (int, int) playerSize;
        public string next = "";
        private bool _done;

        public override void Update()
        {
            if (_done) return;
            _done = true;
            platform!.window = playerSize;
            SceneManager.LoadScene(next);
        }
    }

    [Theory]
    // the player's landscape 1600×900 turns into 900×1600, not the default 540×960
    [InlineData(ScreenOrientation.LandscapeRight, 1600, 900, ScreenOrientation.Portrait, 900, 1600)]
    [InlineData(ScreenOrientation.Portrait, 720, 1280, ScreenOrientation.LandscapeRight, 1280, 720)]
    // a window wider than its screen keeps the screen's scale, not the window's
    [InlineData(ScreenOrientation.LandscapeRight, 1800, 900, ScreenOrientation.Portrait, 900, 1600)]
    // the default stays the default
    [InlineData(ScreenOrientation.Portrait, 540, 960, ScreenOrientation.LandscapeRight, 960, 540)]
    public void A_turn_between_scenes_keeps_the_player_s_scale(ScreenOrientation from, int w, int h, ScreenOrientation to, int ew, int eh)
    {
        var world = new EngineWorld().Enter();
        Settings.OpenInMemory();
        var platform = new FakeWindow();
        SceneManager.Register("First", () =>
        {
            var turn = new SceneObject("Turner").AddComponent<Turn>();
            (turn.platform, turn.playerSize, turn.next) = (platform, (w, h), "Second");
        }, from);
        SceneManager.Register("Second", () => new SceneObject("Still"), to);
        var host = new DesktopHost(platform, new HostOptions { QuitAfter = 0.3f }, world);
        Assert.Equal(0, host.Run("First"));
        Assert.Equal((ew, eh), platform.resizes[^1]);
    }
}
