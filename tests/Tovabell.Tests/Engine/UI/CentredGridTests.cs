using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

public class CentredGridTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    public void Dispose() => _host.Dispose();

    public static TheoryData<int, int, float[][]> Cases => new()
    {
        // two full rows of two: centred both ways
        { 4, 2, new[] { new[] { -50f, 20f }, new[] { 50f, 20f }, new[] { -50f, -20f }, new[] { 50f, -20f } } },
        // a short last row sits in the middle
        { 3, 2, new[] { new[] { -50f, 20f }, new[] { 50f, 20f }, new[] { 0f, -20f } } },
        // no columns counts as one
        { 2, 0, new[] { new[] { 0f, 20f }, new[] { 0f, -20f } } },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Children_fill_rows_left_to_right_top_down_around_the_centre(int children, int columns, float[][] expected)
    {
        var root = SceneObject.CreateUI("Grid", null);
        var hidden = SceneObject.CreateUI("Hidden", root);
        hidden.SetActive(false);
        var kids = Enumerable.Range(0, children).Select(i => SceneObject.CreateUI("C" + i, root)).ToList();
        var grid = root.AddComponent<CentredGrid>();
        grid.columns = columns;
        grid.step = new Vector2(100, 40);
        _host.Step();
        Assert.Equal(expected.Select(e => new Vector2(e[0], e[1])), kids.Select(k => k.rectTransform!.anchoredPosition));
        Assert.Equal(Vector2.Zero, hidden.rectTransform!.anchoredPosition); // hidden ones keep their place and take none
    }
}
