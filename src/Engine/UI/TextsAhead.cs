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
        // labels the draws since the last look repainted (an animated size or text): many, and the
        // next draw hands its own out
        public int repainted;
        public readonly List<(Text label, (string text, TextStyle style, int w, int h) due)> due = new();
        public byte[]?[] pixels = [];
        public Task? running;
        public int given;
    }

    // Fewer than this are painted in the draw as before: handing them out would cost more than it saves.
    private const int MinimumLabels = 4;
    private static readonly ParallelOptions Workers = new() { MaxDegreeOfParallelism = Math.Max(1, Environment.ProcessorCount / 2) };

    private static State S => EngineWorld.Current.Get<State>();

    /// <summary>Labels given pixels painted on workers, so far (tests).</summary>
    internal static int given => S.given;

    /// <summary>Whether enough labels came into view since the last look to hand them to workers.</summary>
    public static bool MoreShown => S.shown - S.painted >= MinimumLabels;

    /// <summary>A label was enabled: the next draw looks for labels to paint ahead.</summary>
    public static void Shown() => S.shown++;

    /// <summary>A draw repainted a label, itself or from pixels painted ahead (main thread).</summary>
    public static void Repainted() => S.repainted++;

    /// <summary>
    /// A draw showed a label's texture stretched while its scale moves: it is painted once the scale
    /// holds, likely with others scaling beside it, so the next draws look for them.
    /// </summary>
    public static void Stretched() => S.repainted++;

    /// <summary>
    /// Whether workers were still painting the labels handed out by <see cref="Begin"/>; if so,
    /// waits up to <paramref name="wait"/> for them, so the next frame likely finds them done (main thread).
    /// </summary>
    public static bool StillPainting(TimeSpan wait)
    {
        if (S.running is not { IsCompleted: false } running) return false;
        try { running.Wait(wait); }
        // Finish reports it
        catch (AggregateException) { }
        return true;
    }

    /// <summary>Paints the labels under <paramref name="roots"/> whose next draw would paint them, and hands them over (main thread).</summary>
    public static void Paint(IReadOnlyList<Canvas> roots)
    {
        Finish();
        Begin(roots);
        Finish();
    }

    /// <summary>
    /// Hands the labels whose next draw would paint them to workers and returns at once (main
    /// thread); <see cref="Finish"/> gives each its pixels. A frame that draws nothing starts them
    /// so a frame after it finds them painted. While a batch is still painting, nothing more is
    /// handed out (the next look finds the rest).
    /// </summary>
    public static void Begin(IReadOnlyList<Canvas> roots)
    {
        if (S.running is { IsCompleted: false }) return;
        Finish();
        var s = S;
        // labels shown since the last look, or a draw that painted many itself (their size or
        // text animates): those of this draw are painted side by side; fewer shown than are worth
        // handing out, and none animating, leave none due, so the walk is skipped
        bool animated = s.repainted >= MinimumLabels;
        s.repainted = 0;
        bool few = s.shown - s.painted < MinimumLabels && !animated;
        s.painted = s.shown;
        if (few) return;
        s.due.Clear();
        foreach (var canvas in roots) Collect(canvas.sceneObject, s.due);
        if (s.due.Count < MinimumLabels)
        {
            s.due.Clear();
            return;
        }
        if (s.pixels.Length < s.due.Count) s.pixels = new byte[]?[s.due.Count];
        var due = s.due;
        var pixels = s.pixels;
        s.running = Task.Run(() => Parallel.For(0, due.Count, Workers, i =>
        {
            var (text, style, w, h) = due[i].due;
            try { pixels[i] = TextRasterizer.Render(text, style, w, h, out _); }
            // the draw paints it itself, and reports what goes wrong there
            catch (Exception) { pixels[i] = null; }
        }));
    }

    /// <summary>Waits for the labels handed out by <see cref="Begin"/> and gives each its pixels (main thread).</summary>
    public static void Finish()
    {
        var s = S;
        if (s.running is not { } running) return;
        s.running = null;
        try { running.Wait(); }
        catch (AggregateException ex) { Log.Exception(ex.GetBaseException(), "painting labels ahead"); }
        var due = s.due;
        var pixels = s.pixels;
        for (int i = 0; i < due.Count; i++)
        {
            // a label gone meanwhile takes nothing; one changed meanwhile drops them at its draw
            if (pixels[i] is { } p && !due[i].label.isDestroyed)
            {
                due[i].label.GiveAhead(due[i].due, p);
                s.given++;
            }
            pixels[i] = null;
        }
        due.Clear();
    }

    // The same objects the draw walks; faded-out ones too, as a popup fading in shows them soon.
    private static void Collect(SceneObject o, List<(Text, (string, TextStyle, int, int))> into)
    {
        if (!o.activeSelf || o.isDestroyed) return;
        foreach (var c in o.components)
            // painted ahead for this very paint and not drawn yet: not painted twice
            if (c is Text t && t.PaintDue() is { } due && !t.HasPixelsAheadFor(due)) into.Add((t, due));
        foreach (var ch in o.children) Collect(ch, into);
    }
}
