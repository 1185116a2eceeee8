using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Rolling frame statistics (frame time and the process's CPU time per frame, median and 99th
/// percentile, the slowest frame, draw calls, texture memory, peak memory), drawn as a small
/// panel in the top-left corner when the host is asked for them.
/// </summary>
public sealed class FrameStats
{
    private readonly double[] _frameMs;
    private readonly double[] _cpuMs;
    private int _cpuCount, _cpuNext;
    private double _worstFrameMs;
    private int _frames;
    private int _count, _next;
    private readonly Texture _texture = new(1, 1, new byte[4]) { Name = "stats" };
    private double _lastPaint = double.NegativeInfinity;
    private int _w = 1, _h = 1;

    public FrameStats(int window = 240)
    {
        _frameMs = new double[window];
        _cpuMs = new double[window];
    }

    public int drawCalls { get; private set; }
    public int vertices { get; private set; }
    public long textureBytes { get; private set; }

    /// <summary>CPU time of the whole process (every thread) spent on the last frame, in milliseconds.</summary>
    public void RecordCpu(double cpuMs)
    {
        _cpuMs[_cpuNext] = cpuMs;
        _cpuNext = (_cpuNext + 1) % _cpuMs.Length;
        _cpuCount = Math.Min(_cpuCount + 1, _cpuMs.Length);
    }

    /// <param name="gpuDrawCalls">The platform's real draw calls of the last frame, or -1 to count the list's runs.</param>
    public void Record(double frameSeconds, DrawList list, long textureMemory, int gpuDrawCalls = -1)
    {
        // the first frames include the window opening; the slowest one after them is a scene's own
        if (++_frames > 2) _worstFrameMs = Math.Max(_worstFrameMs, frameSeconds * 1000.0);
        _frameMs[_next] = frameSeconds * 1000.0;
        _next = (_next + 1) % _frameMs.Length;
        _count = Math.Min(_count + 1, _frameMs.Length);
        drawCalls = gpuDrawCalls >= 0 ? gpuDrawCalls : list.Commands.Count;
        vertices = list.Vertices.Count;
        textureBytes = textureMemory;
    }

    /// <summary>Frame time at a percentile (0..100) over the window, in milliseconds.</summary>
    public double Percentile(double p) => Percentile(_frameMs, _count, p);

    /// <summary>CPU time per frame at a percentile (0..100) over the window, in milliseconds.</summary>
    public double CpuPercentile(double p) => Percentile(_cpuMs, _cpuCount, p);

    /// <summary>The slowest frame since the third, in milliseconds (a scene change shows here).</summary>
    public double worstFrameMs => _worstFrameMs;

    /// <summary>The most memory the process has held, in bytes (the kernel's high-water mark where it tells).</summary>
    public static long PeakMemoryBytes()
    {
        try
        {
            foreach (var line in File.ReadLines("/proc/self/status"))
                if (line.StartsWith("VmHWM:", StringComparison.Ordinal)
                    && long.TryParse(line[6..].Trim().Split(' ')[0], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var kb))
                    return kb * 1024;
        }
        catch (IOException) { }
        catch (UnauthorizedAccessException) { }
        return System.Diagnostics.Process.GetCurrentProcess().PeakWorkingSet64;
    }

    private static double Percentile(double[] values, int count, double p)
    {
        if (count == 0) return 0;
        var sorted = values.Take(count).OrderBy(x => x).ToArray();
        int i = (int)Math.Clamp(Math.Ceiling(p / 100.0 * sorted.Length) - 1, 0, sorted.Length - 1);
        return sorted[i];
    }

    /// <summary>The panel's line: between frames, then the CPU work of a frame (vsync fixes the first).</summary>
    public string Summary() => FormattableString.Invariant(
        $"frame {Percentile(50):0.0} ms (p99 {Percentile(99):0.0})  cpu {CpuPercentile(50):0.0} ms (p99 {CpuPercentile(99):0.0})  draws {drawCalls}  verts {vertices}  tex {textureBytes / (1024.0 * 1024.0):0.0} MB");

    /// <summary>The closing line: the panel's figures plus the slowest frame and the peak memory.</summary>
    public string FinalSummary() => Summary() + FormattableString.Invariant(
        $"  worst {_worstFrameMs:0.0} ms  peak {PeakMemoryBytes() / (1024.0 * 1024.0):0} MiB");

    /// <summary>Appends the panel to the list, repainting its text twice a second.</summary>
    public void Draw(DrawList list, double now)
    {
        if (now - _lastPaint >= 0.5)
        {
            _lastPaint = now;
            var style = new TextStyle { Size = 14, Color = Color.white, Alignment = TextAnchor.MiddleLeft, OutlineWidth = 2, OutlineColor = Color.black };
            var text = Summary();
            var size = TextRasterizer.Measure(text, style);
            _w = Math.Max(1, (int)MathF.Ceiling(size.X) + 12);
            _h = Math.Max(1, (int)MathF.Ceiling(size.Y) + 6);
            var px = TextRasterizer.Render(text, style with { Alignment = TextAnchor.MiddleCenter }, _w, _h, out _);
            _texture.SetPixels(_w, _h, px);
        }
        float top = Screen.height - 4;
        var bl = new Vector2(4, top - _h);
        list.AddQuad(Texture.White, bl, new Vector2(4, top), new Vector2(4 + _w, top), new Vector2(4 + _w, top - _h),
            Vector2.Zero, Vector2.One, new Color32(0, 0, 0, 150));
        list.AddQuad(_texture, bl, new Vector2(4, top), new Vector2(4 + _w, top), new Vector2(4 + _w, top - _h),
            Vector2.Zero, Vector2.One, new Color32(255, 255, 255, 255));
    }
}
