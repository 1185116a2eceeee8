/*
 * Draws a pay line in one of three forms: a strip, a row of dots, or stretched gradient sprites
 * with round corners. In each form Create builds the visuals from WorldPoints, stores their
 * unfaded colours in a list that runs in step with the renderer list, and leaves the line hidden.
 * Flashing and restoring both work from those stored colours, so Create has to come first.
 * LineBurn sets burnCancel and goes through LineRenderBurn.Restart, which hides the line and may
 * start a routine; that routine polls the flag and the line's selection between waits. The solid
 * and gradient forms share one burn routine, while the dotted form has its own.
 */
using System.Collections;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>Flashing shared by the line renderers: one fade out and in per second, for ever.</summary>
internal static class LineFlash
{
    public const float Period = 1f;

    public static void Start(SceneObject owner, Action<float> applyAlphaFactor)
    {
        // Two tweens on one owner would both write the same colours, so the earlier one is
        // cancelled before a new one starts.
        SimpleTween.Cancel(owner, false);
        // The angle runs from 0 to 2π and (cos v + 1) / 2 turns it into a factor: 1 at 0, 0.5 at
        // π/2, 0 at π and 1 again at 2π. Start and end agree, so the cycle repeats without a jump.
        SimpleTween.Value(owner, 0f, 2f * MathF.PI, Period).SetCycled()
            .SetOnUpdate(v => applyAlphaFactor((MathF.Cos(v) + 1f) / 2f));
    }

    /// <summary>
    /// Scales only the alpha. Callers pass the stored colour rather than the one on screen,
    /// otherwise the fades would multiply up and the line would never return to full strength.
    /// </summary>
    public static Color Faded(Color c, float k) => new(c.r, c.g, c.b, c.a * k);

    /// <summary>Flashes sprite lines from their own colours, or puts the colours back.</summary>
    public static void Sprites(SceneObject owner, bool flashing, List<SpriteRenderer> rend, List<Color> colors)
    {
        if (flashing)
        {
            // The callback captures the two lists passed in, so a flash that is already running
            // keeps using them even if the renderer's fields are later given new lists.
            Start(owner, k =>
            {
                for (int i = 0; i < rend.Count; i++)
                    if (rend[i].Exists()) rend[i].color = Faded(colors[i], k);
            });
            return;
        }
        // Cancelling can leave the sprites at some half-faded alpha, so the stored colours are
        // written back afterwards.
        SimpleTween.Cancel(owner, false);
        for (int i = 0; i < rend.Count && i < colors.Count; i++)
            if (rend[i].Exists()) rend[i].color = colors[i];
    }
}

/// <summary>Draws the line as a strip, with an optional wider translucent strip behind it.</summary>
public sealed class SolidLineRenderer : SlotLineRenderer
{
    /// <summary>
    /// 15 steps of 0.07 s keep the line lit for about 1.05 s. LineRenderBurn.Run uses both
    /// constants, so changing them also changes the gradient line's burn.
    /// </summary>
    public const int BurnSteps = 15;
    public const float BurnStep = 0.07f;

    public float width = 0.15f;
    public bool useBehColor = true;
    public int sortingOrder;
    public LineRenderer? addLineRenderer;
    public int sortingLayerID;
    public LineRenderer? lineRenderer;
    /// <summary>
    /// Written by each LineBurn call and read by the running routine through a delegate, which is
    /// how a burn is called off without stopping its routine.
    /// </summary>
    public bool burnCancel;
    public List<LineRenderer> rend = new();
    /// <summary>
    /// Two entries per renderer in rend: the start colour of renderer i at 2 * i and its end colour
    /// at 2 * i + 1.
    /// </summary>
    public List<Color> colors = new();

    /// <summary>
    /// The routine last started, kept so that the next burn can stop it. It is not cleared when the
    /// routine ends by itself.
    /// </summary>
    private Routine? burn;

