/*
 * Runs FrameWarmUp on a pool thread while a game's world is current, then checks that the game's
 * object, screen size, frame count and setting are unchanged and that nothing was logged.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.Core;

public class FrameWarmUpTests
{
    [Fact]
    public async Task The_warm_up_frame_runs_in_a_world_of_its_own_and_leaves_the_games_untouched()
    {
        using var host = new HeadlessHost(ScreenOrientation.Portrait);
        Settings.SetInt("kept", 7);
        var mine = new SceneObject("Mine");
        var (w, h) = (Screen.width, Screen.height);
        int frame = Time.frameCount;
        // Capturing starts after the set-up, so the entries cover the warm-up alone.
        using var log = Log.Capture();

        Assert.True(await Task.Run(FrameWarmUp.Run));

        Assert.Null(SceneObject.Find("WarmUp"));
        Assert.Same(mine, SceneObject.Find("Mine"));
        Assert.Equal((w, h), (Screen.width, Screen.height));
        Assert.Equal(frame, Time.frameCount);
        Assert.Equal(7, Settings.GetInt("kept"));
        Assert.Empty(log.Entries);
    }
}
