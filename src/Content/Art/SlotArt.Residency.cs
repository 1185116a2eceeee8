using System.Runtime.CompilerServices;
using Tovabell.Engine;

namespace Tovabell.Content.Art;

// A machine's art stays painted and on the GPU only while a scene uses it: each world notes
// which machines it asked for since its scene loaded, and a scene change lets go of the
// machines the scene left behind that no other live world's scene still uses.
public static partial class SlotArt
{
    private const string FarmKey = "FarmFrenzy";

    private sealed class ArtInUse
    {
        public HashSet<string> machines = new(StringComparer.Ordinal);
        // what the scene being left used, kept from its unloading until the next one is built
        public HashSet<string>? leaving;
        public bool listening;
        // only a world that shows scenes holds art for them (not one that merely painted some)
        public bool showsScenes;
    }

    private static readonly ConditionalWeakTable<EngineWorld, ArtInUse> Uses = new();
    private static readonly object UseLock = new();

    private static ArtInUse UseOf(EngineWorld world) => Uses.GetValue(world, _ => new ArtInUse());

    private static void MarkInUse(string machine)
    {
        var world = EngineWorld.Current;
        lock (UseLock) UseOf(world).machines.Add(machine);
    }

    private static Sprite InUse(string machine, Sprite sprite)
    {
        MarkInUse(machine);
        return sprite;
    }

    /// <summary>Art a machine's scene paints that has no path of its own.</summary>
    private static IEnumerable<Func<Sprite>> ExtraArt(string machine) => machine == FarmKey
        ? new Func<Sprite>[] { BingoCoin, BingoCellBack, BingoGlow, BingoWord }
        : Array.Empty<Func<Sprite>>();

    /// <summary>
    /// From now on, a scene change in the current world releases the art of the machines the
    /// left scene used and the new one does not (once per world).
    /// </summary>
    public static void ReleaseOnSceneChange()
    {
        var world = EngineWorld.Current;
        lock (UseLock)
        {
            var use = UseOf(world);
            if (use.listening) return;
            use.listening = true;
        }
        SceneManager.SceneUnloaded += _ =>
        {
            lock (UseLock)
            {
                var use = UseOf(world);
                use.leaving = use.machines;
                use.machines = new HashSet<string>(StringComparer.Ordinal);
            }
        };
        SceneManager.SceneLoaded += _ =>
        {
            lock (UseLock) UseOf(world).showsScenes = true;
            foreach (var machine in Unused(world)) Release(machine);
        };
    }

    /// <summary>Whether any of the machine's art is painted and held now.</summary>
    public static bool IsResident(string machine)
    {
        var prefix = ArtPrefix(machine);
        foreach (var part in new[] { "background", "frame", "logo", "topbar", "bottombar" })
            if (Painter.IsCached(prefix + part)) return true;
        foreach (var symbol in Table.TryGetValue(machine, out var m) ? NamesOf(m) : Array.Empty<string>())
            if (Painter.IsCached(prefix + "symbol/" + symbol)) return true;
        return false;
    }

    private static string ArtPrefix(string machine) => "slots/" + machine + "/";

    private static List<string> Unused(EngineWorld world)
    {
        var unused = new List<string>();
        lock (UseLock)
        {
            var use = UseOf(world);
            if (use.leaving == null) return unused;
            foreach (var machine in use.leaving)
            {
                if (use.machines.Contains(machine)) continue;
                bool elsewhere = false;
                foreach (var (other, theirs) in Uses)
                    if (!ReferenceEquals(other, world) && theirs.showsScenes && !other.isDisposed && theirs.machines.Contains(machine)) { elsewhere = true; break; }
                if (!elsewhere) unused.Add(machine);
            }
            use.leaving = null;
        }
        return unused;
    }

    private static void Release(string machine)
    {
        int count = Painter.Release(ArtPrefix(machine));
        if (count > 0) Log.Info($"Released the {machine} machine's art ({count} pictures)");
    }
}
