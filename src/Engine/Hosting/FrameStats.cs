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
    private int _worstFrame;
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
        double ms = frameSeconds * 1000.0;
        // the first frames include the window opening; the slowest one after them is a scene's own
        if (++_frames > 2)
        {
            if (ms > _worstFrameMs)
            {
                _worstFrameMs = ms;
                _worstFrame = _frames - 1;
            }
            if (ms > SlowFrameMs) LogSlow(ms);
            if (_sceneChangeFramesLeft > 0)
            {
                _sceneChangeFramesLeft--;
                _worstAtSceneChangeMs = Math.Max(_worstAtSceneChangeMs, ms);
            }
        }
        else if (_sceneChangeFramesLeft > 0) _sceneChangeFramesLeft--;
        _frameMs[_next] = ms;
        _next = (_next + 1) % _frameMs.Length;
        _count = Math.Min(_count + 1, _frameMs.Length);
        drawCalls = gpuDrawCalls >= 0 ? gpuDrawCalls : list.Commands.Count;
        vertices = list.Vertices.Count;
        textureBytes = textureMemory;
    }

    /// <summary>How many frames after one that loads a scene count as its change (a second's worth).</summary>
    public const int SceneChangeFrames = 60;

    private int _sceneChangeFramesLeft;
    private double _worstAtSceneChangeMs;

    /// <summary>The frame just recorded loaded a scene: it and the next second's frames are the scene's change.</summary>
    public void SceneLoaded() => _sceneChangeFramesLeft = SceneChangeFrames + 1;

    /// <summary>The slowest frame of a scene change (a load and the second after it), after the first two frames.</summary>
    public double worstAtSceneChangeMs => _worstAtSceneChangeMs;

    /// <summary>A frame longer than this (two at 60 fps) is logged with where its time went.</summary>
    public const double SlowFrameMs = 33.4;

    // The last finished frame's work: its tick's phases, the render (which keeps the frame rate) and whether it was held.
    private readonly string[] _phaseNames = new string[32];
    private readonly long[] _phaseStarts = new long[33];
    private readonly double[] _lastPhaseMs = new double[32];
    private readonly string[] _lastPhaseNames = new string[32];
    private int _phaseCount, _lastPhases;
    private double _lastTickMs, _lastRenderMs, _lastGameTime;
    private bool _lastHeld;

    /// <summary>A phase of the tick starts (the world's hook), so a slow frame's line can say where its time went.</summary>
    public void PhaseStarting(string name)
    {
        if (_phaseCount >= _phaseNames.Length) return;
        _phaseNames[_phaseCount] = name;
        _phaseStarts[_phaseCount++] = System.Diagnostics.Stopwatch.GetTimestamp();
    }

    /// <summary>
    /// The frame's own work on the main thread: the world's tick (ending at <paramref name="tickEnd"/>,
    /// a stopwatch timestamp), then the render. Kept until the next frame tells how long this one took.
    /// </summary>
    public void RecordWork(long tickEnd, double renderMs, bool held, double gameTime)
    {
        _lastPhases = _phaseCount;
        _phaseStarts[_phaseCount] = tickEnd;
        for (int i = 0; i < _phaseCount; i++)
        {
            _lastPhaseNames[i] = _phaseNames[i];
            _lastPhaseMs[i] = (_phaseStarts[i + 1] - _phaseStarts[i]) * 1000.0 / System.Diagnostics.Stopwatch.Frequency;
        }
        _lastTickMs = _phaseCount > 0 ? (tickEnd - _phaseStarts[0]) * 1000.0 / System.Diagnostics.Stopwatch.Frequency : 0;
        _phaseCount = 0;
        _lastRenderMs = renderMs;
        _lastHeld = held;
        _lastGameTime = gameTime;
    }

    private void LogSlow(double ms)
    {
        var line = new System.Text.StringBuilder(FormattableString.Invariant(
            $"stats: slow frame {_frames - 1} at {_lastGameTime:0.00} s: {ms:0.0} ms; tick {_lastTickMs:0.0} ms"));
        // the tick's phases of a millisecond or more
        for (int i = 0; i < _lastPhases; i++)
            if (_lastPhaseMs[i] >= 1) line.Append(FormattableString.Invariant($" ({_lastPhaseNames[i]} {_lastPhaseMs[i]:0.0})"));
        line.Append(FormattableString.Invariant($", render {_lastRenderMs:0.0} ms{(_lastHeld ? " (held: not drawn)" : "")}"));
        Console.Error.WriteLine(line.ToString());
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
        $"  worst {_worstFrameMs:0.0} ms (frame {_worstFrame}), at scene changes {_worstAtSceneChangeMs:0.0} ms  peak {PeakMemoryBytes() / (1024.0 * 1024.0):0} MiB");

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
