using Tovabell.Content;
using Tovabell.Content.Scenes.Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Content.Scenes;

/// <summary>Each machine screen's main pieces clear of each other, in the headless host.</summary>
public class MachineLayoutTests
{
    private readonly record struct Box(float x0, float y0, float x1, float y1)
    {
        public bool Overlaps(Box o) => x0 < o.x1 - 0.5f && o.x0 < x1 - 0.5f && y0 < o.y1 - 0.5f && o.y0 < y1 - 0.5f;
        public bool Inside(Box o, float margin) => x0 >= o.x0 + margin - 0.5f && x1 <= o.x1 - margin + 0.5f && y0 >= o.y0 + margin - 0.5f && y1 <= o.y1 - margin + 0.5f;
        public override string ToString() => $"({x0:0},{y0:0})-({x1:0},{y1:0})";
    }

    /// <summary>An object's rect in canvas units (the screen over the canvas's scale).</summary>
    private static Box BoxOf(SceneObject o)
    {
        var corners = new System.Numerics.Vector3[4];
        o.rectTransform!.GetWorldCorners(corners);
        float s = o.GetComponentInParent<Canvas>()!.scaleFactor;
        return new Box(corners.Min(c => c.X) / s, corners.Min(c => c.Y) / s, corners.Max(c => c.X) / s, corners.Max(c => c.Y) / s);
    }

    /// <summary>The object of that name, a shown one before a hidden one (the win is hidden until a win).</summary>
    private static SceneObject Named(string name) =>
        Runtime.AllObjects(includeInactive: true).Where(o => o.name == name && o.rectTransform != null)
            .OrderBy(o => o.activeInHierarchy ? 0 : 1).First();

    public static TheoryData<string, bool> Machines => new()
    {
        { "NeonTheme", false }, { "Jackpot777Theme", false }, { "ZeusTheme", false },
        { "PiratesTheme", true }, { "ChineseTheme", true }, { "UnderwaterTheme", false }, { "EgyptTheme", false }, { "FarmFrenzyTheme", false },
    };

    [Theory]
    [MemberData(nameof(Machines))]
    public void Reels_win_and_countdown_stand_clear_of_the_bars_and_each_other(string scene, bool jackpots)
    {
        using var dir = new Tovabell.Tests.Engine.TempDir();
        using var host = new HeadlessHost(ScreenOrientation.Portrait, 1, dir.Path);
        GameContent.Register();
        host.Load(scene);
        host.Step();
        host.Step();

        var frameObject = Named("ReelFrame");
        var frame = BoxOf(frameObject);
        var screen = BoxOf(Named("MachineCanvas"));
        bool landscape = screen.x1 - screen.x0 > screen.y1 - screen.y0;
        Assert.False(frame.Overlaps(BoxOf(Named("TopBar"))), $"{scene}: reels {frame} under the top bar");
        Assert.False(frame.Overlaps(BoxOf(Named("SpinButton"))), $"{scene}: reels {frame} over SPIN");

        // the win has room of its own: off the reels, SPIN and the bet controls
        var win = BoxOf(Named("SpinWin"));
        foreach (var other in new[] { "ReelFrame", "SpinButton", "MaxBet", "Bet" })
            Assert.False(win.Overlaps(BoxOf(Named(other))), $"{scene}: the win {win} over {other}");

        // the painted rim is as wide as the pad, so the mask cuts the symbols at the well's edge
        var frameImage = frameObject.GetComponent<Image>()!;
        var window = BoxOf(Named("ReelWindow"));
        float rim = MachineScene.FrameRimPixels / frameImage.pixelsPerUnitMultiplier;
        Assert.Equal(window.x0 - frame.x0, rim, 1f);
        Assert.True(frameObject.transform.Find("ReelWindow")!.sceneObject.GetComponent<RectMask>() != null);

        if (Runtime.AllObjects(includeInactive: true).Any(o => o.name == "SpinCounter"))
            Assert.False(BoxOf(Named("SpinCounter")).Overlaps(frame), $"{scene}: the countdown lies on the reel frame");

        if (!jackpots) return;
        Assert.True(landscape);
        // a logo in the top bar, clear of balance and level; the bars in the side columns
        var logo = BoxOf(Named("Logo"));
        foreach (var other in new[] { "ReelFrame", "HomeButton", "LevelBadge", "Balance" })
            if (Runtime.AllObjects(includeInactive: true).Any(o => o.name == other))
                Assert.False(logo.Overlaps(BoxOf(Named(other))), $"{scene}: the logo {logo} over {other}");
        foreach (var tier in new[] { "GRAND", "MAJOR", "MINOR", "MINI" })
        {
            var bar = BoxOf(Named(tier + "Bar"));
            Assert.True(bar.Inside(screen, 24), $"{scene}: {tier} bar {bar} outside the safe area");
            Assert.False(bar.Overlaps(frame), $"{scene}: {tier} bar over the reels");
        }
        // the reels take most of the band between the bars
        Assert.True(frame.y1 - frame.y0 > 540, $"{scene}: reels only {frame.y1 - frame.y0:0} tall");
    }
}
