using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace Tovabell.Tests.Template.Slot;

/// <summary>A stand-in machine: owns the reels and the win-effect templates.</summary>
internal sealed class RigMachine : Component, ISlotHost
{
    public SlotGroupBehavior[] reels = Array.Empty<SlotGroupBehavior>();
    public WinSymbolBehavior[] effects = Array.Empty<WinSymbolBehavior>();

    public SlotGroupBehavior[] Reels => reels;
    public SceneObject? ParticlesTemplate { get; set; }
    public Transform? TopJumpTarget { get; set; }
    public Transform? BottomJumpTarget { get; set; }
    public WinSymbolBehavior? GetWinPrefab(string tag) => effects.FirstOrDefault(e => e.WinTag.Contains(tag));
}

/// <summary>
/// Reels of real tiles with colliders, each symbol id its own picture, and ray casters on the
/// window rows, so tests read the window the way the win search does.
/// </summary>
internal sealed class SlotRig
{
    public const float Spacing = 4f;
    public readonly RigMachine machine;
    public readonly SlotIcon[] icons;
    public readonly SceneObject tile;

    public SlotRig(int symbols, int[] rows, Func<int, List<int>> strip, Action<SlotGroupBehavior>? configure = null, int tiles = 30)
    {
        var root = new SceneObject("Machine");
        machine = root.AddComponent<RigMachine>();
        icons = Enumerable.Range(0, symbols).Select(i => new SlotIcon
        {
            iconSprite = Pic("s" + i),
            iconBlur = Pic("b" + i),
        }).ToArray();
        tile = Prefabs.Make(new Blueprint("Tile", o =>
        {
            o.AddComponent<SpriteRenderer>();
            o.AddComponent<BoxCollider2D>().size = new Vector2(3f, 3.13f);
            o.AddComponent<SlotSymbol>();
        }, ui: false), root);
        var reels = new List<SlotGroupBehavior>();
        for (int r = 0; r < rows.Length; r++)
        {
            var reelObj = new SceneObject("Reel" + r, root);
            reelObj.transform.localPosition = new Vector3(r * Spacing, 0f, 0f);
            var reel = reelObj.AddComponent<SlotGroupBehavior>();
            reel.symbOrder = strip(r);
            var rcs = new RayCaster[rows[r]];
            for (int j = 0; j < rows[r]; j++)
            {
                var rc = new SceneObject($"RC{r}_{j}", reelObj);
                // rows centred on the reel, one tile step apart, top first
                rc.transform.localPosition = new Vector3(0f, RowY(j, rows[r]), 0f);
                rcs[j] = rc.AddComponent<RayCaster>();
            }
            reel.rayCasters = rcs;
            configure?.Invoke(reel);
            reels.Add(reel);
        }
        machine.reels = reels.ToArray();
        foreach (var reel in machine.reels) reel.CreateSlotCylinder(icons, tiles, tile);
    }

    /// <summary>Height of row j (0 = top) of a window of n rows, as the cylinder places its tiles.</summary>
    public static float RowY(int j, int n)
    {
        float step = 360f / 30f * MathUtil.Deg2Rad;
        float r = (3.13f + 0.35f) * 0.5f / MathF.Tan(step / 2f);
        float fromCentre = (n - 1) / 2f - j;
        return r * MathF.Sin(fromCentre * step);
    }

    private static Sprite Pic(string name) => new(Texture.White, name: name);

    /// <summary>The symbol ids the window shows, top row first; -1 where no tile is under a row.</summary>
    public int[] Window(int reel) => machine.reels[reel].RayCasters.Select(rc => rc.GetSymbol()?.IconID ?? -1).ToArray();

    public static List<int> Counting(int length) => Enumerable.Range(0, length).ToList();
}
