using System.Buffers;
using System.Diagnostics;
using System.Numerics;
using System.Text;
using BlendMode = Raylib_cs.BlendMode;
using ConfigFlags = Raylib_cs.ConfigFlags;
using DrawMode = Raylib_cs.DrawMode;
using KeyboardKey = Raylib_cs.KeyboardKey;
using MouseButton = Raylib_cs.MouseButton;
using PixelFormat = Raylib_cs.PixelFormat;
using RL = Raylib_cs.Raylib;
using RlColor = Raylib_cs.Color;
using RlFilter = Raylib_cs.TextureFilter;
using RlImage = Raylib_cs.Image;
using RlRectangle = Raylib_cs.Rectangle;
using RenderTexture2D = Raylib_cs.RenderTexture2D;
using Texture2D = Raylib_cs.Texture2D;
using Rlgl = Raylib_cs.Rlgl;
using TextureWrap = Raylib_cs.TextureWrap;
using TraceLogLevel = Raylib_cs.TraceLogLevel;

namespace Tovabell.Engine;

/// <summary>
/// The desktop window, drawn with raylib. The game's screen is drawn into an offscreen target of
/// the letterboxed size and then copied into the window between black bars; the offscreen target
/// also keeps the last presented frame for screenshots. Sizes and positions are raylib's screen
/// units: pixels on X11 and Windows; on a HiDPI display without the HiDPI flag, logical points.
/// Call it from the main thread only.
/// </summary>
public sealed class RaylibPlatform : IPlatform
{
    public const string NoDisplayMessage = "Cannot open a window: no display (set DISPLAY or run under xvfb-run)";

    // Raylib keeps one global window; a second platform would share (and close) it.
    private static int _instancesOpen;

    private const int ChunkVertices = 3 * 1024;
    private const int SweepEveryFrames = 120;

    private readonly HashSet<GpuTexture> _live = new();

    public long TextureMemoryBytes
    {
        get
        {
            long sum = 0;
            foreach (var g in _live) sum += (long)g.Tex.Width * g.Tex.Height * 4;
            return sum;
        }
    }
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private bool _open;
    private bool _disposed;
    private X11ButtonEdges? _buttonEdges;
    private float _aspect;
    private (int Width, int Height) _requested = (960, 540);

    private RenderTexture2D _target;
    private bool _hasTarget;
    private Letterbox _presentedBox;
    // The last frame drawn straight to the window, kept until the next so a screenshot can redraw it.
    private DrawList? _lastList;
    // GL ids of the last list's textures, one per command (kept for a screenshot of it).
    private uint[] _ids = [];
    // The frame's vertices as the GPU takes them, uploaded once and drawn run by run.
    private GpuVertex[] _gpuVertices = [];
    private int[] _runStart = [];
    private bool[] _opaqueRun = [];
    // Vertices of the frame in the vertex buffer (it is drawn once for each changed part).
    private int _filled;
    private uint _vao, _vbo;
    private int _vboVertices;
    private bool _batchingFailed;
    // The part of the window being drawn (window pixels, top-left), when not all of it is.
    private (int X, int Y, int Width, int Height)? _only;
    private readonly (int X, int Y, int Width, int Height)[] _parts = new (int, int, int, int)[FrameDamage.MaxRects];
    // The first command worth drawing this frame (the ones under a covering quad are not).
    private int _drawFrom = -1;

    // What the window shows, to draw only the part of the screen a frame changes.
    private readonly FrameDamage _damage = new();
    private GlxSubBuffer? _subBuffer;
    private int _framesSinceWhole;
    private double _lastPresent;

    // The whole screen is still drawn this often, so a window that was covered and shown again
    // is repaired soon.
    private const int RedrawWholeEveryFrames = 30;
    // Above this share of the screen a frame is drawn and presented whole.
    private const float PartialShareLimit = 0.6f;

    /// <summary>Frames not drawn because nothing on screen had changed.</summary>
    public long SkippedFrames { get; private set; }

    /// <summary>Frames of which only the changed part was drawn and presented.</summary>
    public long PartialFrames { get; private set; }

    /// <summary>Test seam: opaque runs drawn without blending (on by default).</summary>
    internal bool OpaqueWithoutBlending { get; set; } = true;

    /// <summary>Separate rectangles the last frame drawn in part was drawn in.</summary>
    internal int LastParts { get; private set; }

    /// <summary>Test seam: draw only the changed part of a frame when the window can present a part (on by default).</summary>
    internal bool PartialRedraw { get; set; } = true;

    /// <summary>GL draw calls of the last frame drawn (batched runs, plus the clear).</summary>
    public int DrawCalls { get; private set; }

    [System.Runtime.InteropServices.StructLayout(System.Runtime.InteropServices.LayoutKind.Sequential)]
    private struct GpuVertex
    {
        public float X, Y, Z, U, V;
        public uint Rgba;
    }

    /// <summary>Test seam: the next frame drawn straight to the window is also written here as a PNG.</summary>
    internal string? windowCapturePath;

    /// <summary>Draw each frame into the offscreen target and copy it out (off: straight to the window).</summary>
    public bool DrawToTarget { get; set; }
    private (int Width, int Height) _presentedWindow;
    private bool _hasFrame;
    private int _frame;

    /// <summary>Backend-owned GPU copy of a texture.</summary>
    private sealed class GpuTexture
    {
        public Texture2D Tex;
        public required WeakReference<Texture> Owner;
        public required RaylibPlatform Platform;
        public TextureFilter Filter;
        /// <summary>Every texel fully opaque: a quad of it hides what lies under it.</summary>
        public bool Opaque;
    }

    public bool IsOpen => _open;

    public (int Width, int Height) WindowSize => _open ? (RL.GetScreenWidth(), RL.GetScreenHeight()) : _requested;