    public override void Create(LinesController? linesController, LineBehavior? lineBehavior)
    {
        base.Create(linesController, lineBehavior);
        var points = WorldPoints();
        lineRenderer = GetComponent<LineRenderer>() ?? sceneObject.AddComponent<LineRenderer>();
        lineRenderer.useWorldSpace = true;
        lineRenderer.startWidth = lineRenderer.endWidth = width;
        // The colour has to be settled here, because the backing strip and the stored flash
        // colours are both taken from it below. With useBehColor off, the renderer keeps the
        // colour it already has.
        if (useBehColor && lineBehavior != null) lineRenderer.startColor = lineRenderer.endColor = lineBehavior.lineInfoColor;
        lineRenderer.sortingOrder = sortingOrder + GetNextAddSortingOrder();
        lineRenderer.sortingLayerID = sortingLayerID;
        lineRenderer.SetPositions(points);
        if (addLineRenderer.Exists())
        {
            addLineRenderer.useWorldSpace = true;
            // The extra 0.1 is shared by both sides, so a 0.15 strip gets a 0.25 backing that
            // shows 0.05 on each edge.
            addLineRenderer.startWidth = addLineRenderer.endWidth = width + 0.1f;
            var c = lineRenderer.startColor;
            addLineRenderer.startColor = addLineRenderer.endColor = new Color(c.r, c.g, c.b, 0.3f);
            // One order lower keeps the wider strip behind the main one; SetLineRenderOrder keeps
            // the same gap.
            addLineRenderer.sortingOrder = lineRenderer.sortingOrder - 1;
            addLineRenderer.sortingLayerID = sortingLayerID;
            addLineRenderer.SetPositions(points);
        }
        rend = new List<LineRenderer> { lineRenderer };
        if (addLineRenderer.Exists()) rend.Add(addLineRenderer);
        // Recorded only after both strips have their final colours, so the backing flashes from
        // its own alpha of 0.3, for example down to 0.15 at a factor of 0.5.
        colors = new List<Color>();
        foreach (var r in rend)
        {
            colors.Add(r.startColor);
            colors.Add(r.endColor);
        }
        SetLineVisible(false);
    }

    public override void LineFlashing(bool flashing)
    {
        if (flashing)
        {
            // Unlike LineFlash.Sprites, this callback reads the rend and colors fields on each
            // update, so the two must stay in step while a flash runs.
            LineFlash.Start(sceneObject, k =>
            {
                for (int i = 0; i < rend.Count; i++)
                {
                    if (!rend[i].Exists()) continue;
                    rend[i].startColor = LineFlash.Faded(colors[2 * i], k);
                    rend[i].endColor = LineFlash.Faded(colors[2 * i + 1], k);
                }
            });
            return;
        }
        SimpleTween.Cancel(sceneObject, false);
        for (int i = 0; i < rend.Count; i++)
        {
            if (!rend[i].Exists()) continue;
            rend[i].startColor = colors[2 * i];
            rend[i].endColor = colors[2 * i + 1];
        }
    }

    public override void LineBurn(bool burn, float burnDelay, Action? completeCallBack)
    {
        // Set before Restart so that a new routine never sees a stale cancel. With burn false the
        // routine is not stopped: it notices the flag at its next check, ends, and calls the
        // callback it was started with.
        burnCancel = !burn;
        this.burn = LineRenderBurn.Restart(this, this.burn, burn, SetLineVisible, () => LineRenderBurn.Run(this, burnDelay, () => burnCancel, SetLineVisible, completeCallBack), completeCallBack);
    }

    public override void SetLineVisible(bool visible)
    {
        // Switches the renderer components and not the scene object. The main strip sits on this
        // very object, and Restart refuses to burn while that is inactive.
        if (lineRenderer.Exists()) lineRenderer.enabled = visible;
        if (addLineRenderer.Exists()) addLineRenderer.enabled = visible;
    }

    public void SetLineRenderOrder(int order)
    {
        if (lineRenderer.Exists()) lineRenderer.sortingOrder = order;
        if (addLineRenderer.Exists()) addLineRenderer.sortingOrder = order - 1;
    }
}

