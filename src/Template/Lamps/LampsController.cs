/*
 * Runs light patterns over a ring of lamps by switching and fading one overlay object per lamp.
 * Start makes sure overlays exist and starts Flashing, which reads lampFlash on each pass, so
 * callers change the pattern just by setting that field. Timed light-ups are tweens on the ring's
 * own scene object, which lets DisableAll, EnableAll and CancelTween stop them together. LampsRing
 * holds the timing and state; a subclass supplies the overlays and their colour.
 */
using System.Collections;
using Tovabell.Engine;

namespace Vornel;

public enum LampsFlash { Random = 0, All = 1, Sequence = 2, NoneEnabled = 3, NoneDisabled = 4 }

/// <summary>
/// A ring of lamps that lights in the pattern asked for in <see cref="lampFlash"/>. Each lamp has a
/// lit overlay; a light-up fades in over its first tenth, stays, and fades out over its last tenth.
/// A change of pattern always starts from every lamp off.
/// </summary>
public abstract class LampsRing : Component
{
    public const float SwitchWait = 0.02f;
    public const float Step = 0.05f;
    /// <summary>At most this many timed light-ups run at once in the random pattern.</summary>
    public const int MaxRandomLit = 5;

    public Sprite? lampOn;
    /// <summary>
    /// Counts timed light-ups only: EnableLamp raises it and its completion callback lowers it,
    /// while EnableAll leaves it alone. LitCount looks at the overlays instead.
    /// </summary>
    public int enabledCount;
    /// <summary>
    /// Nothing in the ring sets this back to false, so after CancelTween it must be cleared and
    /// Flashing started again before patterns run.
    /// </summary>
    public bool cancel;
    public LampsFlash lampFlash;
    public LampsFlash lampFlashOld;

    protected abstract int OverlayCount { get; }
    protected abstract SceneObject? OverlayObject(int i);
    /// <summary>
    /// Implementations must limit alpha to 0..1, because the fade formula in EnableLamp goes well
    /// above 1.
    /// </summary>
    protected abstract void SetAlpha(int i, float alpha);
    /// <summary>Makes the lit overlays when scene data gave none.</summary>
    protected abstract void BuildOverlays();

    public override void Start()
    {
        enabledCount = 0;
        // Comes before DisableAll so that newly built overlays are switched off too.
        if (OverlayCount == 0) BuildOverlays();
        DisableAll();
        StartRoutine(Flashing());
    }

    public override void OnDestroy() => CancelTween();

    public bool IndexOk(int i) => i >= 0 && i < OverlayCount;

    /// <summary>The number of lamps lit now (for displays and checks).</summary>
    public int LitCount
    {
        get
        {
            int n = 0;
            for (int i = 0; i < OverlayCount; i++) if (IsLit(i)) n++;
            return n;
        }
    }

    public bool IsLit(int i) => IndexOk(i) && OverlayObject(i) is { } o && o.Exists() && o.activeSelf;

    public void EnableLamp(int i, float lightDuration) => EnableLamp(i, lightDuration, null);

    public void EnableLamp(int i, float lightDuration, Action? completeCallBack)
    {
        if (!IndexOk(i) || OverlayObject(i) is not { } o || !o.Exists() || o.activeSelf)
        {
            // A missing or already lit lamp counts as done at once, so a caller waiting on the
            // callback isn't left hanging; a running light-up is not restarted.
            completeCallBack?.Invoke();
            return;
        }
        o.SetActive(true);
        enabledCount++;
        // A lightDuration of 1 takes 1.2 s in all. At t = 0.05 alpha is 0.5, at t = 0.5 it is 5,
        // which SetAlpha cuts to 1, and at t = 0.95 it is 0.5 again.
        SimpleTween.Value(sceneObject, 0f, 1f, 1.2f * lightDuration)
            .SetOnUpdate(t => SetAlpha(i, t <= 0.1f ? 10f * t : 10f * (1f - t)))
            .AddCompleteCallBack(() =>
            {
                SetAlpha(i, 0f);
                if (o.Exists()) o.SetActive(false);
                enabledCount--;
                completeCallBack?.Invoke();
            });
    }

    public void DisableAll()
    {
        // Cancelled first, or a running fade would write its own alpha over the values set below.
        SimpleTween.Cancel(sceneObject, true);
        for (int i = 0; i < OverlayCount; i++)
        {
            SetAlpha(i, 0f);
            if (OverlayObject(i) is { } o && o.Exists()) o.SetActive(false);
        }
    }

