/*
 * Drags, flings and presses a horizontal list on a headless host and checks where its content
 * comes to rest. The constructor builds root, viewport, content and one tile, then steps once so
 * tests start with the content at its left end. Tests read the position through X in canvas units,
 * while pointer moves are in screen pixels, each worth two units. The nested Pager shows a
 * component writing the scroll position every frame while the view has its own glide.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>
/// A horizontal list: an 800×300 view (canvas units, half scale on screen) over 2400 units of
/// content, so 1600 units (800 screen pixels) are hidden and 0.25 of the way is 400 units.
/// </summary>
public class ScrollViewTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly ScrollView _scroll;
    private readonly RectTransform _content;
    private readonly DragLog _dragLog;
    private readonly List<string> _clicks = new();
    private readonly Button _tile;
    /// <summary>
    /// The screen centre in pixels, which is also the middle of the view.
    /// </summary>
    private readonly Vector2 _mid = new(480, 270);

    public ScrollViewTests()
    {
        var canvas = UiKit.Canvas();
        var root = UiKit.Node(canvas, "Tiles", new Vector2(800, 300));
        root.AddComponent<Image>().color = Color.clear; // catches drags between tiles
        _scroll = root.AddComponent<ScrollView>();
        _dragLog = root.AddComponent<DragLog>();
        var viewport = SceneObject.CreateUI("Viewport", root);
        viewport.rectTransform!.Stretch();
        viewport.AddComponent<RectMask>();
        // Anchor and pivot at the left edge make X 0 at the left end and 800 - 2400 = -1600 at the
        // right end, so the normalized position is -X / 1600.
        _content = UiKit.Node(viewport, "Content", new Vector2(2400, 300), anchor: new Vector2(0, 0.5f), pivot: new Vector2(0, 0.5f)).rectTransform!;
        // Placed 1000 units left of the content's centre, which is 200 units from its left edge,
        // so the tile is in view at the start.
        _tile = UiKit.Button(_content.sceneObject, "Tile", new Vector2(300, 250), new Vector2(-1000, 0), _clicks);
        _scroll.content = _content;
        _scroll.viewport = viewport.rectTransform;
        _scroll.vertical = false;
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private float X => _content.anchoredPosition.X;

    [Fact]
    public void Dragging_moves_the_content_under_the_pointer_and_sets_the_normalized_position()
    {
        UiKit.Press(_host, _mid);
        UiKit.MoveTo(_host, _mid - new Vector2(200, 0));
        // 200 pixels to the left are 400 units, and 400 / 1600 = 0.25.
        Assert.Equal(-400f, X, 3);
        Assert.Equal(0.25f, _scroll.horizontalNormalizedPosition, 4);
        _host.RunFor(1f); // held still: the glide speed dies down before release
        UiKit.Release(_host);
        _host.RunFor(1f);

        Assert.Equal(-400f, X, 3);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        Assert.Equal(new[] { "begin", "end" }, _dragLog.events);
        // The begin event comes before the content has moved, so it still sees position 0.
        Assert.Equal(0f, _dragLog.positions[0], 4);
        Assert.Equal(0.25f, _dragLog.positions[1], 4);
    }

    [Fact]
    public void After_a_fling_the_content_glides_on_slows_down_and_stops()
    {
        // Released while still moving, with no pause to let the speed die down.
        UiKit.Drag(_host, _mid, _mid - new Vector2(150, 0), steps: 8);
        float atRelease = X;
        Assert.True(_scroll.velocity.X < -500f, $"velocity {_scroll.velocity}");

        _host.Step();
        Assert.True(X < atRelease);
        float speedAfterOne = MathF.Abs(_scroll.velocity.X);
        _host.RunFor(0.5f);
        Assert.True(MathF.Abs(_scroll.velocity.X) < speedAfterOne);

        _host.RunFor(6f);
        float stopped = X;
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        _host.RunFor(0.5f);
        Assert.Equal(stopped, X);
        // It must glide at least 100 units further, yet not past the right end.
        Assert.InRange(stopped, -1600f, atRelease - 100f);
    }

    [Fact]
    public void A_press_on_a_gliding_list_stops_it()
    {
        UiKit.Drag(_host, _mid, _mid - new Vector2(150, 0), steps: 8);
        UiKit.Press(_host, _mid);
        // The press alone ends the glide; neither a drag nor a release is needed.
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        float held = X;
        _host.RunFor(0.5f);
        Assert.Equal(held, X);
        UiKit.Release(_host);
    }

    [Theory]
    [InlineData(ScrollView.MovementType.Clamped, 200f)]    // past the left end
    [InlineData(ScrollView.MovementType.Clamped, -1200f)]  // past the right end
    [InlineData(ScrollView.MovementType.Elastic, 200f)]
    [InlineData(ScrollView.MovementType.Elastic, -1200f)]
    public void At_the_ends_the_content_stops_or_springs_back(ScrollView.MovementType type, float dragPixels)
    {
        _scroll.movementType = type;
        // Without inertia, movement after the release can only come from the spring.
        _scroll.inertia = false;
        // Dragging right pulls the content past its left end (X 0), dragging left past its right
        // end (X -1600).
        float end = dragPixels > 0 ? 0f : -1600f;

        UiKit.Press(_host, _mid);
        UiKit.MoveTo(_host, _mid + new Vector2(dragPixels, 0));
        float overshoot = X - end;
        if (type == ScrollView.MovementType.Clamped)
            Assert.Equal(0f, overshoot, 3);
        else
        {
            // stretched past the end, but by less than the pointer went beyond it
            Assert.True(MathF.Abs(overshoot) > 10f && MathF.Abs(overshoot) < 400f, $"overshoot {overshoot}");
            // The content must give way in the direction of the drag.
            Assert.Equal(MathF.Sign(dragPixels), MathF.Sign(overshoot));
        }
        UiKit.Release(_host);
        _host.RunFor(1.5f);

        Assert.Equal(end, X, 1);
        // Both movement types finish on the same end; the elastic one has had 1.5 s to return.
        Assert.Equal(dragPixels > 0 ? 0f : 1f, _scroll.horizontalNormalizedPosition, 3);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
    }

    [Fact]
    public void A_drag_that_starts_on_a_button_scrolls_and_never_clicks_it()
    {
        var start = UiKit.Center(_tile.sceneObject);
        // A small wobble under the drag threshold is still a click.
        UiKit.Press(_host, start);
        UiKit.MoveTo(_host, start + new Vector2(4, 0), steps: 2);
        UiKit.Release(_host);
        Assert.Equal(new[] { "Tile" }, _clicks);
        Assert.Equal(0f, X);

        UiKit.Press(_host, start);
        Assert.True(_tile.isPressed);
        UiKit.MoveTo(_host, start - new Vector2(100, 0));
        Assert.False(_tile.isPressed); // let go when the list took the drag
        Assert.Equal(Vector3.One, _tile.transform.localScale);
        // 100 pixels are 200 units, counted from 0 because the wobble did not move the content.
        Assert.Equal(-200f, X, 1);
        UiKit.Release(_host);
        // Still only the click from the wobble: the drag took the press away from the tile.
        Assert.Equal(new[] { "Tile" }, _clicks);
    }

    [Fact]
    public void Setting_the_normalized_position_moves_the_content_ends_a_glide_and_reports_the_change()
    {
        var reported = new List<Vector2>();
        _scroll.onValueChanged.AddListener(reported.Add);
        // Starts a glide by hand, so the assignment below has one to end.
        _scroll.velocity = new Vector2(-3000, 0);

        _scroll.horizontalNormalizedPosition = 0.5f;
        Assert.Equal(-800f, X, 3);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        _host.Step();
        // A frame later the content is still there, so no leftover speed moved it.
        Assert.Equal(-800f, X, 3);
        // One report for the assignment, and none from the frame after it.
        Assert.Single(reported);
        Assert.Equal(0.5f, reported[0].X, 4);

        _scroll.horizontalNormalizedPosition = float.NaN; // logged and ignored
        Assert.Equal(0.5f, _scroll.horizontalNormalizedPosition, 4);
        // the content fills the view's height, so there is nothing to scroll vertically
        Assert.Equal(0f, _scroll.verticalNormalizedPosition);
    }

    /// <summary>A pager as a list might carry: swipes move one page, then it eases to the page.</summary>
    private sealed class Pager : Component, IBeginDragHandler, IEndDragHandler
    {
        public int page;
        public bool snapping;
        /// <summary>
        /// Both are normalized positions: where the drag began and where the easing is heading.
        /// </summary>
        private float _start, _target;
        private ScrollView View => GetComponent<ScrollView>()!;

        /// <summary>
        /// Easing stops here, otherwise Update would pull against the finger during the drag.
        /// </summary>
        public void OnBeginDrag(PointerEventData e) { _start = View.horizontalNormalizedPosition; snapping = false; }

        public void OnEndDrag(PointerEventData e)
        {
            float end = View.horizontalNormalizedPosition;
            // A move of 0.02 or less (32 units) eases back to the same page. Beyond that the
            // direction alone counts, so even a long swipe turns a single page.
            if (MathF.Abs(end - _start) > 0.02f) page += end > _start ? 1 : -1;
            page = Math.Clamp(page, 0, 4);
            // Five pages, 0 to 4, sit at quarters of the way: page 1 is at 0.25, or X -400.
            _target = page / 4f;
            snapping = true;
        }

        public override void Update()
        {
            if (!snapping) return;
            float p = View.horizontalNormalizedPosition;
            // Covers a share of the remaining distance that grows with the frame time. The share
            // is capped at 1, so a long frame lands on the target instead of passing it.
            p += (_target - p) * Math.Clamp(Time.deltaTime * 10f, 0f, 1f);
            // Easing by shares would only creep closer, so within 0.001 it jumps to the target and
            // stops.
            if (MathF.Abs(p - _target) < 0.001f) { p = _target; snapping = false; }
            // Setting the position also ends the view's glide, which keeps the fling from carrying
            // the content off.
            View.horizontalNormalizedPosition = p;
        }
    }

    [Fact]
    public void A_pager_setting_the_position_each_frame_lands_on_its_page_despite_a_fling()
    {
        var pager = _scroll.sceneObject.AddComponent<Pager>();
        _host.Step();

        // 30 pixels = 60 units = 0.0375 of the way, flung quickly
        UiKit.Drag(_host, _mid, _mid - new Vector2(30, 0), steps: 2);
        // 0.0375 is over the pager's 0.02 limit, so the short swipe turns one page.
        Assert.Equal(1, pager.page);
        _host.RunFor(2f);

        Assert.False(pager.snapping);
        Assert.Equal(0.25f, _scroll.horizontalNormalizedPosition, 4);
        Assert.Equal(Vector2.Zero, _scroll.velocity);
        _host.RunFor(1f);
        // With the pager finished, another second shows that nothing moves the content off its
        // page.
        Assert.Equal(-400f, X, 2);
    }
}
