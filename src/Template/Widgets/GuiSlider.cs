/*
 * Moves a carousel whose slides are linked into a ring, so it can turn endlessly either way. Start
 * builds the links, then a request or the auto-scroll routine becomes a signed step count that
 * MoveSteps runs as a sequence of single steps. Each step lays the other slides out on the side
 * being moved towards, shifts all of them together, then updates current, events and marks. The
 * moving flag, shared by both sources, keeps steps from overlapping.
 */
using System.Collections;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>One slide of a carousel, with its navigation mark.</summary>
public sealed class GuiSlide : Component
{
    public SceneObject? navi;
    public GuiSlide? Prev, Next;
    public readonly UIEvent<bool> SetCurrentEvent = new();
    public RectTransform? slide;

    public RectTransform? SlideRT => slide ??= rectTransform;

    public float Width => SlideRT is { } rt && rt.Exists() ? rt.rect.width : 0f;

    public Vector2 AnchoredPosition => SlideRT is { } rt && rt.Exists() ? rt.anchoredPosition : Vector2.Zero;

    public void SetAnchoredPosition(Vector2 p)
    {
        if (SlideRT is { } rt && rt.Exists()) rt.anchoredPosition = p;
    }

    public float GetDistToNext() => SlideRT != null && Next != null ? (Width + Next.Width) / 2f : 0f;

    public float GetDistToPrev() => SlideRT != null && Prev != null ? (Width + Prev.Width) / 2f : 0f;

    public void Move(Vector2 dPosition, float time, float delay, EaseAnim ease, Action? completeCallBack)
    {
        var rt = SlideRT;
        // With no transform to move, completion is still reported at once, so a caller waiting on
        // the callback is not left hanging.
        if (rt == null || !rt.Exists())
        {
            completeCallBack?.Invoke();
            return;
        }
        var p = rt.anchoredPosition;
        SimpleTween.Value(rt.sceneObject, new Vector3(p, 0f), new Vector3(p + dPosition, 0f), time)
            .SetDelay(delay)
            .SetEase(ease)
            .SetOnUpdate(v => { if (rt.Exists()) rt.anchoredPosition = new Vector2(v.X, v.Y); })
            .AddCompleteCallBack(completeCallBack);
    }

    public override void OnDestroy()
    {
        // The tween belongs to the object of the slide transform, which scene data may point at an
        // object other than this component's own.
        if (SlideRT is { } rt) SimpleTween.Cancel(rt.sceneObject, false);
    }
}

/// <summary>A ring of slides moved one or several steps at a time, optionally on its own.</summary>
public sealed class GuiSlider : Component
{
    public GuiSlide[] slides = Array.Empty<GuiSlide>();
    public GuiSlide? current;
    public bool useSlideWidth = true;
    public bool autoScroll;
    public float changeTime = 3f;
    public float speed = 1000f;
    public EaseAnim easeSlide = EaseAnim.EaseLinear;

    private RectTransform? parent;
    private int length;
    private bool moving;
    private int n;

    public bool IsMoving => moving;
    public int AutoSteps => n;

    public override void Start()
    {
        parent = rectTransform;
        slides = slides.Where(s => s.Exists()).ToArray();
        length = slides.Length;
        // With fewer than two slides nothing is linked and auto-scroll never starts.
        if (length < 2) return;
        for (int i = 0; i < length; i++)
        {
            // Adding length keeps the index from going negative: with 3 slides, slide 0 gets (0 -
            // 1 + 3) % 3 = 2 as Prev.
            slides[i].Prev = slides[(i - 1 + length) % length];
            slides[i].Next = slides[(i + 1) % length];
        }
        // A current slide that is unset or outside the ring is replaced by the first. The event is
        // raised only in that case; a valid starting slide gets none here.
        if (current == null || !slides.Contains(current))
        {
            current = slides[0];
            RaiseCurrent();
        }
        ShowNavi();
        LayoutRight();
        StartRoutine(Auto());
    }

    public void ShowNextSlide()
    {
        if (current?.Next != null) ShowGuiSlide(current.Next);
    }

    public void ShowPrevSlide()
    {
        if (current?.Prev != null) ShowGuiSlide(current.Prev);
    }

