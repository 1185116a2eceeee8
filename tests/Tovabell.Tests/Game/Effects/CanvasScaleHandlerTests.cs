/*
 * Checks that adding the handler to a canvas sets the scaler's match value within that same call,
 * from the screen's longer side divided by its shorter. Below 1.75 the match is 1, from 1.75 up it
 * is 0.5, and later screen changes leave it alone.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Effects;

public class CanvasScaleHandlerTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    [Theory]
    [InlineData(1280, 720, 0.5f, "1.7777778")]
    [InlineData(1024, 768, 1f, "1.3333334")]
    [InlineData(2400, 1080, 0.5f, "2.2222223")]
    [InlineData(1680, 960, 0.5f, "1.75")] // exactly 1.75 is already elongated
    [InlineData(1080, 2400, 0.5f, "2.2222223")] // the same either way up
    [InlineData(800, 800, 1f, "1")]
    public void Match_is_by_height_below_an_aspect_of_one_point_seven_five_and_half_and_half_above(int w, int h, float match, string aspect)
    {
        Screen.SetSize(w, h);
        var canvas = SceneObject.CreateUI("Canvas");
        var scaler = canvas.AddComponent<CanvasScaler>();
        // A starting value that is neither 0.5 nor 1, so a handler that set nothing would fail.
        scaler.matchWidthOrHeight = 0.25f;
        // The capture opens before the component is added, because the aspect is logged during
        // that call.
        using var log = Log.Capture();
        canvas.AddComponent<CanvasScaleHandler>();
        Assert.Equal(match, scaler.matchWidthOrHeight);
        Assert.Contains(log.Entries, e => e.Text == "ScreenAspect::" + aspect);

        Screen.SetSize(h, w); // chosen once: a later change of the screen changes nothing
        _host.Step();
        Assert.Equal(match, scaler.matchWidthOrHeight);
    }

    [Fact]
    public void Without_a_scaler_it_logs_an_error()
    {
        using var log = Log.Capture();
        SceneObject.CreateUI("Canvas").AddComponent<CanvasScaleHandler>();
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("needs a canvas scaler"));
    }
}
