/*
 * Shows the current level number in a text label. Enabled labels register in a per-world list,
 * which UpdateAllDisplays walks when the level changes; a repeating call fills in labels that
 * started before a LevelHandler existed.
 */
using Tovabell.Engine;

/// <summary>A level label.</summary>
public class LevelDisplay : Component
{
    public static List<LevelDisplay> instances => InstancesSlot.Value;
    private static readonly PerWorld<List<LevelDisplay>> InstancesSlot = new(() => new List<LevelDisplay>());


    public Text? levelText;

    public static void UpdateAllDisplays()
    {
        // Loops over a copy, so a label enabled or disabled during the pass does not break the
        // enumeration.
        foreach (var d in instances.ToArray()) d.UpdateLevel();
    }

    public override void OnEnable()
    {
        if (!instances.Contains(this)) instances.Add(this);
        UpdateLevel();
    }

    public override void OnDisable() => instances.Remove(this);

    public override void Start()
    {
        if (levelText == null) Log.Warning($"LevelDisplay on '{name}' has no text to show the level in.");
        InvokeRepeating(nameof(DelayedInit), 0f, 0.2f);
    }

    public void DelayedInit()
    {
        if (!LevelHandler.Instance.Exists()) return;
        UpdateLevel();
        // Stops the 0.2-second retry once a LevelHandler exists.
        CancelInvoke(nameof(DelayedInit));
    }

    public void UpdateLevel()
    {
        var level = LevelHandler.Instance;
        if (!level.Exists()) return;
        if (levelText != null) levelText.text = string.Format("{0}", level.currentLevel);
        Log.Info("levelup " + level.currentLevel);
    }
}
