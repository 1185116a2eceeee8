/*
 * Pulses the colours of text and sprite renderers with a repeating tween. ColorFlasher records
 * each renderer's colour on construction, and every later colour is computed from that record, so
 * repeated pulses do not drift. The Flashing methods pass a colour rule to Pulse, whose tween
 * feeds a changing factor to UpdateColor; Cancel stops it and writes the recorded colours back.
 * FlashColorComponent gathers the renderers in Start and wraps one such flasher.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Makes a group of renderers pulse endlessly, in alpha or between two colours, with one cycled
/// tween on its owner, and gives them their own colours back when cancelled.
/// </summary>
public sealed class ColorFlasher
{
    private readonly Dictionary<TextMesh, Color> rendTM = new();
    private readonly Dictionary<Text, Color> rendT = new();
    private readonly Dictionary<SpriteRenderer, Color> rendS = new();
    private readonly Dictionary<Image, Color> rendI = new();
    private readonly SceneObject? owner;
    private readonly float period;
    private readonly bool useTM, useT, useS, useI;

    /// <summary>
    /// Colours are read here once, so a change made to a renderer later is overwritten by the next
    /// pulse or Cancel. A missing array counts as empty.
    /// </summary>
    public ColorFlasher(SceneObject? owner, TextMesh[]? textMeshes, Text[]? texts, SpriteRenderer[]? sprites, Image[]? images, float period)
    {
        this.owner = owner;
        this.period = period;
        foreach (var r in textMeshes ?? Array.Empty<TextMesh>()) if (r.Exists()) rendTM[r] = r.color;
        foreach (var r in texts ?? Array.Empty<Text>()) if (r.Exists()) rendT[r] = r.color;
        foreach (var r in sprites ?? Array.Empty<SpriteRenderer>()) if (r.Exists()) rendS[r] = r.color;
        foreach (var r in images ?? Array.Empty<Image>()) if (r.Exists()) rendI[r] = r.color;
        useTM = rendTM.Count > 0;
        useT = rendT.Count > 0;
        useS = rendS.Count > 0;
        useI = rendI.Count > 0;
    }

    /// <summary>
    /// Scales the recorded alpha, not the current one: 0.8 fades to 0 and returns to 0.8.
    /// </summary>
    public void FlashingAlpha() => Pulse((c, k) => c.WithAlpha(c.a * k));

    public void Flashing(Func<Color, float, Color> getColor) => Pulse(getColor);

    /// <summary>
    /// Ignores the recorded colours. As the factor begins at 1, the pulse opens on end and reaches
    /// start at half the period.
    /// </summary>
    public void Flashing(Color start, Color end)
        => Pulse((_, k) => new Color(start.r + (end.r - start.r) * k, start.g + (end.g - start.g) * k,
            start.b + (end.b - start.b) * k, start.a + (end.a - start.a) * k));

    /// <summary>Stops the pulse (every tween of the owner, without completion) and restores the colours.</summary>
    public void Cancel()
    {
        // The tween goes first, so that no later step can paint over the restored colours.
        SimpleTween.Cancel(owner, false);
        UpdateColor(1f, (c, _) => c);
    }

    /// <summary>
    /// Renderers that have gone since construction fail the Exists check and are passed over. The
    /// multiplier goes to the rule as it is, without clamping.
    /// </summary>
    public void UpdateColor(float multiplier, Func<Color, float, Color>? getColor)
    {
        if (getColor == null) return;
        if (useTM) foreach (var (r, c) in rendTM) if (r.Exists()) r.color = getColor(c, multiplier);
        if (useT) foreach (var (r, c) in rendT) if (r.Exists()) r.color = getColor(c, multiplier);
        if (useS) foreach (var (r, c) in rendS) if (r.Exists()) r.color = getColor(c, multiplier);
        if (useI) foreach (var (r, c) in rendI) if (r.Exists()) r.color = getColor(c, multiplier);
    }

    // k = (cos v + 1) / 2 over one turn: 1 at the start, 0 at half the period, 1 again.
    private void Pulse(Func<Color, float, Color> rule)
    {
        // Ends a running pulse first, so that two tweens never write to the same renderers by
        // turns.
        Cancel();
        // The range is one full turn and both ends give factor 1, so the repeats join without a
        // jump; a quarter of the way in, the factor is 0.5.
        SimpleTween.Value(owner, 0f, 6.2831855f, period)
            .SetCycled()
            .SetOnUpdate(v => UpdateColor((MathF.Cos(v) + 1f) / 2f, rule));
    }
}

/// <summary>Flashes its own renderers (or its children's) from one colour to another.</summary>
public sealed class FlashColorComponent : Component
{
    public Color fromColor = new(1, 1, 1, 1);
    public Color toColor = new(1, 0, 0, 1);
    public bool flashChildren;
    public float period = 1f;
    public bool flashAtStart;
    /// <summary>
    /// Null until Start has run; until then StartFlashing and Cancel do nothing.
    /// </summary>
    public ColorFlasher? cF;

    public override void Start()
    {
        TextMesh[] tm; Image[] im; SpriteRenderer[] sr; Text[] tx;
        if (flashChildren)
        {
            tm = GetComponentsInChildren<TextMesh>(true);
            im = GetComponentsInChildren<Image>(true);
            sr = GetComponentsInChildren<SpriteRenderer>(true);
            tx = GetComponentsInChildren<Text>(true);
        }
        else
        {
            tm = GetComponents<TextMesh>();
            im = GetComponents<Image>();
            sr = GetComponents<SpriteRenderer>();
            tx = GetComponents<Text>();
        }
        // The period is fixed here, while fromColor and toColor are read at each StartFlashing, so
        // only changes to those two take effect on the next flash.
        cF = new ColorFlasher(sceneObject, tm, tx, sr, im, period);
        if (flashAtStart) StartFlashing();
    }

    public void StartFlashing() => cF?.Flashing(fromColor, toColor);

    public void Cancel() => cF?.Cancel();
}