/// <summary>The burn of the solid and gradient lines: lit for about a second, unless cancelled or deselected.</summary>
internal static class LineRenderBurn
{
    /// <summary>Hides the line and, for a burn, runs <paramref name="routine"/> in place of the one running; the routine now running.</summary>
    public static Routine? Restart(SlotLineRenderer r, Routine? running, bool burn, Action<bool> setVisible, Func<IEnumerator> routine, Action? complete)
    {
        // Hidden on every path: a cancelled burn goes dark at once, and a new one stays dark
        // through its delay.
        setVisible(false);
        // The handle is handed back unchanged, so a later burn can still stop a routine that has
        // not yet noticed the cancel.
        if (!burn) return running;
        // LineBurn has just cleared the cancel flag, so an older routine would carry on beside the
        // new one if it were not stopped here. Being stopped, it does not reach its own completion
        // call.
        if (running != null) r.StopRoutine(running);
        // An inactive object gets no routine. The completion is called straight away, before
        // LineBurn returns, so a caller waiting for it is not left hanging.
        if (!r.sceneObject.activeInHierarchy)
        {
            complete?.Invoke();
            return null;
        }
        return r.StartRoutine(routine());
    }

    public static IEnumerator Run(SlotLineRenderer r, float delay, Func<bool> cancelled, Action<bool> setVisible, Action? complete)
    {
        // A negative delay counts as zero.
        yield return new WaitForSeconds(Math.Max(0f, delay));
        setVisible(true);
        for (int i = 0; i < SolidLineRenderer.BurnSteps; i++)
        {
            // Checked before each step, so a cancel or deselection takes effect within about one
            // step. If it came during the delay, the line is shown and hidden again without a wait
            // in between.
            if (cancelled() || r.lineBehavior == null || !r.lineBehavior.IsSelected) break;
            yield return new WaitForSeconds(SolidLineRenderer.BurnStep);
        }
        setVisible(false);
        // Reached after a full burn and after one cut short alike, so the callback does not tell
        // the two apart.
        complete?.Invoke();
    }
}

/// <summary>Draws the line as a row of dots about <see cref="dotDistance"/> apart, one on every corner.</summary>
public sealed class DotLineRenderer : SlotLineRenderer
{
    /// <summary>
    /// Dots switched per resume of the burn: ten dots go in groups of 3, 3, 3 and 1.
    /// </summary>
    public const int BurnGroup = 3;
    public const float BurnPause = 1.5f;

    public Sprite? dotSprite;
    public int sortingOrder;
    public float dotDistance = 2f;
    public int sortingLayerID;
    public bool burnCancel;
    public List<SpriteRenderer> rend = new();
    public List<Color> colors = new();

    private Routine? burn;

    public override void Create(LinesController? linesController, LineBehavior? lineBehavior)
    {
        base.Create(linesController, lineBehavior);
        var points = WorldPoints();
        // Fewer than two points give null, which becomes an empty list so that the loops over rend
        // need no null check.
        rend = CreateDotLine(points, dotSprite, sortingLayerID, sortingOrder, dotDistance, false) ?? new List<SpriteRenderer>();
        if (rend.Count > 0)
        {
            colors = rend.Select(d => d.color).ToList();
            SetLineVisible(false);
        }
    }

    public List<SpriteRenderer>? CreateDotLine(IReadOnlyList<Vector3>? positions, Sprite? sprite, int sortingLayerID, int sortingOrder, float distance, bool setActive)
    {
        if (positions == null || positions.Count < 2) return null;
        var dots = new List<SpriteRenderer>();
        // Each segment adds its own start dot and only the last one adds its end, so a corner
        // shared by two segments gets one dot. Three points give three corner dots plus those in
        // between.
        for (int i = 0; i + 1 < positions.Count; i++)
            CreateDotLine(dots, sprite, positions[i], positions[i + 1], sortingLayerID, sortingOrder, distance, true, i + 2 == positions.Count);
        foreach (var d in dots) d.sceneObject.SetActive(setActive);
        return dots;
    }