    public void EnableAll()
    {
        SimpleTween.Cancel(sceneObject, true);
        for (int i = 0; i < OverlayCount; i++)
        {
            SetAlpha(i, 1f);
            if (OverlayObject(i) is { } o && o.Exists()) o.SetActive(true);
        }
    }

    public void CancelTween()
    {
        cancel = true;
        SimpleTween.Cancel(sceneObject, true);
    }

    // A pattern's wait ends early when another pattern is asked for, so a switch shows at once.
    private WaitUntil Wait(float seconds)
    {
        float end = Time.time + seconds;
        // Each pattern must set lampFlashOld before calling this; otherwise the last condition
        // holds at once and the wait is skipped.
        return new WaitUntil(() => Time.time >= end || cancel || lampFlash != lampFlashOld);
    }

    /// <summary>The endless pattern routine; it ends only when <see cref="cancel"/> is set.</summary>
    public IEnumerator Flashing()
    {
        while (true)
        {
            if (cancel) yield break;
            if (lampFlash != lampFlashOld)
            {
                DisableAll();
                yield return new WaitForSeconds(SwitchWait);
            }
            switch (lampFlash)
            {
                case LampsFlash.Random:
                    lampFlashOld = LampsFlash.Random;
                    int lamp = Rng.Range(0, OverlayCount);
                    int d = Rng.Range(1, 4);
                    // If the drawn lamp is already lit, EnableLamp does nothing and this step
                    // passes without a new light.
                    if (enabledCount < MaxRandomLit) EnableLamp(lamp, d);
                    yield return Wait(Step);
                    break;
                case LampsFlash.All:
                    lampFlashOld = LampsFlash.All;
                    for (int i = 0; i < OverlayCount; i++) EnableLamp(i, 1f);
                    // Each light-up lasts 1.2 s, so the ring is dark for about 0.3 s and the lamps
                    // are off again when the next pass lights them.
                    yield return Wait(1.5f);
                    break;
                case LampsFlash.Sequence:
                    lampFlashOld = LampsFlash.Sequence;
                    for (int i = 0; i < OverlayCount; i++)
                    {
                        // Leaves only the for loop; the outer loop then stops or switches pattern.
                        if (cancel || lampFlash != LampsFlash.Sequence) break;
                        // Each lamp lasts 0.36 s while the next starts about 0.05 s later, so
                        // several neighbours overlap.
                        EnableLamp(i, 0.3f);
                        yield return Wait(Step);
                    }
                    yield return Wait(Step);
                    break;
                case LampsFlash.NoneEnabled:
                    // Tested before lampFlashOld is updated, so the lamps are lit once on entry
                    // and not on each pass.
                    if (lampFlashOld != LampsFlash.NoneEnabled) EnableAll();
                    lampFlashOld = lampFlash;
                    yield return Wait(Step);
                    break;
                case LampsFlash.NoneDisabled:
                    lampFlashOld = LampsFlash.NoneDisabled;
                    yield return Wait(Step);
                    break;
                default:
                    // An unlisted value leaves lampFlashOld as it was, so Wait would return at
                    // once; a fixed delay keeps the loop paced.
                    yield return new WaitForSeconds(Step);
                    break;
            }
        }
    }
}

/// <summary>The lamp ring of sprite lamps in the scene.</summary>
public sealed class LampsController : LampsRing
{
    /// <summary>
    /// Its order is the order Sequence runs in. If scene data fills it, BuildOverlays is not
    /// called.
    /// </summary>
    public List<SpriteRenderer> lampsOn = new();

    protected override int OverlayCount => lampsOn.Count;
    protected override SceneObject? OverlayObject(int i) => lampsOn[i].Exists() ? lampsOn[i].sceneObject : null;

    protected override void SetAlpha(int i, float alpha)
    {
        if (!IndexOk(i) || !lampsOn[i].Exists()) return;
        lampsOn[i].color = new Color(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
    }

    protected override void BuildOverlays()
    {
        // Gathered before any overlay is added, since the overlays are sprite renderers below the
        // same object.
        var lamps = GetComponentsInChildren<SpriteRenderer>(true);
        // Without a lit sprite the list stays empty and the patterns light nothing.
        if (lampOn == null) return;
        foreach (var lamp in lamps)
        {
            var o = new SceneObject(lamp.name + "On", lamp.sceneObject);
            o.transform.localPosition = default;
            o.transform.localScale = System.Numerics.Vector3.One;
            var r = o.AddComponent<SpriteRenderer>();
            r.sprite = lampOn;
            r.sortingLayerName = lamp.sortingLayerName;
            // One above the lamp in the same layer, so the overlay draws over it.
            r.sortingOrder = lamp.sortingOrder + 1;
            lampsOn.Add(r);
        }
    }
}
