using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Content.Scenes;

/// <summary>One layout fault on a screen: what is wrong, and the object (and the other one) it concerns.</summary>
internal sealed record LayoutFinding(string screen, string language, string rule, string path, string? other = null)
{
    public override string ToString() => $"{screen} [{language}] {rule}: {path}{(other != null ? " <-> " + other : "")}";

    /// <summary>The key an exemption matches: the rule and the paths, without screen or language.</summary>
    public string Key => other == null ? $"{rule}: {path}" : $"{rule}: {path} <-> {other}";
}

/// <summary>
/// Reads what the screen shows now, as a player sees it, and lists the layout faults: text that
/// spills out of its box or is cut by a mask, text over another text or over a control it is not
/// part of, controls over each other, anything outside the safe margins or under the banner
/// strip, and text smaller than the smallest size we allow. Everything is measured at the
/// reference size (the short side is 1080 px).
/// </summary>
internal static class LayoutCheck
{
    public const float ReferenceShortSide = 1080f;
    public const float SafeMargin = 24f;
    public const float MinTextSize = 28f;
    /// <summary>The banner strip: 320×50 points of a short side of 360, centred, top in landscape, bottom in portrait.</summary>
    public static readonly Vector2 BannerSize = new(960f, 150f);
    // Overlaps smaller than this (antialiased edges, outlines touching) are not faults.
    private const float Slack = 6f;

    private sealed record Item(SceneObject obj, Rect box, int order, Text? text, bool control, string path)
    {
        /// <summary>The text's covered area as drawn (turned with its rect), for texts on a wheel or a tilted sign.</summary>
        public Vector2[]? quad;
    }

    // What one walk of the screen gathers.
    private sealed class Walked
    {
        public readonly List<Item> items = new();
        public readonly List<Item> covers = new();
        public readonly Dictionary<SceneObject, Rect?> clips = new();
        public int order;
    }

    public static List<LayoutFinding> Inspect(string screen, string language)
    {
        float toRef = ReferenceShortSide / Math.Max(1, Math.Min(Screen.width, Screen.height));
        var walked = new Walked();
        foreach (var canvas in UIRenderer.RootCanvases())
            Walk(canvas.sceneObject, 1f, null, walked, toRef);
        var items = walked.items;
        Rect? ClipOf(Item i) => walked.clips.TryGetValue(i.obj, out var c) ? c : null;

        // What lies under a full-screen dim or picture is hidden by it: only what is drawn after
        // the last such cover is on show.
        float w = Screen.width * toRef, h = Screen.height * toRef;
        int coverAt = -1;
        foreach (var c in walked.covers) if (c.order > coverAt) coverAt = c.order;
        var shown = items.Where(i => i.order > coverAt).ToList();

        var found = new List<LayoutFinding>();
        void Add(string rule, Item a, Item? b = null)
        {
            if (b != null && string.CompareOrdinal(a.path, b.path) > 0) (a, b) = (b, a);
            found.Add(new LayoutFinding(screen, language, rule, a.path, b?.path));
        }

        var safe = new Rect(SafeMargin, SafeMargin, w - 2 * SafeMargin, h - 2 * SafeMargin);
        bool landscape = Screen.width >= Screen.height;
        var banner = new Rect((w - BannerSize.X) / 2f, landscape ? h - BannerSize.Y : 0f, BannerSize.X, BannerSize.Y);

        foreach (var i in shown)
        {
            if (i.text is { } t)
            {
                var fit = TextFit(t, out float refSize);
                if (Overflows(t, fit)) Add("text overflows its box", i);
                if (refSize < MinTextSize - 0.5f) Add($"text {refSize:0} px, below {MinTextSize:0} px", i);
                if (ClipOf(i) is { } clip && !Inside(i.box, clip, Slack)) Add("text clipped by a mask", i);
                // A button's caption stays on the button.
                if (shown.FirstOrDefault(c => c.control && c.obj != i.obj && i.obj.IsChildOf(c.obj)) is { } owner && !Inside(i.box, owner.box, Slack))
                    Add("text spills off its control", i, owner);
            }
            if (!Inside(i.box, safe, Slack)) Add("outside the safe area", i);
            if (Overlap(i.box, banner) > Slack) Add("under the banner strip", i);
        }

        for (int a = 0; a < shown.Count; a++)
            for (int b = a + 1; b < shown.Count; b++)
            {
                var x = shown[a];
                var y = shown[b];
                if (Overlap(x.box, y.box) <= Slack) continue;
                if (x.text != null && y.text != null)
                {
                    // turned texts (a wheel's wedges) can share a box while their letters stay apart
                    if (!Related(x.obj, y.obj) && (x.quad == null || y.quad == null || Penetration(x.quad, y.quad) > Slack))
                        Add("text over text", x, y);
                }
                else if (x.control && y.control)
                {
                    if (!Related(x.obj, y.obj)) Add("controls overlap", x, y);
                }
                else if (x.text != null || y.text != null)
                {
                    var text = x.text != null ? x : y;
                    var control = x.text != null ? y : x;
                    if (!text.obj.IsChildOf(control.obj)) Add("text over a control it is not part of", text, control);
                }
            }
        return found;
    }

