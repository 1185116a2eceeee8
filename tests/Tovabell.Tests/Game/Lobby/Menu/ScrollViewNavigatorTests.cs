/*
 * Tests the pager's page arithmetic and snapping on a bare scroll view, without the lobby. Pager
 * builds the view and runs one frame so the page count is ready, and Drag imitates a swipe by
 * setting the scroll position around the begin and end calls. Pages are numbered from 0, and their
 * scroll positions are spread evenly from 0 to 1.
 */
using Tovabell.Engine;

namespace Tovabell.Tests.Game.Lobby.Menu;

public class ScrollViewNavigatorTests
{
    /// <summary>A pager over a bare scroll view (the defaults unless given), its start run.</summary>
    private static ScrollViewNavigator Pager(HeadlessHost host, int items = 20, int perPage = 4)
    {
        var canvas = SceneObject.CreateUI("Canvas");
        canvas.AddComponent<Canvas>();
        var list = SceneObject.CreateUI("List", canvas);
        // A 400-wide view over 2000 of content fits five pages, matching the default 20 items at 4
        // a page.
        list.rectTransform!.sizeDelta = new System.Numerics.Vector2(400, 100);
        var content = SceneObject.CreateUI("Content", list);
        content.rectTransform!.sizeDelta = new System.Numerics.Vector2(2000, 100);
        var scroll = list.AddComponent<ScrollView>();
        scroll.content = content.rectTransform;
        scroll.viewport = list.rectTransform;
        // Without inertia the scroll view adds no movement of its own, so the final position is
        // the pager's alone.
        scroll.inertia = false;
        var pager = list.AddComponent<ScrollViewNavigator>();
        pager.scrollRect = scroll;
        // The counts must be set before the step below, when the pager's start works out its pages
        // from them.
        pager.totalItems = items;
        pager.itemsPerPage = perPage;
        host.Step();
        return pager;
    }

    /// <summary>
    /// No pointer data is passed; the swipe is judged from the scroll position at its begin and
    /// end.
    /// </summary>
    private static void Drag(ScrollViewNavigator pager, float from, float to)
    {
        pager.scrollRect!.horizontalNormalizedPosition = from;
        pager.OnBeginDrag(null!);
        pager.scrollRect.horizontalNormalizedPosition = to;
        pager.OnEndDrag(null!);
    }

    /// <summary>
    /// A move of 0.01 springs back and one of 0.03 turns the page. A turn is a single page in the
    /// swipe's direction, held within pages 0 to 4.
    /// </summary>
    [Theory]
    [InlineData(0, 0.00f, 0.03f, 1)]  // a swipe toward higher positions: next page
    [InlineData(0, 0.00f, 0.01f, 0)]  // under the threshold: back to the page
    [InlineData(2, 0.50f, 0.47f, 1)]
    [InlineData(0, 0.00f, -0.05f, 0)] // clamped at the first page
    [InlineData(4, 1.00f, 1.05f, 4)]  // and the last
    public void Swipes_move_one_page_past_the_threshold_and_snap_exactly(int startPage, float from, float to, int expected)
    {
        using var host = new HeadlessHost();
        var pager = Pager(host);
        Assert.Equal(5, pager.totalPages);
        pager.currentPage = startPage;
        Drag(pager, from, to);
        Assert.Equal(expected, pager.currentPage);
        Assert.True(pager.isSnapping);
        host.RunFor(2f);
        Assert.False(pager.isSnapping);
        // Five pages have four gaps, so page 1 rests at 0.25. The comparison is exact: the snap
        // must end on the target, not near it.
        Assert.Equal(expected / 4f, pager.scrollRect!.horizontalNormalizedPosition);
    }

    [Fact]
    public void Arrows_step_a_page_and_stop_at_the_ends()
    {
        using var host = new HeadlessHost();
        var pager = Pager(host);
        // Six calls from page 0 go past the last page, number 4, so the final two must change
        // nothing.
        for (int i = 0; i < 6; i++) pager.NextPage();
        Assert.Equal(4, pager.currentPage);
        Assert.Equal(1f, pager.targetPos);
        pager.PreviousPage();
        Assert.Equal(3, pager.currentPage);
        Assert.Equal(0.75f, pager.targetPos);
        pager.SnapToPage(-3);
        Assert.Equal(0, pager.currentPage);
    }

    /// <summary>
    /// Each row comes out as one page, which leaves no gaps to divide the scroll range by.
    /// </summary>
    [Theory]
    [InlineData(3, 4)]  // one page
    [InlineData(0, 4)]  // no items
    [InlineData(9, 0)]  // no page size
    public void One_page_or_none_rests_at_the_start_instead_of_dividing_by_zero(int items, int perPage)
    {
        using var host = new HeadlessHost();
        var pager = Pager(host, items, perPage);
        Assert.Equal(1, pager.totalPages);
        pager.NextPage();
        Drag(pager, 0f, 0.5f);
        Assert.Equal(0, pager.currentPage);
        Assert.Equal(0f, pager.targetPos);
        host.RunFor(1f);
        // A float divided by zero throws nothing and would show up only as a NaN position.
        Assert.False(float.IsNaN(pager.scrollRect!.horizontalNormalizedPosition));
    }
}