    public (int Width, int Height) ScreenSize
    {
        get
        {
            var (w, h) = WindowSize;
            var box = Letterbox.Fit(w, h, EffectiveAspect(w, h));
            return (box.Width, box.Height);
        }
    }

    /// <summary>Aspect the screen keeps; until set, the window's aspect when it opened.</summary>
    public float TargetAspect
    {
        get => _aspect > 0 ? _aspect : (float)_requested.Width / Math.Max(1, _requested.Height);
        set
        {
            if (!float.IsFinite(value) || value <= 0)
            {
                Log.Warning($"RaylibPlatform: ignoring target aspect {value}; it must be a positive number.");
                return;
            }
            _aspect = value;
        }
    }

    public double Now => _open ? RL.GetTime() : _clock.Elapsed.TotalSeconds;

    public void Open(int width, int height, string title)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_open) throw new InvalidOperationException("The window is already open.");
        if (OperatingSystem.IsLinux()
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            throw new InvalidOperationException(NoDisplayMessage);
        if (Interlocked.CompareExchange(ref _instancesOpen, 1, 0) != 0)
            throw new InvalidOperationException("Cannot open a window: another RaylibPlatform window is already open.");

        if (width <= 0 || height <= 0)
        {
            Log.Warning($"RaylibPlatform: window size {width}x{height} is not valid; using {_requested.Width}x{_requested.Height}.");
            (width, height) = _requested;
        }
        _requested = (width, height);

        try
        {
            // Raylib's own info lines would flood stdout; its warnings still say what went wrong.
            RL.SetTraceLogLevel(TraceLogLevel.Warning);
            // No MSAA: the screen is drawn into an offscreen target, which would not be multisampled.
            RL.SetConfigFlags(ConfigFlags.VSyncHint | ConfigFlags.ResizableWindow);
            RL.InitWindow(width, height, string.IsNullOrEmpty(title) ? AppIdentity.Default.windowTitle : title);
            if (!RL.IsWindowReady())
                throw new InvalidOperationException(NoDisplayMessage);
        }
        catch
        {
            Interlocked.Exchange(ref _instancesOpen, 0);
            throw;
        }

        _open = true;
        Texture.UploadsAhead = true;
        _buttonEdges = X11ButtonEdges.TryOpen();
        _subBuffer = GlxSubBuffer.TryCreate();
        RL.SetTargetFPS(60);
        // Escape is the game's back key, not a way out.
        RL.SetExitKey(KeyboardKey.Null);
        if (_aspect <= 0) _aspect = (float)width / height;
        KeepOnMonitor(width, height);

        var (sw, sh) = ScreenSize;
        Log.Info($"Window opened: {RL.GetScreenWidth()}x{RL.GetScreenHeight()} (render {RL.GetRenderWidth()}x{RL.GetRenderHeight()}), screen {sw}x{sh}.");
    }

    public void Resize(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            Log.Warning($"RaylibPlatform: ignoring resize to {width}x{height}.");
            return;
        }
        _requested = (width, height);
        if (!_open) return;
        KeepOnMonitor(width, height);
    }

    // Shrinks (keeping the aspect) and moves the window so all of it is on its monitor.
    private void KeepOnMonitor(int width, int height)
    {
        int monitor = RL.GetCurrentMonitor();
        int mw = RL.GetMonitorWidth(monitor), mh = RL.GetMonitorHeight(monitor);
        if (mw > 0 && mh > 0)
        {
            // Leave room for the title bar and panels.
            float scale = MathF.Min(1f, MathF.Min(mw * 0.95f / width, mh * 0.9f / height));
            if (scale < 1f)
            {
                width = Math.Max(1, (int)(width * scale));
                height = Math.Max(1, (int)(height * scale));
            }
        }
        if (width != RL.GetScreenWidth() || height != RL.GetScreenHeight()) RL.SetWindowSize(width, height);
        if (mw <= 0 || mh <= 0) return;

        var origin = RL.GetMonitorPosition(monitor);
        var pos = RL.GetWindowPosition();
        int x = (int)Math.Clamp(pos.X, origin.X, Math.Max(origin.X, origin.X + mw - width));
        int y = (int)Math.Clamp(pos.Y, origin.Y, Math.Max(origin.Y, origin.Y + mh - height));
        if (x != (int)pos.X || y != (int)pos.Y) RL.SetWindowPosition(x, y);
    }

    public WindowEvents PollEvents()
    {
        if (!_open) return new WindowEvents(true, false, false);
        return new WindowEvents(RL.WindowShouldClose(), RL.IsWindowFocused(), RL.IsWindowMinimized());
    }

    public void ReadInput(InputState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        state.KeysHeld.Clear();
        state.TypedText = "";
        state.ScrollDelta = 0;
        state.PointerHeld = false;
        state.PointerPresses = state.PointerReleases = 0;
        if (!_open)
        {
            state.PointerInside = false;
            return;
        }

        var box = CurrentBox();
        var pos = box.WindowToScreen(RL.GetMousePosition());
        state.PointerPosition = pos;
        state.PointerInside = !box.IsEmpty && box.Contains(pos) && RL.IsCursorOnScreen();
        if (_buttonEdges is { } edges)
        {
            (state.PointerPresses, state.PointerReleases) = edges.Drain(state.PointerInside);
            state.PointerHeld = edges.Held;
        }
        else
        {
            state.PointerHeld = RL.IsMouseButtonDown(MouseButton.Left);
            state.PointerPresses = RL.IsMouseButtonPressed(MouseButton.Left) ? 1 : 0;
            state.PointerReleases = RL.IsMouseButtonReleased(MouseButton.Left) ? 1 : 0;
        }

        foreach (var (key, codes) in KeyMap.Keys)
            foreach (var code in codes)
                if (RL.IsKeyDown(code))
                {
                    state.KeysHeld.Add(key);
                    break;
                }

        StringBuilder? typed = null;
        for (int cp = RL.GetCharPressed(); cp != 0; cp = RL.GetCharPressed())
        {
            if (cp < 0x20 || cp > 0x10FFFF || (cp >= 0xD800 && cp <= 0xDFFF) || cp == 0x7F) continue;
            (typed ??= new StringBuilder()).Append(char.ConvertFromUtf32(cp));
        }
        if (typed is not null) state.TypedText = typed.ToString();
        state.ScrollDelta = RL.GetMouseWheelMove();
    }

    public void Render(DrawList list)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!_open) return;

        ReleasePending();
        if (++_frame % SweepEveryFrames == 0) SweepCollected();
        UploadAheadOfUse();

        // Taken once: EndDrawing polls events, and a resize seen there belongs to the next frame.
        var window = WindowSize;
        var box = Letterbox.Fit(window.Width, window.Height, EffectiveAspect(window.Width, window.Height));
        if (!box.IsEmpty && DrawToTarget) EnsureTarget(box.Width, box.Height);

        // Uploads first: updating a texture while earlier draws with it still wait in the batch
        // would change what those draws show.
        var commands = list.Commands;
        if (_ids.Length < commands.Count) _ids = new uint[Math.Max(commands.Count, _ids.Length * 2)];
        var ids = _ids;
        // rlgl treats id 0 as "keep the current texture"; a failed upload must draw plain white.
        uint white = Rlgl.GetTextureIdDefault();
        for (int i = 0; i < commands.Count; i++)
        {
            uint id = Upload(commands[i].Texture);
            ids[i] = id != 0 ? id : white;
        }

        // Where this frame differs from what the window shows (window pixels, origin top-left);
        // none: draw it whole.
        int parts = 0;
        bool canCompare = !DrawToTarget && windowCapturePath == null && _lastList != null && !box.IsEmpty
            && box == _presentedBox && window == _presentedWindow && ++_framesSinceWhole < RedrawWholeEveryFrames;
        if (canCompare && _damage.TryFind(list, box.Width, box.Height))
        {
            var changed = _damage.Rects;
            if (changed.Length == 0)
            {
                // Nothing on screen changed: the window keeps the frame it shows. Input is still
                // read and the frame rate kept, as presenting would.
                RL.PollInputEvents();
                Pace();
                SkippedFrames++;
                return;
            }
            float area = 0;
            foreach (var r in changed) area += r.Width * r.Height;
            if (PartialRedraw && _subBuffer != null && area <= PartialShareLimit * box.Width * box.Height)
                foreach (var r in changed)
                {
                    var (x, y, w, h) = box.ClipToTopLeft(r);
                    if (w > 0 && h > 0) _parts[parts++] = (box.X + x, box.Y + y, w, h);
                }
        }

        if (DrawToTarget && !box.IsEmpty && _hasTarget)
        {
            DrawIntoTarget(list, ids, box);
            RL.BeginDrawing();
            RL.ClearBackground(RlColor.Black);
            RL.BeginBlendMode(BlendMode.AlphaPremultiply);
            // Render targets are stored bottom-up; a negative source height flips them upright.
            RL.DrawTexturePro(_target.Texture, new RlRectangle(0, 0, box.Width, -box.Height),
                new RlRectangle(box.X, box.Y, box.Width, box.Height), Vector2.Zero, 0f, RlColor.White);
            RL.EndBlendMode();
            RL.EndDrawing();
            _lastList = null;
            _damage.Forget();
        }
        else if (parts > 0)
        {
            // Only the changed rectangles are drawn and copied to the window; the rest of the
            // window already shows this frame.
            RL.BeginDrawing();
            DrawStraight(list, ids, box, window, _parts.AsSpan(0, parts));
            foreach (var p in _parts.AsSpan(0, parts))
                if (!_subBuffer!.Present(p.X, window.Height - p.Y - p.Height, p.Width, p.Height))
                {
                    // not shown: the next frame is drawn whole
                    _subBuffer = null;
                    _damage.Forget();
                    _lastList = null;
                    return;
                }
            Pace();
            RL.PollInputEvents();
            PartialFrames++;
            LastParts = parts;
            _lastList = list;
            _damage.Remember(list);
        }
        else
        {
            // Straight into the window: the letterbox is the viewport, so no screen-sized copy is
            // drawn each frame. A screenshot draws the kept list into the target when it is asked.
            RL.BeginDrawing();
            RL.ClearBackground(RlColor.Black);
            if (!box.IsEmpty) DrawStraight(list, ids, box, window, []);
            if (windowCapturePath != null)
            {
                // what the window shows, read before the present (tests compare it with a screenshot)
                var shot = RL.LoadImageFromScreen();
                RL.ExportImage(shot, windowCapturePath);
                RL.UnloadImage(shot);
                windowCapturePath = null;
            }
            RL.EndDrawing();
            _lastPresent = RL.GetTime();
            _lastList = box.IsEmpty ? null : list;
            _framesSinceWhole = 0;
            if (box.IsEmpty) _damage.Forget();
            else _damage.Remember(list);
        }

        _presentedBox = box;
        _presentedWindow = window;
        _hasFrame = !box.IsEmpty && (_hasTarget || _lastList != null);
    }

    // Keeps the frame rate of a frame not presented through raylib.
    private void Pace()
    {
        double wait = _lastPresent + 1.0 / 60 - RL.GetTime();
        if (wait > 0) RL.WaitTime(wait);
        _lastPresent = RL.GetTime();
    }

    /// <summary>
    /// The list into the window's letterbox, or only into <paramref name="only"/> (window pixels,
    /// origin top-left) where the rest of the window already shows it.
    /// </summary>
    private void DrawStraight(DrawList list, uint[] ids, Letterbox box, (int Width, int Height) window, ReadOnlySpan<(int X, int Y, int Width, int Height)> only)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(box.X, window.Height - box.Y - box.Height, box.Width, box.Height);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, box.Width, box.Height, 0, 0, 1);
        Rlgl.MatrixMode(Raylib_cs.MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        // The list's triangles are wound for y up; drawn y down, none may be culled for it.
        Rlgl.DisableBackfaceCulling();
        // Under an opaque quad over the whole screen neither the clear nor what came
        // before it can be seen.
        _drawFrom = CoveringCommand(list, box);
        int calls = 0;
        for (int i = 0; i < Math.Max(1, only.Length); i++)
        {
            _only = only.Length > 0 ? only[i] : null;
            if (_only is { } o)
            {
                // the clear (colour and depth) of this part alone
                RL.BeginScissorMode(o.X, o.Y, o.Width, o.Height);
                RL.ClearBackground(RlColor.Black);
            }
            var c = list.ClearColor;
            if (_drawFrom < 0) RL.DrawRectangle(0, 0, box.Width, box.Height, ToRl(new Color(c.r * c.a, c.g * c.a, c.b * c.a, 1f)));
            Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
            RL.BeginBlendMode(BlendMode.CustomSeparate);
            // the vertices go to the GPU once, for the first part
            DrawCommands(list, ids, box, box.X, box.Y, convert: i == 0);
            RL.EndBlendMode();
            Rlgl.DrawRenderBatchActive();
            if (_only != null) RL.EndScissorMode();
            calls = calls < 0 || DrawCalls < 0 ? -1 : calls + DrawCalls;
        }
        _only = null;
        DrawCalls = calls;
        Rlgl.Viewport(0, 0, window.Width, window.Height);
    }

    /// <summary>The frame into the offscreen target (every frame with <see cref="DrawToTarget"/>, else for a screenshot).</summary>
    private void DrawIntoTarget(DrawList list, uint[] ids, Letterbox box)
    {
        RL.BeginTextureMode(_target);
        // The target holds premultiplied colour so that copying it out is exact.
        var c = list.ClearColor;
        RL.ClearBackground(ToRl(new Color(c.r * c.a, c.g * c.a, c.b * c.a, c.a)));
        // The y flip reverses winding; no triangle may be culled for it.
        Rlgl.DisableBackfaceCulling();
        // Textures and vertex colours are premultiplied on the way to the GPU, so filtered
        // edges of sprites and text fade to transparent instead of to dark.
        Rlgl.SetBlendFactorsSeparate(Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.ONE, Rlgl.ONE_MINUS_SRC_ALPHA, Rlgl.FUNC_ADD, Rlgl.FUNC_ADD);
        RL.BeginBlendMode(BlendMode.CustomSeparate);
        _drawFrom = CoveringCommand(list, box);
        DrawCommands(list, ids, box, 0, 0);
        RL.EndBlendMode();
        RL.EndTextureMode();
    }

    private void DrawCommands(DrawList list, uint[] ids, Letterbox box, int offsetX, int offsetY, bool convert = true)
    {
        // Whatever raylib has queued (the clear) goes first: the runs below draw straight away.
        Rlgl.DrawRenderBatchActive();
        if (!EnsureVertexBuffer(list.Vertices.Count)) DrawCommandsPerVertex(list, ids, box, offsetX, offsetY);
        else DrawCommandsBatched(list, ids, box, offsetX, offsetY, convert);
    }

    /// <summary>
    /// The list converted in one pass (y flipped, colours premultiplied, depth mapped), uploaded
    /// in one call, then drawn one run per texture, clip and depth state.
    /// </summary>
    private unsafe void DrawCommandsBatched(DrawList list, uint[] ids, Letterbox box, int offsetX, int offsetY, bool convert)
    {
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Vertices);
        var commands = list.Commands;
        float height = box.Height;
        var depth = DepthMapping.For(list);
        if (_runStart.Length < commands.Count)
        {
            _runStart = new int[Math.Max(commands.Count, _runStart.Length * 2)];
            _opaqueRun = new bool[_runStart.Length];
        }

        int filled = convert ? 0 : _filled;
        var gpu = _gpuVertices;
        for (int ci = 0; ci < commands.Count && convert; ci++)
        {
            var cmd = commands[ci];
            int start = Math.Max(0, cmd.VertexStart);
            int end = Math.Min(vertices.Length, cmd.VertexStart + cmd.VertexCount);
            int count = end - start;
            count -= count % 3;
            _runStart[ci] = filled;
            _opaqueRun[ci] = false;
            if (count <= 0) continue;
            bool depthTest = cmd.DepthTest;
            // An opaque texture under opaque colours replaces what it covers: drawn without
            // blending, the rasteriser need not read the pixels under it.
            bool opaque = !depthTest && OpaqueWithoutBlending && cmd.Texture.GpuHandle is GpuTexture { Opaque: true } gt
                && ReferenceEquals(gt.Platform, this) && gt.Tex.Id == ids[ci];
            for (int i = start, e = start + count; i < e; i++) opaque &= vertices[i].color.a == 255;
            _opaqueRun[ci] = opaque;
            for (int i = start, e = start + count; i < e; i += 3)
            {
                // A triangle with no opacity at any corner adds nothing to any pixel (colours are
                // premultiplied); with the depth test it would still hide what lies behind.
                if (!depthTest && vertices[i].color.a == 0 && vertices[i + 1].color.a == 0 && vertices[i + 2].color.a == 0) continue;
                for (int k = i; k < i + 3; k++)
                {
                    ref readonly var v = ref vertices[k];
                    ref var g = ref gpu[filled++];
                    g.X = v.pos.X;
                    // The list counts y up from the bottom; raylib counts down from the top.
                    g.Y = height - v.pos.Y;
                    // Without the depth test z only has to lie inside the projection's range.
                    g.Z = depthTest ? depth.Map(v.z) : -0.5f;
                    g.U = v.uv.X;
                    g.V = v.uv.Y;
                    int a = v.color.a;
                    g.Rgba = a == 255
                        ? v.color.r | (uint)v.color.g << 8 | (uint)v.color.b << 16 | 0xFF000000u
                        : (uint)((v.color.r * a + 127) / 255) | (uint)((v.color.g * a + 127) / 255) << 8 | (uint)((v.color.b * a + 127) / 255) << 16 | (uint)a << 24;
                }
            }
        }
        _filled = filled;
        DrawCalls = _drawFrom < 0 ? 1 : 0;
        if (filled == 0) return;

        if (convert)
            fixed (GpuVertex* p = gpu) Rlgl.UpdateVertexBuffer(_vbo, p, filled * sizeof(GpuVertex), 0);

        var locs = Rlgl.GetShaderLocsDefault();
        var mvp = Raylib_cs.Raymath.MatrixMultiply(Rlgl.GetMatrixModelview(), Rlgl.GetMatrixProjection());

        ClipRect? active = null;
        bool first = true, scissorOn = false, clippedAway = false, depthOn = false, blendOn = true;
        int runFrom = 0, runCount = 0;
        uint runTexture = 0;
        int calls = 0;
        void Flush()
        {
            if (runCount == 0) return;
            // Set for every run: raylib's scissor and depth calls flush its own batch, which
            // leaves the shader and vertex array unbound.
            var white = new Vector4(1f);
            int unit = 0;
            Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
            Rlgl.SetUniformMatrix(locs[(int)Raylib_cs.ShaderLocationIndex.MatrixMvp], mvp);
            Rlgl.SetUniform(locs[(int)Raylib_cs.ShaderLocationIndex.ColorDiffuse], &white, (int)Raylib_cs.ShaderUniformDataType.Vec4, 1);
            Rlgl.SetUniform(locs[(int)Raylib_cs.ShaderLocationIndex.MapAlbedo], &unit, (int)Raylib_cs.ShaderUniformDataType.Int, 1);
            Rlgl.EnableVertexArray(_vao);
            Rlgl.ActiveTextureSlot(0);
            Rlgl.EnableTexture(runTexture);
            Rlgl.DrawVertexArray(runFrom, runCount);
            calls++;
            runCount = 0;
        }

        for (int ci = Math.Max(0, _drawFrom); ci < commands.Count; ci++)
        {
            var cmd = commands[ci];
            int from = _runStart[ci];
            int count = (ci + 1 < commands.Count ? _runStart[ci + 1] : filled) - from;
            if (count <= 0) continue;

            if (first || cmd.Clip != active)
            {
                Flush();
                first = false;
                active = cmd.Clip;
                SwitchClip(active, box, offsetX, offsetY, ref scissorOn, out clippedAway);
            }
            if (clippedAway) continue;

            if (cmd.DepthTest != depthOn)
            {
                Flush();
                if (cmd.DepthTest) Rlgl.EnableDepthTest();
                else Rlgl.DisableDepthTest();
                depthOn = cmd.DepthTest;
            }

            if (_opaqueRun[ci] == blendOn)
            {
                Flush();
                if (blendOn) Rlgl.DisableColorBlend();
                else Rlgl.EnableColorBlend();
                blendOn = !blendOn;
            }

            // Runs that follow each other with the same texture are one draw.
            if (runCount > 0 && (ids[ci] != runTexture || runFrom + runCount != from)) Flush();
            if (runCount == 0) { runFrom = from; runTexture = ids[ci]; }
            runCount += count;
        }
        Flush();

        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        if (!blendOn) Rlgl.EnableColorBlend();
        if (depthOn) Rlgl.DisableDepthTest();
        if (scissorOn) RL.EndScissorMode();
        // the clear counts when it was drawn
        DrawCalls = calls + (_drawFrom < 0 ? 1 : 0);
    }

    /// <summary>
    /// The last command that is one opaque quad over the whole screen (nothing before it shows),
    /// or -1. Only plain quads count: no clip, no depth test, an opaque texture, opaque colours.
    /// </summary>
    private int CoveringCommand(DrawList list, Letterbox box)
    {
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Vertices);
        var commands = list.Commands;
        for (int ci = commands.Count - 1; ci >= 0; ci--)
        {
            var cmd = commands[ci];
            if (cmd.VertexCount != 6 || cmd.Clip != null || cmd.DepthTest || cmd.VertexStart < 0 || cmd.VertexStart + 6 > vertices.Length) continue;
            if (cmd.Texture.GpuHandle is not GpuTexture { Opaque: true } g || !ReferenceEquals(g.Platform, this) || g.Tex.Id == 0) continue;
            var quad = vertices.Slice(cmd.VertexStart, 6);
            float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
            bool opaque = true;
            foreach (ref readonly var v in quad)
            {
                opaque &= v.color.a == 255;
                minX = MathF.Min(minX, v.pos.X); maxX = MathF.Max(maxX, v.pos.X);
                minY = MathF.Min(minY, v.pos.Y); maxY = MathF.Max(maxY, v.pos.Y);
            }
            if (!opaque || minX > 0 || minY > 0 || maxX < box.Width || maxY < box.Height) continue;
            // Axis-aligned corners only, and the two triangles filling the rectangle between them.
            bool corners = true;
            foreach (ref readonly var v in quad)
                corners &= (v.pos.X == minX || v.pos.X == maxX) && (v.pos.Y == minY || v.pos.Y == maxY);
            if (!corners) continue;
            // Each triangle is three of the four corners; they fill the rectangle when the
            // corners they leave out are opposite.
            int first = MissingCorner(quad[..3], maxX, maxY), second = MissingCorner(quad[3..], maxX, maxY);
            if (first >= 0 && second == (first ^ 3)) return ci;
        }
        return -1;
    }

    /// <summary>Which of a rectangle's corners (bit 0: right, bit 1: top) a triangle of three of them leaves out; -1 if it is not such a triangle.</summary>
    private static int MissingCorner(ReadOnlySpan<Vertex> triangle, float maxX, float maxY)
    {
        int mask = 0;
        foreach (ref readonly var v in triangle)
            mask |= 1 << ((v.pos.X == maxX ? 1 : 0) | (v.pos.Y == maxY ? 2 : 0));
        return BitOperations.PopCount((uint)mask) == 3 ? BitOperations.TrailingZeroCount(~mask & 0xF) : -1;
    }

    /// <summary>A vertex buffer for at least <paramref name="vertices"/> vertices; false when the GL has none to give.</summary>
    private unsafe bool EnsureVertexBuffer(int vertices)
    {
        if (_batchingFailed) return false;
        if (_vao != 0 && _vboVertices >= vertices) return true;
        int capacity = Math.Max(16384, (int)Math.Min(int.MaxValue / 64, Math.Max(vertices, (long)_vboVertices * 2)));
        ReleaseVertexBuffer();
        _vao = Rlgl.LoadVertexArray();
        if (_vao == 0 || !Rlgl.EnableVertexArray(_vao))
        {
            // No vertex arrays (an old GL): draw through raylib's own batch instead.
            _batchingFailed = true;
            Log.Info("RaylibPlatform: no vertex arrays; drawing vertex by vertex.");
            return false;
        }
        _vbo = Rlgl.LoadVertexBuffer(null, capacity * sizeof(GpuVertex), true);
        var locs = Rlgl.GetShaderLocsDefault();
        int stride = sizeof(GpuVertex);
        uint position = (uint)locs[(int)Raylib_cs.ShaderLocationIndex.VertexPosition];
        uint texcoord = (uint)locs[(int)Raylib_cs.ShaderLocationIndex.VertexTexcoord01];
        uint colour = (uint)locs[(int)Raylib_cs.ShaderLocationIndex.VertexColor];
        Rlgl.SetVertexAttribute(position, 3, Rlgl.FLOAT, false, stride, 0);
        Rlgl.EnableVertexAttribute(position);
        Rlgl.SetVertexAttribute(texcoord, 2, Rlgl.FLOAT, false, stride, 12);
        Rlgl.EnableVertexAttribute(texcoord);
        Rlgl.SetVertexAttribute(colour, 4, Rlgl.UNSIGNED_BYTE, true, stride, 20);
        Rlgl.EnableVertexAttribute(colour);
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        _vboVertices = capacity;
        _gpuVertices = new GpuVertex[capacity];
        return true;
    }

    private void ReleaseVertexBuffer()
    {
        if (_vbo != 0) Rlgl.UnloadVertexBuffer(_vbo);
        if (_vao != 0) Rlgl.UnloadVertexArray(_vao);
        _vao = _vbo = 0;
        _vboVertices = 0;
    }

    /// <summary>
    /// Ends the scissor in force and starts the one of <paramref name="clip"/> (within the part of
    /// the window being drawn, if only a part is); a clip with no area draws nothing.
    /// </summary>
    private void SwitchClip(ClipRect? clip, Letterbox box, int offsetX, int offsetY, ref bool scissorOn, out bool clippedAway)
    {
        if (scissorOn) RL.EndScissorMode();
        scissorOn = clippedAway = false;
        int x, y, w, h;
        if (clip is { } c)
        {
            (x, y, w, h) = box.ClipToTopLeft(c);
            x += offsetX;
            y += offsetY;
            if (_only is { } o)
            {
                int x1 = Math.Min(x + w, o.X + o.Width), y1 = Math.Min(y + h, o.Y + o.Height);
                x = Math.Max(x, o.X);
                y = Math.Max(y, o.Y);
                w = x1 - x;
                h = y1 - y;
            }
        }
        else if (_only is { } o) (x, y, w, h) = o;
        else return;
        clippedAway = w <= 0 || h <= 0;
        if (clippedAway) return;
        RL.BeginScissorMode(x, y, w, h);
        scissorOn = true;
    }

    /// <summary>Through raylib's batch, a call per vertex: only where the GL has no vertex arrays.</summary>
    private void DrawCommandsPerVertex(DrawList list, uint[] ids, Letterbox box, int offsetX, int offsetY)
    {
        DrawCalls = -1;
        var vertices = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(list.Vertices);
        var commands = list.Commands;
        float height = box.Height;
        ClipRect? active = null;
        bool first = true, scissorOn = false, clippedAway = false, depthOn = false;
        var depth = DepthMapping.For(list);

        for (int ci = 0; ci < commands.Count; ci++)
        {
            var cmd = commands[ci];
            int start = Math.Max(0, cmd.VertexStart);
            int end = Math.Min(vertices.Length, cmd.VertexStart + cmd.VertexCount);
            int count = end - start;
            count -= count % 3;
            if (count <= 0) continue;

            if (first || cmd.Clip != active)
            {
                first = false;
                active = cmd.Clip;
                SwitchClip(active, box, offsetX, offsetY, ref scissorOn, out clippedAway);
            }
            if (clippedAway) continue;

            if (cmd.DepthTest != depthOn)
            {
                // GL state applies to the whole pending batch: draw what is queued first.
                Rlgl.DrawRenderBatchActive();
                if (cmd.DepthTest) Rlgl.EnableDepthTest();
                else Rlgl.DisableDepthTest();
                depthOn = cmd.DepthTest;
            }

            for (int s = 0; s < count; s += ChunkVertices)
            {
                int n = Math.Min(ChunkVertices, count - s);
                Rlgl.CheckRenderBatchLimit(n);
                // rlBegin starts a new draw on the default texture when the mode changes, and a
                // texture change opens a draw in the default (quads) mode; setting the texture on
                // both sides of rlBegin leaves a triangles draw with our texture in every case.
                Rlgl.SetTexture(ids[ci]);
                Rlgl.Begin(DrawMode.Triangles);
                Rlgl.SetTexture(ids[ci]);
                Color32 last = default;
                bool haveColor = false;
                for (int i = start + s, e = start + s + n; i < e; i++)
                {
                    ref readonly var v = ref vertices[i];
                    if (!haveColor || v.color != last)
                    {
                        int a = v.color.a;
                        Rlgl.Color4ub((byte)((v.color.r * a + 127) / 255), (byte)((v.color.g * a + 127) / 255), (byte)((v.color.b * a + 127) / 255), v.color.a);
                        last = v.color;
                        haveColor = true;
                    }
                    Rlgl.TexCoord2f(v.uv.X, v.uv.Y);
                    // The list counts y up from the bottom; raylib counts down from the top.
                    if (depthOn) Rlgl.Vertex3f(v.pos.X, height - v.pos.Y, depth.Map(v.z));
                    else Rlgl.Vertex2f(v.pos.X, height - v.pos.Y);
                }
                Rlgl.End();
            }
        }
        if (depthOn)
        {
            Rlgl.DrawRenderBatchActive();
            Rlgl.DisableDepthTest();
        }
        Rlgl.SetTexture(0);
        if (scissorOn) RL.EndScissorMode();
    }

    /// <summary>
    /// Depths of the frame's depth-tested vertices mapped into what the target's projection
    /// keeps: raylib's orthographic projection for a render target sees z from −1 (far) to 0
    /// (near), and depth testing keeps the nearer or equal fragment.
    /// </summary>
    internal readonly record struct DepthMapping(float Min, float Scale)
    {
        public static DepthMapping For(DrawList list)
        {
            float min = list.DepthMin, max = list.DepthMax;
            if (!(max >= min)) return new DepthMapping(0f, 0f);
            // a margin keeps the nearest and farthest points off the clipping planes
            return new DepthMapping(min, max > min ? 0.98f / (max - min) : 0f);
        }

        public float Map(float z) => float.IsFinite(z) ? -(0.01f + Math.Clamp((z - Min) * Scale, 0f, 0.98f)) : -0.5f;
    }

    public bool SaveScreenshot(string path)
    {
        if (string.IsNullOrWhiteSpace(path))
        {
            Log.Warning("Screenshot: no path given.");
            return false;
        }
        if (!_open || !_hasFrame)
        {
            Log.Warning($"Screenshot {path} not written: no frame has been presented yet.");
            return false;
        }
        if (!path.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
        {
            Log.Warning($"Screenshot {path} not written: the file name must end in .png.");
            return false;
        }
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        }
        catch (Exception ex)
        {
            Log.Warning($"Screenshot {path} not written: the folder could not be created ({ex.Message}).");
            return false;
        }

        // The back buffer is undefined after a present; the offscreen target holds the frame
        // (drawn into it now when the frame went straight to the window), so the window is
        // rebuilt from it: black bars plus the screen at its offset.
        var box = _presentedBox;
        var (ww, wh) = _presentedWindow;
        if (_lastList != null)
        {
            EnsureTarget(box.Width, box.Height);
            if (!_hasTarget)
            {
                Log.Warning($"Screenshot {path} not written: no offscreen target could be made.");
                return false;
            }
            DrawIntoTarget(_lastList, _ids, box);
        }
        var screen = RL.LoadImageFromTexture(_target.Texture);
        var window = RL.GenImageColor(Math.Max(1, ww), Math.Max(1, wh), RlColor.Black);
        try
        {
            RL.ImageFormat(ref screen, PixelFormat.UncompressedR8G8B8A8);
            RL.ImageFlipVertical(ref screen);
            MakeOpaque(screen);
            RL.ImageDraw(ref window, screen, new RlRectangle(0, 0, box.Width, box.Height),
                new RlRectangle(box.X, box.Y, box.Width, box.Height), RlColor.White);
            if (!RL.ExportImage(window, path))
            {
                Log.Warning($"Screenshot {path} could not be written.");
                return false;
            }
            return true;
        }
        catch (Exception ex)
        {
            Log.Warning($"Screenshot {path} could not be written ({ex.Message}).");
            return false;
        }
        finally
        {
            RL.UnloadImage(screen);
            RL.UnloadImage(window);
        }
    }

    // The target is premultiplied over black already; what the window shows is its colour alone.
    private static unsafe void MakeOpaque(RlImage image)
    {
        if (image.Data == null || image.Format != PixelFormat.UncompressedR8G8B8A8) return;
        var p = (byte*)image.Data;
        long n = (long)image.Width * image.Height;
        for (long i = 0; i < n; i++) p[i * 4 + 3] = 255;
    }

    public void SetClipboard(string text)
    {
        if (!_open)
        {
            Log.Warning("Clipboard: no window is open; text not copied.");
            return;
        }
        RL.SetClipboardText(text ?? "");
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        if (!_open) return;

        Texture.TakePendingReleases();
        foreach (var g in _live)
        {
            if (g.Tex.Id != 0) RL.UnloadTexture(g.Tex);
            // A texture that outlives the window must upload again into the next one.
            if (g.Owner.TryGetTarget(out var t) && ReferenceEquals(t.GpuHandle, g))
            {
                t.GpuHandle = null;
                t.GpuVersion = 0;
            }
        }
        _live.Clear();
        ReleaseVertexBuffer();
        _gpuVertices = [];
        Texture.UploadsAhead = false;
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _hasTarget = false;
        _buttonEdges?.Dispose();
        _buttonEdges = null;
        RL.CloseWindow();
        _open = false;
        _hasFrame = false;
        Interlocked.Exchange(ref _instancesOpen, 0);
    }

    private float EffectiveAspect(int w, int h) => _aspect > 0 ? _aspect : (float)w / Math.Max(1, h);

    private Letterbox CurrentBox()
    {
        var (w, h) = WindowSize;
        return Letterbox.Fit(w, h, EffectiveAspect(w, h));
    }

    private void EnsureTarget(int width, int height)
    {
        if (_hasTarget && _target.Texture.Width == width && _target.Texture.Height == height) return;
        if (_hasTarget) RL.UnloadRenderTexture(_target);
        _target = RL.LoadRenderTexture(width, height);
        _hasTarget = _target.Id != 0;
        if (!_hasTarget)
        {
            Log.Error($"RaylibPlatform: could not create a {width}x{height} render target; nothing will be drawn.");
            return;
        }
        // Copied 1:1 into the window.
        RL.SetTextureFilter(_target.Texture, RlFilter.Point);
    }

    /// <summary>Makes sure the GPU has the texture's current pixels; returns its GL id (0 = white).</summary>
    private uint Upload(Texture texture)
    {
        var g = texture.GpuHandle as GpuTexture;
        if (g is not null && !ReferenceEquals(g.Platform, this)) g = null;
        if (g is not null && texture.GpuVersion == texture.Version)
        {
            if (g.Filter != texture.Filter) ApplyFilter(g, texture.Filter);
            return g.Tex.Id;
        }

        if (g is not null && g.Tex.Id != 0 && g.Tex.Width == texture.Width && g.Tex.Height == texture.Height)
        {
            var premultiplied = Premultiplied(texture.Pixels, out g.Opaque);
            try { RL.UpdateTexture(g.Tex, premultiplied); }
            finally { ArrayPool<byte>.Shared.Return(premultiplied); }
        }
        else
        {
            if (g is null)
            {
                g = new GpuTexture { Owner = new WeakReference<Texture>(texture), Platform = this };
                _live.Add(g);
                texture.GpuHandle = g;
            }
            else if (g.Tex.Id != 0) RL.UnloadTexture(g.Tex);
            g.Tex = LoadTexture(texture, out g.Opaque);
            if (g.Tex.Id == 0)
                Log.Warning($"RaylibPlatform: texture '{texture.Name}' ({texture.Width}x{texture.Height}) could not be uploaded; drawing it white.");
            else
                RL.SetTextureWrap(g.Tex, TextureWrap.Clamp);
            g.Filter = (TextureFilter)(-1);
        }
        if (g.Tex.Id != 0 && g.Filter != texture.Filter) ApplyFilter(g, texture.Filter);
        texture.GpuVersion = texture.Version;
        // The GPU holds the art now; a painting is made again should its pixels be read.
        if (g.Tex.Id != 0) texture.ReleasePixels();
        return g.Tex.Id;
    }

    /// <summary>
    /// A premultiplied copy of straight-alpha RGBA pixels, in a pooled buffer at least as long
    /// (give it back to <see cref="ArrayPool{T}.Shared"/>).
    /// </summary>
    private static byte[] Premultiplied(byte[] rgba, out bool opaque)
    {
        opaque = true;
        var copy = ArrayPool<byte>.Shared.Rent(rgba.Length);
        for (int i = 0; i + 3 < rgba.Length; i += 4)
        {
            int a = rgba[i + 3];
            copy[i + 3] = (byte)a;
            if (a != 255) opaque = false;
            if (a == 255) { copy[i] = rgba[i]; copy[i + 1] = rgba[i + 1]; copy[i + 2] = rgba[i + 2]; continue; }
            copy[i] = (byte)((rgba[i] * a + 127) / 255);
            copy[i + 1] = (byte)((rgba[i + 1] * a + 127) / 255);
            copy[i + 2] = (byte)((rgba[i + 2] * a + 127) / 255);
        }
        return copy;
    }

    private static unsafe Texture2D LoadTexture(Texture texture, out bool opaque)
    {
        var premultiplied = Premultiplied(texture.Pixels, out opaque);
        try
        {
            fixed (byte* p = premultiplied)
            {
                var image = new RlImage
                {
                    Data = p,
                    Width = texture.Width,
                    Height = texture.Height,
                    Mipmaps = 1,
                    Format = PixelFormat.UncompressedR8G8B8A8,
                };
                return RL.LoadTextureFromImage(image);
            }
        }
        finally { ArrayPool<byte>.Shared.Return(premultiplied); }
    }

    private static void ApplyFilter(GpuTexture g, TextureFilter filter)
    {
        g.Filter = filter;
        if (g.Tex.Id != 0) RL.SetTextureFilter(g.Tex, filter == TextureFilter.Point ? RlFilter.Point : RlFilter.Bilinear);
    }

    // Art painted ahead goes to the GPU a few milliseconds' worth a frame, so the frame that
    // first shows a scene does not upload all of it at once.
    private const double AheadBudgetSeconds = 0.004;

    private void UploadAheadOfUse()
    {
        long start = Stopwatch.GetTimestamp();
        while (Stopwatch.GetElapsedTime(start).TotalSeconds < AheadBudgetSeconds && Texture.TryTakeAhead(out var texture))
            if (texture.GpuHandle is not GpuTexture g || !ReferenceEquals(g.Platform, this) || texture.GpuVersion != texture.Version)
                Upload(texture);
    }

    private void ReleasePending()
    {
        var pending = Texture.TakePendingReleases();
        for (int i = 0; i < pending.Count; i++)
            if (pending[i] is GpuTexture g && _live.Remove(g) && g.Tex.Id != 0)
                RL.UnloadTexture(g.Tex);
    }

    // Textures dropped without ReleaseGpu would otherwise keep their GPU memory until exit.
    private void SweepCollected()
    {
        List<GpuTexture>? dead = null;
        foreach (var g in _live)
            if (!g.Owner.TryGetTarget(out _)) (dead ??= new()).Add(g);
        if (dead is null) return;
        foreach (var g in dead)
        {
            _live.Remove(g);
            if (g.Tex.Id != 0) RL.UnloadTexture(g.Tex);
        }
    }

    private static RlColor ToRl(Color c)
    {
        var b = c.ToColor32();
        return new RlColor(b.r, b.g, b.b, b.a);
    }
}
