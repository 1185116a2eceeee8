/*
 * Runs the opening and closing of a popup: PopUpsController calls FadeIn and FadeOut and passes a
 * callback for the end. Both go through Init for the object record and the options, cancel what is
 * still running, then pick an alpha, move or scale method by the direction's options. Its
 * completion passes through InDone or OutDone, which run the callback and then the event. The two
 * directions share state: alphaK tells a fade-out where the alpha stands, and startPosition tells
 * a move-out where the move-in began.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Brings a popup's panel in and takes it out again: alpha fade, move or scale, per direction as
/// its <see cref="WindowOpions"/> say. Every animation is one tween on the fader's own object.
/// </summary>
public sealed class GuiFader_v2 : Component
{
    public WindowOpions? winOptions;
    public RectTransform? backGround;
    public RectTransform? guiPanel;
    public RectTransform? guiMask;
    public readonly UIEvent completeCallback_in = new();
    public readonly UIEvent completeCallback_out = new();

    private bool initialised;
    /// <summary>
    /// One record for the background and the panel together, built by Init; null until then, hence
    /// the null-conditional calls.
    /// </summary>
    private FaderObjectsRec? fObjectR;
    /// <summary>
    /// Written by MoveIn and read by MoveOut for Position.AsIs, so that choice needs a move opening
    /// before it.
    /// </summary>
    private Vector3 startPosition;
    // Where the alpha fade stands (1 = every object at its own alpha), so a fade-out that cuts an
    // opening short starts from there.
    private float alphaK = 1f;

    public bool IsInitialised => initialised;

    /// <summary>
    /// A tween left running would go on calling into a destroyed popup. The cancelled animation's
    /// callback and event do not run.
    /// </summary>
    public override void OnDestroy() => SimpleTween.Cancel(sceneObject, false);

    /// <summary>
    /// Does nothing before the first FadeIn or FadeOut that reaches Init, as there is no record
    /// yet.
    /// </summary>
    public void SetInitState()
    {
        if (initialised) fObjectR?.SetInitState();
    }

    public void FadeIn(float tweenDelay, Action? completeCallBack)
    {
        // With nothing to animate the caller still gets its callback, at once and ignoring the
        // delay, so a popup waiting for it is not left half open. completeCallback_in is not
        // raised on this path.
        if (backGround == null && guiPanel == null)
        {
            completeCallBack?.Invoke();
            return;
        }
        Init();
        StopRunning();
        if (guiMask.Exists()) guiMask!.sceneObject.SetActive(true);
        if (guiPanel.Exists()) guiPanel!.sceneObject.SetActive(true);
        if (backGround.Exists()) backGround!.sceneObject.SetActive(true);
        var o = winOptions!;
        switch (o.inAnim)
        {
            case WinAnimType.Move:
                MoveIn(o.inMoveAnim, tweenDelay, o.inEase, completeCallBack);
                break;
            case WinAnimType.Scale:
                ScaleIn(o.inScaleAnim, tweenDelay, o.inEase, completeCallBack);
                break;
            default:
                // Any other kind fades, so the popup still opens.
                AlphaIn(o.inFadeAnim?.time ?? 0.2f, tweenDelay, o.inEase, completeCallBack);
                break;
        }
    }

    public void FadeOut(float tweenDelay, Action? completeCallBack)
    {
        if (backGround == null && guiPanel == null)
        {
            completeCallBack?.Invoke();
            return;
        }
        Init();
        // Closing cuts an opening short: its completion never runs, the close starts from where it got to.
        StopRunning();
        var o = winOptions!;
        switch (o.outAnim)
        {
            case WinAnimType.Move:
                MoveOut(o.outMoveAnim, tweenDelay, o.outEase, completeCallBack);
                break;
            case WinAnimType.Scale:
                ScaleOut(o.outScaleAnim, tweenDelay, o.outEase, completeCallBack);
                break;
            default:
                // Without fade options the time falls back to 0.2, as in FadeIn.
                AlphaOut(o.outFadeAnim?.time ?? 0.2f, tweenDelay, o.outEase, completeCallBack);
                break;
        }
    }

    /// <summary>
    /// The record is built once, from the objects assigned at the first call; a backGround or
    /// guiPanel assigned later is not in it. The options are checked at each call instead.
    /// </summary>
    private void Init()
    {
        if (!initialised)
        {
            if (backGround != null) fObjectR = new FaderObjectsRec(backGround.sceneObject);
            if (guiPanel != null)
            {
                var panelRec = new FaderObjectsRec(guiPanel.sceneObject);
                if (fObjectR != null) fObjectR.Add(panelRec);
                else fObjectR = panelRec;
            }
            initialised = true;
        }
        // Stands outside the guard so that options set to null between calls are replaced too;
        // FadeIn and FadeOut dereference winOptions right after this.
        winOptions ??= new WindowOpions();
    }

    /// <summary>
    /// Cancels by object, so no tween reference has to be kept. It must run before a new animation
    /// starts, or two tweens would write the same alpha, position or scale.
    /// </summary>
    private void StopRunning() => SimpleTween.Cancel(sceneObject, false);

    /// <summary>
    /// The caller's callback comes first: for a popup that is OnOpened, so the controls are
    /// unlocked and OpenEvent has been raised before listeners of completeCallback_in run.
    /// </summary>
    private void InDone(Action? cb)
    {
        cb?.Invoke();
        completeCallback_in.Invoke();
    }

    private void OutDone(Action? cb)
    {
        cb?.Invoke();
        completeCallback_out.Invoke();
    }

    /// <summary>
    /// Ends a move or scale closing. An alpha closing switches its objects off through the record
    /// instead.
    /// </summary>
    private void SwitchOff()
    {
        if (guiPanel.Exists()) guiPanel!.sceneObject.SetActive(false);
        if (backGround.Exists()) backGround!.sceneObject.SetActive(false);
        if (guiMask.Exists()) guiMask!.sceneObject.SetActive(false);
    }

    // ---- alpha ----

    private void AlphaIn(float time, float delay, EaseAnim ease, Action? cb)
    {
        // Applied now rather than at the first update, so the popup does not show at full alpha
        // while the delay runs.
        SetK(0f);
        SimpleTween.Value(sceneObject, 0f, 1f, time).SetDelay(delay).SetEase(ease)
            .SetOnUpdate(SetK)
            .AddCompleteCallBack(() => InDone(cb));
    }

    private void AlphaOut(float time, float delay, EaseAnim ease, Action? cb)
    {
        fObjectR?.SetActive(true);
        // An opening cut at 0.4 closes from 0.4 to 0, still over the full time. A popup that
        // opened by move or scale has alphaK at its initial 1 and fades from there. The clamp
        // brings a value such as 1.1 back to 1.
        float from = Math.Clamp(alphaK, 0f, 1f);
        SimpleTween.Value(sceneObject, from, 0f, time).SetDelay(delay).SetEase(ease)
            .SetOnUpdate(SetK)
            .AddCompleteCallBack(() =>
            {
                fObjectR?.SetActive(false);
                // The record covers backGround and guiPanel, so the mask is switched off
                // separately.
                if (guiMask.Exists()) guiMask!.sceneObject.SetActive(false);
                OutDone(cb);
            });
    }

    /// <summary>
    /// Change the alpha through this method: it keeps alphaK equal to what the objects were last
    /// given, which AlphaOut relies on.
    /// </summary>
    private void SetK(float k)
    {
        alphaK = k;
        fObjectR?.SetAlphaK(k);
    }

    // ---- move ----

    private RectTransform Root => rectTransform ?? guiPanel!;

    private void MoveIn(MoveAnim? anim, float delay, EaseAnim ease, Action? cb)
    {
        var panel = guiPanel;
        if (!panel.Exists())
        {
            InDone(cb);
            return;
        }
        anim ??= Missing(nameof(WindowOpions.inMoveAnim));
        var current = panel!.position;
        // A custom position means the mask's position if useMask is set and a mask exists, else
        // customPosition. When Place gives null the target is the current position: the panel
        // stays put, but the completion still comes after the delay and time.
        Vector3 target = anim.toPosition switch
        {
            Position.CustomPosition => anim.useMask && guiMask.Exists() ? guiMask!.position : anim.customPosition,
            _ => PopupGeometry.Place(anim.toPosition, Root, panel) ?? current,
        };
        startPosition = current;
        MoveTween(panel, current, target, anim.time, delay, ease, () => InDone(cb));
    }

    private void MoveOut(MoveAnim? anim, float delay, EaseAnim ease, Action? cb)
    {
        var panel = guiPanel;
        if (!panel.Exists())
        {
            OutDone(cb);
            return;
        }
        anim ??= Missing(nameof(WindowOpions.outMoveAnim));
        var current = panel!.position;
        // Unlike MoveIn, this ignores useMask and handles AsIs itself, going back to where the
        // opening started.
        Vector3 target = anim.toPosition switch
        {
            Position.CustomPosition => anim.customPosition,
            Position.AsIs => startPosition,
            _ => PopupGeometry.Place(anim.toPosition, Root, panel) ?? current,
        };
        MoveTween(panel, current, target, anim.time, delay, ease, () =>
        {
            // Switched off before OutDone, so the callback and the listeners find the objects
            // already inactive.
            SwitchOff();
            OutDone(cb);
        });
    }

    private void MoveTween(RectTransform panel, Vector3 from, Vector3 to, float time, float delay, EaseAnim ease, Action done)
    {
        SimpleTween.Value(sceneObject, from, to, time).SetDelay(delay).SetEase(ease)
            .SetOnUpdate(v => { if (panel.Exists()) panel.position = v; })
            .AddCompleteCallBack(done);
    }

    private MoveAnim Missing(string what)
    {
        Log.Error($"GuiFader_v2 on '{name}': no {what} options; using the defaults.");
        return new MoveAnim();
    }

    // ---- scale ----

    /// <summary>The panel's world size at a local scale of 1 (its corners divided by its own scale).</summary>
    private static Vector2 UnitSize(RectTransform panel)
    {
        var c = panel.GetWorldCorners();
        var s = panel.localScale;
        // Corners 0 and 2 are diagonal opposites, so their differences are width and height as
        // long as the panel is not rotated.
        float w = c[2].X - c[0].X, h = c[2].Y - c[0].Y;
        // A panel 300 wide at scale 1.5 gives 200. A zero scale gives 0 instead of a division by
        // zero, and the edge offsets computed from it are then 0 too.
        return new Vector2(s.X != 0 ? w / s.X : 0f, s.Y != 0 ? h / s.Y : 0f);
    }

    private void ScaleIn(ScaleAnim? anim, float delay, EaseAnim ease, Action? cb)
    {
        if (!guiPanel.Exists())
        {
            InDone(cb);
            return;
        }
        if (anim == null)
        {
            Log.Error($"GuiFader_v2 on '{name}': no inScaleAnim options; using the defaults.");
            anim = new ScaleAnim();
        }
        var panel = guiPanel!;
        var size = UnitSize(panel);
        float w = size.X, h = size.Y;
        // The opening ends at the scale the panel has on entry, so it must stand at its full scale
        // when this is called.
        var S = panel.localScale;
        var p = panel.position;
        Vector3 start;
        Action<Vector3> follow = _ => { };
        switch (anim.scaleType)
        {
            case ScaleType.CenterXY: start = Vector3.Zero; break;
            // Named for the axis that keeps its scale: X stays at S.X while Y grows from 0.
            // CenterY is the reverse.
            case ScaleType.CenterX: start = new Vector3(S.X, 0, 0); break;
            case ScaleType.CenterY: start = new Vector3(0, S.Y, 0); break;
            case ScaleType.Top:
                // From here p is the top edge, not the centre, and follow captures that value.
                // With h 200, scale 1 and the centre at 0, p.Y is 100; the centre then goes 100,
                // 50, 0 as v.Y goes 0, 0.5, 1, so the top edge stays at 100. This takes position
                // to be the panel's centre.
                panel.position = p = new Vector3(p.X, p.Y + h * S.Y / 2f, p.Z);
                start = new Vector3(S.X, 0, 0);
                follow = v => SetY(panel, p.Y - h * v.Y / 2f);
                break;
            case ScaleType.Bottom:
                panel.position = p = new Vector3(p.X, p.Y - h * S.Y / 2f, p.Z);
                start = new Vector3(S.X, 0, 0);
                follow = v => SetY(panel, p.Y + h * v.Y / 2f);
                break;
            case ScaleType.Left:
                // The same on the X axis: width 200 centred on 0 puts p.X at -100, and at v.X 0.5
                // the centre is at -50 with the left edge still at -100.
                panel.position = p = new Vector3(p.X - w * S.X / 2f, p.Y, p.Z);
                start = new Vector3(0, S.Y, 0);
                follow = v => SetX(panel, p.X + w * v.X / 2f);
                break;
            case ScaleType.Right:
                panel.position = p = new Vector3(p.X + w * S.X / 2f, p.Y, p.Z);
                start = new Vector3(0, S.Y, 0);
                follow = v => SetX(panel, p.X - w * v.X / 2f);
                break;
            // Tweens from S to S: nothing moves, but the completion still arrives on time.
            default: start = S; break;
        }
        // The first frame already shows the start, not the full panel.
        panel.localScale = start;
        follow(start);
        SimpleTween.Value(sceneObject, start, S, anim.time).SetDelay(delay).SetEase(ease)
            .SetOnUpdate(v =>
            {
                if (!panel.Exists()) return;
                panel.localScale = v;
                follow(v);
            })
            .AddCompleteCallBack(() => InDone(cb));
    }

    private void ScaleOut(ScaleAnim? anim, float delay, EaseAnim ease, Action? cb)
    {
        if (!guiPanel.Exists())
        {
            OutDone(cb);
            return;
        }
        if (anim == null)
        {
            Log.Error($"GuiFader_v2 on '{name}': no outScaleAnim options; using the defaults.");
            anim = new ScaleAnim();
        }
        var panel = guiPanel!;
        var size = UnitSize(panel);
        float w = size.X, h = size.Y;
        // The closing starts from the present scale, so an opening cut short shrinks from the size
        // it had reached.
        var S0 = panel.localScale;
        var p = panel.position;
        Vector3 end;
        Action<Vector3> follow = _ => { };
        switch (anim.scaleType)
        {
            case ScaleType.CenterXY: end = Vector3.Zero; break;
            case ScaleType.CenterX: end = new Vector3(S0.X, 0, 0); break;
            case ScaleType.CenterY: end = new Vector3(0, S0.Y, 0); break;
            case ScaleType.Top:
                end = new Vector3(S0.X, 0, 0);
                // Here p stays the centre, and follow adds half the height lost so far. With h
                // 200, S0.Y 0.4 and the centre at 60, the top edge is at 100; at v.Y 0 the centre
                // is 60 + 100 * 0.4 = 100, on that edge.
                follow = v => SetY(panel, p.Y + h / 2f * (S0.Y - v.Y));
                break;
            case ScaleType.Bottom:
                end = new Vector3(S0.X, 0, 0);
                follow = v => SetY(panel, p.Y - h / 2f * (S0.Y - v.Y));
                break;
            case ScaleType.Left:
                end = new Vector3(0, S0.Y, 0);
                follow = v => SetX(panel, p.X - w / 2f * (S0.X - v.X));
                break;
            case ScaleType.Right:
                end = new Vector3(0, S0.Y, 0);
                follow = v => SetX(panel, p.X + w / 2f * (S0.X - v.X));
                break;
            default: end = S0; break;
        }
        SimpleTween.Value(sceneObject, S0, end, anim.time).SetDelay(delay).SetEase(ease)
            .SetOnUpdate(v =>
            {
                if (!panel.Exists()) return;
                follow(v);
                panel.localScale = v;
            })
            .AddCompleteCallBack(() =>
            {
                SwitchOff();
                OutDone(cb);
            });
    }

    /// <summary>
    /// Replaces one coordinate and reads the others afresh, so follow leaves the other axes as they
    /// are.
    /// </summary>
    private static void SetY(RectTransform t, float y)
    {
        var p = t.position;
        t.position = new Vector3(p.X, y, p.Z);
    }

    private static void SetX(RectTransform t, float x)
    {
        var p = t.position;
        t.position = new Vector3(x, p.Y, p.Z);
    }
}