    public void CreateDotLine(List<SpriteRenderer> dList, Sprite? sprite, Vector3 start, Vector3 end, int sortingLayerID, int sortingOrder,
        float dist, bool createStartPoint, bool createEndPoint)
    {
        if (createStartPoint) dList.Add(Dot(sprite, start, sortingLayerID, sortingOrder));
        float len = Vector3.Distance(start, end);
        // Coinciding points get no inner dots, and skipping them avoids stacking dots on one spot;
        // the requested end dots are still made.
        if (len != 0f)
        {
            // a distance of zero or less would ask for endless dots; one dot per unit is the most
            float d = dist > 0f ? dist : 1f;
            // The count includes both ends and is rounded so that the spacing comes out even. A
            // length of 5 at distance 2 gives 3.5, rounded to 4 dots, 3 steps and 2 inner dots
            // about 1.67 apart. A length of 3 gives 2.5, which rounds to the even 2 and so has no
            // inner dot. The count is at least 2, so steps is never zero.
            float count = len > d ? len / d + 1f : 2f;
            int n = (int)Math.Round(count, MidpointRounding.ToEven);
            int steps = n - 1;
            for (int k = 1; k < steps; k++) dList.Add(Dot(sprite, start + (end - start) * k / steps, sortingLayerID, sortingOrder));
        }
        if (createEndPoint) dList.Add(Dot(sprite, end, sortingLayerID, sortingOrder));
    }

    private SpriteRenderer Dot(Sprite? sprite, Vector3 at, int layer, int order)
    {
        var o = Creator.CreateSpriteAtPosition(transform, sprite, at, order, null, null);
        var sr = o.GetComponent<SpriteRenderer>()!;
        sr.sortingLayerID = layer;
        return sr;
    }

    public override void LineFlashing(bool flashing) => LineFlash.Sprites(sceneObject, flashing, rend, colors);

    public override void LineBurn(bool burn, float burnDelay, Action? completeCallBack)
    {
        burnCancel = !burn;
        // Shares the restart rules of the other renderers but runs its own routine, which switches
        // the dots in groups.
        this.burn = LineRenderBurn.Restart(this, this.burn, burn, SetLineVisible, () => Burn(burnDelay, completeCallBack), completeCallBack);
    }

    private bool Selected => lineBehavior != null && lineBehavior.IsSelected;

    private IEnumerator Burn(float delay, Action? complete)
    {
        yield return new WaitForSeconds(Math.Max(0f, delay));
        // Nothing has been lit yet, so an unselected or empty line completes without the pause
        // that ends a pass.
        if (!Selected || rend.Count == 0)
        {
            complete?.Invoke();
            yield break;
        }
        // Restart has hidden the dots, so the first pass switches them on from the line's start
        // and the second, if reached, switches them off in the same order.
        for (int pass = 0; pass < 2; pass++)
        {
            if (!Selected || burnCancel) break;
            int i = 0;
            while (true)
            {
                // Tested before each group, so no dot is toggled after a cancel. The pause follows
                // a full pass and a broken one alike, which means completion comes about 1.5 s
                // after either.
                if (i >= rend.Count || burnCancel || !Selected)
                {
                    yield return new WaitForSeconds(BurnPause);
                    break;
                }
                // k limits the group and i walks the whole line, so the last group may be shorter.
                // Since this flips the current state, a pass gives the right picture only if the
                // dots start out all alike.
                for (int k = 0; k < BurnGroup && i < rend.Count; k++, i++)
                    if (rend[i].Exists()) rend[i].sceneObject.SetActive(!rend[i].sceneObject.activeSelf);
                yield return null;
            }
        }
        complete?.Invoke();
    }

    public override void SetLineVisible(bool visible)
    {
        foreach (var d in rend)
            if (d.Exists()) d.sceneObject.SetActive(visible);
    }

    public void SetLineRenderOrder(int order)
    {
        foreach (var d in rend)
            if (d.Exists()) d.sortingOrder = order;
    }
}

