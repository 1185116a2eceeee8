namespace Tovabell.Engine;

/// <summary>
/// Labels that come into view together (a scene just built, a popup opened) are painted side by
/// side on worker threads just before the draw walks them, instead of one after another inside
/// that frame's draw. What they paint is exactly what the draw would have painted.
/// </summary>
internal static class TextsAhead
{
    private sealed class State
    {
        public int shown, painted;
        public readonly List<(Text label, (string text, TextStyle style, int w, int h) due)> due = new();
        public byte[]?[] pixels = [];
    }

    // Fewer than this are painted in the draw as before: handing them out would cost more than it saves.
    private const int MinimumLabels = 4;
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>A label was enabled: the next draw looks for labels to paint ahead.</summary>
    public static void Shown() => S.shown++;

    /// <summary>Paints the labels under <paramref name="roots"/> whose next draw would paint them (main thread).</summary>
    public static void Paint(IReadOnlyList<Canvas> roots)
    {
        var s = S;
        // fewer labels shown than are worth handing out: none can be due, and the walk is skipped
        bool few = s.shown - s.painted < MinimumLabels;
        s.painted = s.shown;
        if (few) return;
        s.due.Clear();
        foreach (var canvas in roots) Collect(canvas.sceneObject, 1f, s.due);
        if (s.due.Count >= MinimumLabels)
        {
            if (s.pixels.Length < s.due.Count) s.pixels = new byte[]?[s.due.Count];
            var due = s.due;
            var pixels = s.pixels;
            Parallel.For(0, due.Count, Workers, i =>
            {
                var (text, style, w, h) = due[i].due;
                try { pixels[i] = TextRasterizer.Render(text, style, w, h, out _); }
                // the draw paints it itself, and reports what goes wrong there
                catch (Exception) { pixels[i] = null; }
            });
            for (int i = 0; i < due.Count; i++)
            {
                if (pixels[i] is { } p) due[i].label.GiveAhead(due[i].due, p);
                pixels[i] = null;
            }
        }
        s.due.Clear();
    }

    // The same objects and fades the draw walks.
    private static void Collect(SceneObject o, float alpha, List<(Text, (string, TextStyle, int, int))> into)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        var group = o.GetComponent<CanvasGroup>();
        if (group != null && group.enabled) alpha *= Math.Clamp(group.alpha, 0f, 1f);
        if (alpha <= 0f) return;
        foreach (var c in o.components)
            // painted ahead already and not drawn yet: not painted twice
            if (c is Text t && !t.hasPixelsAhead && t.PaintDue(alpha) is { } due) into.Add((t, due));
        foreach (var ch in o.children) Collect(ch, alpha, into);
    }
}
