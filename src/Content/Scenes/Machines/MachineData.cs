using Machines;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes.Machines;

/// <summary>
/// A machine's table from src/Content/Data/machines: its type, the five reel strips by symbol
/// name, the reward table and the effect each symbol plays on a winning line.
/// </summary>
public sealed class MachineData
{
    public int machineType;
    public string[][] strips = Array.Empty<string[]>();
    public SymbolReward[] rewards = Array.Empty<SymbolReward>();
    /// <summary>Symbol name → <see cref="StandardAnimationType"/> name; the rest use <see cref="defaultEffect"/>.</summary>
    public Dictionary<string, string> effects = new();
    public string defaultEffect = nameof(StandardAnimationType.Heartbeat);
    /// <summary>The bet multipliers for five to ten special symbols, on the machines that count them.</summary>
    public SpecialSymbolRewardData? special;

    public const int ReelCount = 5;

    public SlotManagerCore.SlotMachineType type => Enum.IsDefined(typeof(SlotManagerCore.SlotMachineType), machineType)
        ? (SlotManagerCore.SlotMachineType)machineType
        : SlotManagerCore.SlotMachineType.ThreeByFive;

    /// <summary>
    /// The table named <paramref name="resource"/>, checked against the symbols the machine has art
    /// for. Anything unreadable is said in the log; a missing table gives empty reels, which the
    /// machine refuses to spin (it says so at load), so no bet is ever taken on broken data.
    /// </summary>
    public static MachineData Load(string resource, IReadOnlyCollection<string> knownSymbols)
    {
        var text = TextResources.Load(resource);
        var data = text == null ? null : Json.FromJson<MachineData>(text);
        if (data == null)
        {
            Log.Error($"Machine table \"{resource}\" is missing or unreadable; the machine gets empty reels.");
            return new MachineData { strips = Enumerable.Range(0, ReelCount).Select(_ => Array.Empty<string>()).ToArray() };
        }
        if (!Enum.IsDefined(typeof(SlotManagerCore.SlotMachineType), data.machineType))
            Log.Error($"Machine table \"{resource}\": machine type {data.machineType} is not 0, 1 or 2; using ThreeByFive.");
        data.strips ??= Array.Empty<string[]>();
        if (data.strips.Length != ReelCount)
            Log.Error($"Machine table \"{resource}\" has {data.strips.Length} strips for {ReelCount} reels.");
        for (int r = 0; r < data.strips.Length; r++)
        {
            var strip = data.strips[r] ?? Array.Empty<string>();
            var unknown = strip.Where(s => !knownSymbols.Contains(s)).Distinct().ToArray();
            if (unknown.Length > 0)
                Log.Warning($"Machine table \"{resource}\": reel {r} names symbols without art ({string.Join(", ", unknown)}); they show a placeholder.");
            data.strips[r] = strip.Select(s => s ?? "").ToArray();
        }
        data.rewards = (data.rewards ?? Array.Empty<SymbolReward>()).Where(r => r != null).ToArray();
        foreach (var row in data.rewards)
        {
            row.symbolName ??= "";
            foreach (var (count, pct) in new[] { (3, row.match3Percent), (4, row.match4Percent), (5, row.match5Percent) })
                if (!float.IsFinite(pct) || pct < 0)
                    Log.Warning($"Machine table \"{resource}\": {row.symbolName} pays {pct}% for {count}; that line pays nothing.");
            row.match3Percent = Sane(row.match3Percent);
            row.match4Percent = Sane(row.match4Percent);
            row.match5Percent = Sane(row.match5Percent);
        }
        data.effects ??= new();
        if (data.special != null)
        {
            var t = data.special;
            foreach (var count in Enumerable.Range(SpecialSymbolCount.PreviewFirst, SpecialSymbolCount.PreviewLast - SpecialSymbolCount.PreviewFirst + 1))
                if (t.GetRewardMultiplier(count) < 0)
                    Log.Warning($"Machine table \"{resource}\": {count} special symbols pay {t.GetRewardMultiplier(count)} times the bet; that count pays nothing.");
            t.reward5Symbols = Math.Max(0, t.reward5Symbols);
            t.reward6Symbols = Math.Max(0, t.reward6Symbols);
            t.reward7Symbols = Math.Max(0, t.reward7Symbols);
            t.reward8Symbols = Math.Max(0, t.reward8Symbols);
            t.reward9Symbols = Math.Max(0, t.reward9Symbols);
            t.reward10Symbols = Math.Max(0, t.reward10Symbols);
            t.symbolName ??= SpecialSymbolCount.DefaultSymbol;
        }
        return data;
    }

    public StandardAnimationType EffectFor(string symbol)
    {
        var name = effects.TryGetValue(symbol, out var e) ? e : defaultEffect;
        return Enum.TryParse<StandardAnimationType>(name, out var t) ? t : StandardAnimationType.Heartbeat;
    }

    private static float Sane(float pct) => float.IsFinite(pct) && pct > 0 ? pct : 0f;
}