/// <summary>Draws each segment as a stretched gradient strip and every corner as a round gradient dot.</summary>
public sealed class GradientLineRenderer : SlotLineRenderer
{
    public const int LineTextureWidth = 4096, LineTextureHeight = 16, DotTextureSize = 32;
    /// <summary>
    /// At this scale the 4096-pixel texture covers 40.96 units before it has to be stretched, and a
    /// 32-pixel dot is 0.32 units across.
    /// </summary>
    public const float PixelsPerUnit = 100f;

    public ColorGradient? gradient;
    public Texture? lineTexture;
    public Texture? dotTexture;
    public int sortingOrder;
    public int sortingLayerID;
    public bool burnCancel;
    public List<SpriteRenderer> rend = new();
    public SpriteRenderer[] lSRs = Array.Empty<SpriteRenderer>();
    public List<SpriteRenderer> dSRs = new();
    public Sprite? dotSprite;
    public Sprite[] lineSprites = Array.Empty<Sprite>();
    public List<Color> colors = new();

    private static readonly PerWorld<Texture?> ProcTexture = new();

    /// <summary>The segment texture made once and shared by every gradient line.</summary>
    public static Texture? procLineTexture { get => ProcTexture.Value; set => ProcTexture.Value = value; }

    private Routine? burn;

    public override void Create(LinesController? linesController, LineBehavior? lineBehavior)
    {
        base.Create(linesController, lineBehavior);
        var g = gradient ?? new ColorGradient((0f, Color.white), (1f, Color.white));
        if (lineTexture == null)
        {
            // The first line to get here fills the shared texture from its own gradient. A line
            // that must look different needs its own lineTexture; the dot texture below is made
            // per renderer.
            procLineTexture ??= CreateLinearGradientTexture(g, null);
            lineTexture = procLineTexture;
        }
        dotTexture ??= CreateRadialGradientTexture(g, null);

        var world = WorldPoints();
        var local = world.Select(transform.InverseTransformPoint).ToList();
        // A single point gives no segments but still gets its dot.
        int segments = Math.Max(0, local.Count - 1);
        lineSprites = new Sprite[segments];
        lSRs = new SpriteRenderer[segments];
        float yScale = transform.lossyScale.Y;
        bool clamped = false;
        for (int i = 0; i < segments; i++)
        {
            var d = local[i + 1] - local[i];
            float len = d.Length();
            // the texture is the same all along its length, so a segment longer than it is the
            // longest cut stretched; a zero-length one is a one-pixel cut squeezed to nothing
            int px = (int)(len * PixelsPerUnit);
            // Whole pixels are cut and the lost fraction goes into the stretch. A length of 0.256
            // is 25.6 pixels, so 25 are cut and stretched by 1.024; a length of 50 is 5000 pixels,
            // so 4096 are cut and stretched by about 1.22.
            int cut = Math.Clamp(px, 1, lineTexture.Width);
            if (px > lineTexture.Width) clamped = true;
            float stretch = len * PixelsPerUnit / cut;
            // The pivot is the middle of the left edge, so a sprite placed on the segment's first
            // point reaches towards the second.
            lineSprites[i] = new Sprite(lineTexture, new RectInt(0, 0, cut, lineTexture.Height), new Vector2(0f, 0.5f), PixelsPerUnit, "segment");
            var o = Creator.CreateSpriteAtPosition(null, lineSprites[i], world[i], sortingOrder, null, null);
            var sr = o.GetComponent<SpriteRenderer>()!;
            sr.sortingLayerID = sortingLayerID;
            o.transform.localScale = new Vector3(stretch, yScale, 1f);
            // The angle is measured in this object's local plane, with (1, 1) giving 45 degrees,
            // and is then combined with the object's own rotation. A zero-length segment gives
            // angle 0.
            o.transform.rotation = transform.rotation * MathUtil.FromZ(MathF.Atan2(d.Y, d.X) * MathUtil.Rad2Deg);
            o.SetParent(sceneObject, true);
            lSRs[i] = sr;
        }
        // Reported once per Create, however many segments are too long.
        if (clamped)
            Log.Warning($"Gradient line '{lineBehavior?.name}': a segment is longer than its {lineTexture.Width}-pixel texture; it is drawn stretched.");

        dotSprite = new Sprite(dotTexture, null, new Vector2(0.5f, 0.5f), PixelsPerUnit, "dot");
        dSRs = new List<SpriteRenderer>();
        foreach (var p in world)
        {
            // One order above the segments, so the round dots cover the joints between strips.
            var o = Creator.CreateSpriteAtPosition(null, dotSprite, p, sortingOrder + 1, null, null);
            var sr = o.GetComponent<SpriteRenderer>()!;
            sr.sortingLayerID = sortingLayerID;
            o.SetParent(sceneObject, true);
            o.transform.localRotation = Quaternion.Identity;
            dSRs.Add(sr);
        }
        // Dots first, then segments. The colours are taken from this joined list, so index i means
        // the same sprite in both.
        rend = dSRs.Concat(lSRs).ToList();
        colors = rend.Select(r => r.color).ToList();
        SetLineVisible(false);
    }

