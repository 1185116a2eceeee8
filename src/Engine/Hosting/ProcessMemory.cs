using System.Runtime;
using System.Runtime.InteropServices;

namespace Tovabell.Engine;

/// <summary>
/// Keeps the game's resident memory near what it really holds. The runtime sizes its youngest
/// generation from the CPU's cache (16 MiB on a 32 MiB L3), and every byte of it stays resident;
/// the boot and a scene change leave garbage the collector would only give back much later; and
/// the C library and the software rasteriser size themselves for every core. None of that buys a
/// game this size anything.
/// </summary>
public static class ProcessMemory
{
    /// <summary>Young objects allowed before a collection is asked for (far below the runtime's own budget).</summary>
    public const long YoungBudgetBytes = 4L << 20;

    /// <summary>How long after a scene loads the heap is compacted, so its building and first uploads are done.</summary>
    public static readonly TimeSpan SettleDelay = TimeSpan.FromSeconds(1.5);

    // ---- before the window opens ----

    /// <summary>
    /// Call before the graphics library loads (before the window opens): caps the C library's
    /// malloc arenas and, unless the user chose a number, the software rasteriser's threads (each
    /// keeps its own tiles; a window of this size keeps few busy). Linux only; anything missing is skipped.
    /// </summary>
    public static unsafe void PrepareNative()
    {
        if (!OperatingSystem.IsLinux()) return;
        // glibc by its soname ("libc.so" is often a linker script), else whatever "libc" is here
        if (!NativeLibrary.TryLoad("libc.so.6", out var libc) && !NativeLibrary.TryLoad("libc", typeof(ProcessMemory).Assembly, null, out libc))
        {
            Log.Info("The C library was not found; its memory settings are left as they are.");
            return;
        }
        // M_ARENA_MAX: two arenas serve a game whose workers mostly paint into their own buffers
        if (NativeLibrary.TryGetExport(libc, "mallopt", out var mallopt))
            _ = ((delegate* unmanaged<int, int, int>)mallopt)(-8, 2);
        // .NET's own environment is a copy: the GL library reads the C one
        if (Environment.GetEnvironmentVariable("LP_NUM_THREADS") == null && NativeLibrary.TryGetExport(libc, "setenv", out var setenv))
        {
            var threads = RasterThreads(Environment.ProcessorCount).ToString(System.Globalization.CultureInfo.InvariantCulture);
            var name = Marshal.StringToHGlobalAnsi("LP_NUM_THREADS");
            var value = Marshal.StringToHGlobalAnsi(threads);
            try { _ = ((delegate* unmanaged<nint, nint, int, int>)setenv)(name, value, 0); }
            finally
            {
                // setenv copies both
                Marshal.FreeHGlobal(name);
                Marshal.FreeHGlobal(value);
            }
        }
    }

    /// <summary>Rasteriser threads for that many cores: half of them, at least one, at most four.</summary>
    public static int RasterThreads(int cores) => Math.Clamp(cores / 2, 1, 4);

    // ---- while the game runs ----

    private static Upkeep? _running;

    /// <summary>
    /// Starts the upkeep for the current world's scenes (once a process): the young generation
    /// is collected every <see cref="YoungBudgetBytes"/>, and the heap compacted once a loaded
    /// scene has settled. Runs on a thread of its own until the process ends.
    /// </summary>
    public static void StartUpkeep()
    {
        if (Interlocked.CompareExchange(ref _running, new Upkeep(Clock.Real, Collector.Runtime), null) != null) return;
        var upkeep = _running;
        SceneManager.SceneLoaded += _ => upkeep.SceneLoaded();
        new Thread(() =>
        {
            while (true)
            {
                Thread.Sleep(50);
                try { upkeep.Tick(); }
                catch (Exception ex) { Log.Exception(ex, "keeping the memory"); return; }
            }
        }) { IsBackground = true, Name = "memory upkeep" }.Start();
    }

    /// <summary>
    /// Asks for the heap to be compacted once things settle, after work that left much garbage
    /// behind (nothing happens without the upkeep running).
    /// </summary>
    public static void CompactWhenSettled() => Volatile.Read(ref _running)?.SceneLoaded();

    /// <summary>
    /// A full collection on the runtime's background thread (the game's threads barely pause), for
    /// a worker that has just dropped large buffers.
    /// </summary>
    public static void CollectInBackground() => GC.Collect(2, GCCollectionMode.Forced, blocking: false);

    /// <summary>What the upkeep reads and does, replaceable so its rules can be tried without a runtime's timing.</summary>
    internal interface ICollector
    {
        long AllocatedBytes { get; }
        int YoungCollections { get; }
        bool UploadsWaiting { get; }
        void CollectYoung();
        void Compact();
    }

    internal sealed class Clock(Func<DateTime> now)
    {
        public static readonly Clock Real = new(() => DateTime.UtcNow);
        public DateTime Now => now();
    }

    private sealed class Collector : ICollector
    {
        public static readonly Collector Runtime = new();
        public long AllocatedBytes => GC.GetTotalAllocatedBytes(false);
        public int YoungCollections => GC.CollectionCount(0);
        public bool UploadsWaiting => Texture.HasUploadsAhead;
        public void CollectYoung() => GC.Collect(0, GCCollectionMode.Forced, blocking: true);

        public void Compact()
        {
            var watch = System.Diagnostics.Stopwatch.StartNew();
            GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
            // aggressive: what is free goes back to the system now, not over the next collections
            GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
            Log.Info($"The heap was compacted after the scene settled ({watch.Elapsed.TotalMilliseconds:0} ms; {GC.GetGCMemoryInfo().TotalCommittedBytes / (1024 * 1024)} MiB kept).");
        }
    }

    /// <summary>The upkeep's rules, ticked from its thread.</summary>
    internal sealed class Upkeep(Clock clock, ICollector gc, long youngBudget = YoungBudgetBytes)
    {
        private readonly object _lock = new();
        private long _allocatedAtYoung = -1;
        private int _youngSeen = -1;
        private DateTime? _loadedAt;

        /// <summary>A scene finished loading (or other work left garbage): compact once it has settled (a later load moves the time on).</summary>
        public void SceneLoaded()
        {
            lock (_lock) _loadedAt = clock.Now;
        }

        public bool CompactionPending
        {
            get { lock (_lock) return _loadedAt != null; }
        }

        public void Tick()
        {
            long allocated = gc.AllocatedBytes;
            int young = gc.YoungCollections;
            if (young != _youngSeen)
            {
                // the runtime collected on its own: count from there
                _youngSeen = young;
                _allocatedAtYoung = allocated;
            }
            else if (allocated - _allocatedAtYoung >= youngBudget)
            {
                gc.CollectYoung();
                _youngSeen = gc.YoungCollections;
                _allocatedAtYoung = allocated;
            }

            bool compact;
            lock (_lock)
            {
                compact = _loadedAt is { } at && clock.Now - at >= SettleDelay && !gc.UploadsWaiting;
                if (compact) _loadedAt = null;
            }
            if (compact)
            {
                gc.Compact();
                _youngSeen = gc.YoungCollections;
                _allocatedAtYoung = gc.AllocatedBytes;
            }
        }
    }
}