    private static void Walk(SceneObject o, float alpha, Rect? clip, Walked into, float toRef)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0.05f) return;
        var box = o.rectTransform is { } rt ? BoxOf(rt, toRef) : (Rect?)null;
        if (clip is { } c0 && box is { } b0 && Overlap(b0, c0) <= 0) return; // scrolled out of view
        bool control = o.components.Any(c => c is ISelectableControl s && s.IsInteractable());
        foreach (var c in o.components)
        {
            if (c is not Graphic g || !g.enabled || g.isDestroyed || box is not { } b) continue;
            int order = ++into.order;
            if (g is Text t && !string.IsNullOrWhiteSpace(t.text) && t.color.a * alpha > 0.2f)
            {
                var covered = Covered(t, b, toRef);
                into.items.Add(new Item(o, covered, order, t, false, o.path) { quad = CoveredQuad(t, toRef) });
                into.clips[o] = clip;
            }
            else if (g is Image img)
            {
                bool full = b.width >= Screen.width * toRef - 1 && b.height >= Screen.height * toRef - 1;
                if (full && img.color.a * alpha >= 0.5f) into.covers.Add(new Item(o, b, order, null, false, o.path));
            }
        }
        // A control over the whole screen is a backdrop that closes what lies on it, not a button among others.
        if (control && box is { } cb && !(cb.width >= Screen.width * toRef - 1 && cb.height >= Screen.height * toRef - 1))
        {
            into.items.Add(new Item(o, cb, ++into.order, null, true, o.path));
            into.clips[o] = clip;
        }
        foreach (var c in o.components)
            if (c is IClipper clipper && c.enabled && !c.isDestroyed && clipper.TryGetClip(out var r))
            {
                var rr = new Rect(r.X * toRef, r.Y * toRef, r.Width * toRef, r.Height * toRef);
                clip = clip is { } outer ? Intersect(outer, rr) : rr;
            }
        foreach (var ch in o.children.ToArray()) Walk(ch, alpha, clip, into, toRef);
    }

    [ThreadStatic] private static Vector3[]? _corners;
    private static Vector3[] Corners => _corners ??= new Vector3[4];

    // The axis-aligned box of a rect on screen, in reference pixels (origin bottom-left).
    private static Rect BoxOf(RectTransform rt, float toRef)
    {
        rt.GetWorldCorners(Corners);
        float x0 = Corners.Min(c => c.X), x1 = Corners.Max(c => c.X);
        float y0 = Corners.Min(c => c.Y), y1 = Corners.Max(c => c.Y);
        return new Rect(x0 * toRef, y0 * toRef, (x1 - x0) * toRef, (y1 - y0) * toRef);
    }

    private static TextFit TextFit(Text t, out float refSize)
    {
        var rt = t.rectTransform!;
        var r = rt.rect;
        rt.GetWorldCorners(Corners);
        float hPx = Vector3.Distance(Corners[0], Corners[1]);
        float scale = r.height > 0 ? hPx / r.height : 1f; // screen pixels per canvas unit
        var fit = TextRasterizer.Fit(t.text, t.StyleAt(1f), r.width, r.height);
        refSize = fit.UsedSize * scale * ReferenceShortSide / Math.Max(1, Math.Min(Screen.width, Screen.height));
        return fit;
    }

    // Wider than its box, a word cut in two, or taller than its box by more than the line's spare
    // room above and below the letters (which holds accents but is mostly empty).
    private static bool Overflows(Text t, TextFit fit)
    {
        var r = t.rectTransform!.rect;
        if (fit.BrokeInsideWord) return true;
        return fit.Covered.width > r.width + 2f || fit.Covered.height > r.height + 0.15f * fit.UsedSize;
    }

    // The part of the text's box its lines cover (so a wide label with a short word is judged by the word).
    private static Rect Covered(Text t, Rect box, float toRef)
    {
        var r = t.rectTransform!.rect;
        var fit = TextRasterizer.Fit(t.text, t.StyleAt(1f), r.width, r.height);
        if (fit.Covered.width <= 0 || r.width <= 0 || r.height <= 0) return box;
        float sx = box.width / r.width, sy = box.height / r.height;
        var c = fit.Covered;
        // Covered is measured from the box's top-left going down; screen y goes up.
        return new Rect(box.x + c.x * sx, box.y + box.height - (c.y + c.height) * sy, c.width * sx, c.height * sy);
    }

    // The covered part of a text's rect, its corners placed through the rect's own corners on screen
    // (so a turned rect gives a turned quad), in reference pixels.
    private static Vector2[] CoveredQuad(Text t, float toRef)
    {
        var rt = t.rectTransform!;
        var r = rt.rect;
        rt.GetWorldCorners(Corners);
        Vector2 C(int k) => new(Corners[k].X * toRef, Corners[k].Y * toRef);
        Vector2 o = C(0), ux = C(3) - C(0), uy = C(1) - C(0); // bottom-left, along the width, up the height
        float u0 = 0, u1 = 1, v0 = 0, v1 = 1;
        var fit = TextRasterizer.Fit(t.text, t.StyleAt(1f), r.width, r.height);
        if (fit.Covered.width > 0 && r.width > 0 && r.height > 0)
        {
            var c = fit.Covered; // from the top-left going down
            u0 = c.x / r.width;
            u1 = (c.x + c.width) / r.width;
            v1 = 1 - c.y / r.height;
            v0 = 1 - (c.y + c.height) / r.height;
        }
        return new[] { o + ux * u0 + uy * v0, o + ux * u1 + uy * v0, o + ux * u1 + uy * v1, o + ux * u0 + uy * v1 };
    }

    // How deep two convex quads overlap: the least overlap of their shadows over every edge's normal (0 when apart).
    private static float Penetration(Vector2[] a, Vector2[] b)
    {
        float least = float.MaxValue;
        foreach (var poly in new[] { a, b })
            for (int k = 0; k < poly.Length; k++)
            {
                var e = poly[(k + 1) % poly.Length] - poly[k];
                if (e.LengthSquared() < 1e-6f) continue;
                var n = Vector2.Normalize(new Vector2(-e.Y, e.X));
                float a0 = a.Min(p => Vector2.Dot(p, n)), a1 = a.Max(p => Vector2.Dot(p, n));
                float b0 = b.Min(p => Vector2.Dot(p, n)), b1 = b.Max(p => Vector2.Dot(p, n));
                least = Math.Min(least, Math.Min(a1, b1) - Math.Max(a0, b0));
                if (least <= 0) return 0;
            }
        return least == float.MaxValue ? 0 : least;
    }

    private static bool Related(SceneObject a, SceneObject b) => a.IsChildOf(b) || b.IsChildOf(a);

    private static bool IsChildOf(this SceneObject o, SceneObject ancestor)
    {
        for (var p = o; p != null; p = p.parentObject)
            if (p == ancestor) return true;
        return false;
    }

    private static Rect Intersect(Rect a, Rect b)
    {
        float x0 = Math.Max(a.x, b.x), y0 = Math.Max(a.y, b.y);
        float x1 = Math.Min(a.x + a.width, b.x + b.width), y1 = Math.Min(a.y + a.height, b.y + b.height);
        return new Rect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    // How far two boxes overlap: the smaller of the overlap's width and height (0 when apart).
    private static float Overlap(Rect a, Rect b)
    {
        var i = Intersect(a, b);
        return Math.Min(i.width, i.height);
    }

    private static bool Inside(Rect a, Rect outer, float slack) =>
        a.x >= outer.x - slack && a.y >= outer.y - slack
        && a.x + a.width <= outer.x + outer.width + slack && a.y + a.height <= outer.y + outer.height + slack;
}