    public static Texture CreateLinearGradientTexture(ColorGradient? gradient, Texture? texture)
    {
        Log.Info("Create procedural texture");
        texture?.ReleaseGpu();
        var g = gradient ?? new ColorGradient((0f, Color.white), (1f, Color.white));
        int w = LineTextureWidth, h = LineTextureHeight;
        var px = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Each row has a single colour. Dividing by 15 maps rows 0 to 15 onto 0 to 1, which
            // ties this line to a texture height of 16.
            var c = g.Evaluate(y / 15f).ToColor32();
            for (int x = 0; x < w; x++)
            {
                int o = (y * w + x) * 4;
                px[o] = c.r; px[o + 1] = c.g; px[o + 2] = c.b; px[o + 3] = c.a;
            }
        }
        var t = new Texture(w, h, px) { Name = "line gradient", Filter = TextureFilter.Bilinear };
        Log.Info("line procedural texture created");
        return t;
    }

    public static Texture CreateRadialGradientTexture(ColorGradient? gradient, Texture? texture)
    {
        // The texture passed in is only released, not drawn into; the result is a new one.
        texture?.ReleaseGpu();
        var g = gradient ?? new ColorGradient((0f, Color.white), (1f, Color.white));
        int n = DotTextureSize;
        var px = new byte[n * n * 4];
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float r = MathF.Sqrt((x - 16f) * (x - 16f) + (y - 16f) * (y - 16f));
                // Distance is taken from (16, 16), so the corner at (0, 0) is about 22.6 away and
                // becomes transparent. Those pixels are white with zero alpha, which keeps
                // bilinear filtering from mixing a dark fringe into the rim.
                var c = r > 16f ? new Color32(255, 255, 255, 0) : g.Evaluate(r / 15f).ToColor32();
                int o = (y * n + x) * 4;
                px[o] = c.r; px[o + 1] = c.g; px[o + 2] = c.b; px[o + 3] = c.a;
            }
        return new Texture(n, n, px) { Name = "dot gradient", Filter = TextureFilter.Bilinear };
    }

    public override void LineFlashing(bool flashing) => LineFlash.Sprites(sceneObject, flashing, rend, colors);

    public override void LineBurn(bool burn, float burnDelay, Action? completeCallBack)
    {
        burnCancel = !burn;
        this.burn = LineRenderBurn.Restart(this, this.burn, burn, SetLineVisible, () => LineRenderBurn.Run(this, burnDelay, () => burnCancel, SetLineVisible, completeCallBack), completeCallBack);
    }

    public override void SetLineVisible(bool visible)
    {
        // Only the sprites' own objects are switched; this object stays active, as Restart
        // requires for a burn.
        foreach (var r in rend)
            if (r.Exists()) r.sceneObject.SetActive(visible);
    }

    public void SetLineRenderOrder(int order)
    {
        // Keeps the order set up by Create, with dots one above segments, which is why the two
        // lists are held apart from rend.
        foreach (var s in lSRs)
            if (s.Exists()) s.sortingOrder = order;
        foreach (var d in dSRs)
            if (d.Exists()) d.sortingOrder = order + 1;
    }
}