    /// <summary>Moves the carousel to <paramref name="guiSlide"/> the shorter way round (forward at equal distance).</summary>
    public void ShowGuiSlide(GuiSlide? guiSlide)
    {
        if (moving || guiSlide == null || current == null || guiSlide == current) return;
        // Walks both ways from current at once, so the first hit is the shorter route. With 5
        // slides, going from 0 to 3 meets it backward at s = 2, giving -2; with 4 slides, 0 to 2
        // ties and the forward test wins with +2. A slide outside the ring is not found, and the
        // method returns before disabling any control.
        int dist = length;
        bool found = false;
        var fwd = current;
        var back = current;
        for (int s = 1; s <= length && !found; s++)
        {
            fwd = fwd?.Next;
            back = back?.Prev;
            if (fwd == guiSlide) { dist = s; found = true; }
            else if (back == guiSlide) { dist = -s; found = true; }
        }
        Log.Info("GuiSlider distance: " + dist);
        if (!found) return;
        SetControlActivity(false);
        MoveSteps(dist, () => SetControlActivity(true));
    }

    public void SetControlActivity(bool activity)
    {
        foreach (var b in GetComponentsInChildren<Button>()) b.interactable = activity;
        foreach (var t in GetComponentsInChildren<Toggle>()) t.interactable = activity;
        foreach (var f in GetComponentsInChildren<InputField>()) f.interactable = activity;
    }

    /// <summary>
    /// Centre-to-centre distance: neighbours 100 and 60 wide sit 80 apart, or one width of this
    /// object's own rect when useSlideWidth is off.
    /// </summary>
    private float Spacing(float slideDist) => useSlideWidth ? slideDist : parent?.rect.width ?? 0f;

    /// <summary>
    /// Current stays put and each following slide is placed from the one before it. Stopping after
    /// length - 1 slides keeps the walk from coming round and moving current itself.
    /// </summary>
    private void LayoutRight()
    {
        var s = current;
        if (s == null) return;
        for (int i = 0; i < length - 1; i++)
        {
            var next = s!.Next!;
            next.SetAnchoredPosition(new Vector2(s.AnchoredPosition.X + Spacing(next.GetDistToPrev()), s.AnchoredPosition.Y));
            s = next;
        }
    }

    private void LayoutLeft()
    {
        var s = current;
        if (s == null) return;
        for (int i = 0; i < length - 1; i++)
        {
            var prev = s!.Prev!;
            prev.SetAnchoredPosition(new Vector2(s.AnchoredPosition.X - Spacing(prev.GetDistToNext()), s.AnchoredPosition.Y));
            s = prev;
        }
    }

    private void Step(bool forward, EaseAnim ease, Action done)
    {
        // A refused step still calls done, otherwise the sequence waiting on it would stall.
        if (moving || current == null)
        {
            done();
            return;
        }
        moving = true;
        if (forward) LayoutRight(); else LayoutLeft();
        var target = forward ? current.Next! : current.Prev!;
        // Shifting every slide by this offset lands the target where current stood. With current
        // at 0 and target at 100, d is -100 and, at speed 1000, time is 0.1.
        var d = current.AnchoredPosition - target.AnchoredPosition;
        float time = speed > 0 ? d.Length() / speed : 0f;
        var group = new ParallelTween();
        foreach (var s in slides)
        {
            var slide = s;
            group.Add(cb => slide.Move(d, time, 0f, ease, cb));
        }
        group.Start(() =>
        {
            // Order matters: done may start the next step, which would be refused while moving is
            // set, and RaiseCurrent and ShowNavi compare against the new current.
            moving = false;
            current = target;
            RaiseCurrent();
            ShowNavi();
            done();
        });
    }

    /// <summary>k steps (negative: backward); only the last one eases.</summary>
    private void MoveSteps(int k, Action? callback)
    {
        if (moving || k == 0)
        {
            callback?.Invoke();
            return;
        }
        bool forward = k > 0;
        int steps = Math.Abs(k);
        var seq = new TweenSeq();
        for (int i = 0; i < steps; i++)
        {
            var ease = i == steps - 1 ? easeSlide : EaseAnim.EaseLinear;
            seq.Add(next => Step(forward, ease, next));
        }
        seq.OnComplete(callback);
        seq.Start();
    }

    private void RaiseCurrent()
    {
        foreach (var s in slides) s.SetCurrentEvent.Invoke(s == current);
    }

    private void ShowNavi()
    {
        foreach (var s in slides)
            if (s.navi.Exists() && s.navi!.activeSelf != (s == current)) s.navi.SetActive(s == current);
    }

    private IEnumerator Auto()
    {
        yield return new WaitForSeconds(0.5f);
        while (true)
        {
            if (autoScroll)
            {
                yield return new WaitForSeconds(changeTime);
                bool done = false;
                // Controls stay enabled during an automatic step; ShowGuiSlide ignores requests
                // while it runs. If a move is already under way, the callback fires at once, so
                // the wait ends and n still goes up.
                MoveSteps(1, () => done = true);
                yield return new WaitUntil(() => done);
                n++;
            }
            yield return WaitForEndOfFrame.Instance;
        }
    }
}
