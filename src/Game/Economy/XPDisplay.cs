/*
 * Keeps experience bars in step with the level handler. Enabled displays register in a per-world
 * list, so UpdateAllDisplays can refresh them together, and each one polls after its start until
 * level data exists.
 */
using Tovabell.Engine;

/// <summary>An experience bar with an optional percent label.</summary>
public class XPDisplay : Component
{
    public static List<XPDisplay> instances => InstancesSlot.Value;
    private static readonly PerWorld<List<XPDisplay>> InstancesSlot = new(() => new List<XPDisplay>());


    public Image? fillImage;
    public Text? xpText;

    public static void UpdateAllDisplays()
    {
        // Loops over a copy, since a display enabled or disabled meanwhile would change the list
        // and break the enumeration.
        foreach (var d in instances.ToArray())
            if (d.Exists()) d.UpdateXP();
    }

    public override void OnEnable()
    {
        if (!instances.Contains(this)) instances.Add(this);
        UpdateXP();
    }

    public override void OnDisable() => instances.Remove(this);

    public override void Start()
    {
        if (fillImage == null) Log.Warning($"XPDisplay on '{name}' has no bar to fill.");
        InvokeRepeating(nameof(DelayedInit), 0f, 0.2f);
    }

    public void DelayedInit()
    {
        var level = LevelHandler.Instance;
        if (!level.Exists() || level.currentLevelData == null) return;
        UpdateXP();
        CancelInvoke(nameof(DelayedInit));
    }

    public void UpdateXP()
    {
        var level = LevelHandler.Instance;
        if (!level.Exists() || level.currentLevelData == null) return;
        float req = level.currentLevelData.xpToCompleteLevel;
        // 50 of 200 XP fills 0.25 of the bar; a requirement of 0 shows it full instead of dividing
        // by zero.
        if (fillImage != null) fillImage.fillAmount = req > 0f ? level.currentXP / req : 1f;
        if (xpText != null) xpText.text = string.Format("{0}%", (int)level.currentXP);
    }
}
