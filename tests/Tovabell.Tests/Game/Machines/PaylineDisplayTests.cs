using System.Numerics;
using Machines;
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Machines;

/// <summary>The winning line drawn through its cells, with its amount, while the win display shows it.</summary>
public class PaylineDisplayTests : IDisposable
{
    private MachineHost? _m;

    public void Dispose() => _m?.Dispose();

    [Theory]
    // the first line of the table runs along the middle row
    [InlineData(3, "2,000")]
    [InlineData(5, "10,000")]
    public void The_winning_line_is_drawn_through_its_cells_while_its_glow_shows_and_gone_after(int run, string amount)
    {
        var m = _m = new MachineHost();
        m.OneLine();
        m.Coins.bigWinMultiplier = 100; // no win popup over the reels
        var display = m.Machine.paylineDisplay!;
        m.Show(Enumerable.Range(0, 5).Select(k => k < run ? "SEVEN" : "STAR").ToArray());
        m.Spin();
        m.Host.Step();

        var line = display.line!;
        Assert.True(line.isActiveAndEnabled);
        Assert.True(display.amountPlate!.activeInHierarchy);
        Assert.Equal(amount, display.amountText!.text);
        // through the centre of each reel's cell on the line, and on past both ends
        Assert.Equal(7, line.points.Count);
        for (int c = 0; c < 5; c++)
        {
            var cell = m.Machine.reels[c].GetVisibleSymbolWorldPosition(m.Machine.GetActivePaylines()[0].positions[c]);
            var drawn = line.transform.TransformPoint(new Vector3(line.points[c + 1], 0));
            Assert.True(Vector3.Distance(cell, drawn) < 0.5f, $"reel {c}: cell at {cell}, line at {drawn}");
        }
        Assert.True(line.points[0].X < line.points[1].X && line.points[6].X > line.points[5].X);

        // off with its glow between showings, back with it
        m.Host.RunFor(SlotManagerCore.EffectOnSeconds + 0.05f);
        Assert.False(line.enabled);
        m.Host.RunFor(SlotManagerCore.EffectOffSeconds + 0.05f);
        Assert.True(line.enabled);

        // the next spin clears it, and a spin that wins nothing draws none
        m.Host.RunFor(0.6f);
        m.Show("STAR", "STAR", "STAR", "STAR", "STAR");
        m.Host.Click("SpinButton");
        Assert.False(line.enabled);
        Assert.False(display.amountPlate.activeInHierarchy);
        m.RunUntilIdle();
        m.Host.RunFor(1f);
        Assert.False(line.enabled);
        Assert.Null(display.shown);
    }
}
