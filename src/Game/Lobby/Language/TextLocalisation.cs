/*
 * Rewrites the listed text objects by looking up each one's word id in the current language. It
 * runs whenever the page is enabled, which catches a language changed while the page was hidden,
 * and again when the language popup calls it through instance.
 */
using Tovabell.Engine;
using Tovabell.Services;

/// <summary>A page's texts to rewrite in the current language when the language changes.</summary>
public class TextLocalisation : Component
{
    public static TextLocalisation? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<TextLocalisation?> InstanceSlot = new();
    public SceneObject[] allPageTexts = [];
    public List<string> mystring = new();

    public override void Awake() => instance = this;

    public override void OnEnable() => RefreshLanguageForAllTexts();

    public override void OnDestroy()
    {
        if (instance == this) instance = null;
    }

    public void RefreshLanguageForAllTexts()
    {
        // Refilled on each run with the ids actually shown; skipped objects add nothing, so its
        // indexes need not match allPageTexts.
        mystring.Clear();
        foreach (var obj in allPageTexts)
        {
            if (!obj.Exists()) continue;
            var word = obj.GetComponent<LocalizedText>();
            var text = obj.GetComponent<Text>();
            if (word == null || text == null)
            {
                Log.Warning($"TextLocalisation: {obj.name} needs both a Text and a LocalizedText; skipped.");
                continue;
            }
            mystring.Add(word.wordID);
            text.text = Localization.Get(word.wordID);
        }
    }
}
