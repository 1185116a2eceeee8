/*
 * Wraps scene objects so that a group of them can be faded and then restored. FaderObject records
 * one object's alpha and active flag when it is built, and FaderObjectsRec passes each call on to
 * a root and its descendants. Build the wrappers while the objects still have their normal look,
 * since that is the state SetInitState returns to and SetAlphaK scales.
 */
using Tovabell.Engine;

namespace Vornel;

/// <summary>One object taking part in an alpha fade: its image and text, and the alpha it started with.</summary>
public sealed class FaderObject
{
    private readonly Image? image;
    private readonly Text? text;
    private readonly SceneObject gOb;
    private readonly float initAlpha;
    private readonly bool isInitActiv;
    private float currAlpha;

    public FaderObject(SceneObject g)
    {
        gOb = g;
        image = g.GetComponent<Image>();
        text = g.GetComponent<Text>();
        isInitActiv = g.activeSelf;
        if (image != null) initAlpha = GetAlpha(image);
        // Read last, so the text's alpha stands for an object that has both; with neither it stays
        // 0.
        if (text != null) initAlpha = GetAlpha(text);
        currAlpha = initAlpha;
    }

    public SceneObject Object => gOb;
    public float InitAlpha => initAlpha;

    public void SetAlpha(float alpha)
    {
        currAlpha = alpha;
        if (text.Exists()) text!.color = text.color.WithAlpha(alpha);
        if (image.Exists()) image!.color = image.color.WithAlpha(alpha);
    }

    /// <summary>
    /// Scales the recorded alpha and not the current one, so calls do not add up: 0.8 with a
    /// multiplier of 0.5 gives 0.4 each time.
    /// </summary>
    public void SetAlphaK(float multiplier) => SetAlpha(initAlpha * multiplier);

    public void SetActive(bool active)
    {
        if (gOb.Exists()) gOb.SetActive(active);
    }

    /// <summary>
    /// The active flag is restored only for an object with a text or an image.
    /// </summary>
    public void SetInitState()
    {
        if (text.Exists())
        {
            text!.color = text.color.WithAlpha(initAlpha);
            SetActive(isInitActiv);
        }
        if (image.Exists())
        {
            image!.color = image.color.WithAlpha(initAlpha);
            SetActive(isInitActiv);
        }
        currAlpha = initAlpha;
    }

    public float GetCurrAlpha() => currAlpha;

    public static float GetAlpha(Image image) => image.color.a;

    public static float GetAlpha(Text text) => text.color.a;
}

/// <summary>A root and all its descendants (inactive ones too), faded together.</summary>
public sealed class FaderObjectsRec
{
    private readonly List<FaderObject> fObjects = new();
    private readonly List<FaderObject> parents = new();

    public FaderObjectsRec(SceneObject root)
    {
        parents.Add(new FaderObject(root));
        var all = new List<SceneObject> { root };
        root.GetChilds(all);
        foreach (var o in all) fObjects.Add(new FaderObject(o));
    }

    public IReadOnlyList<FaderObject> Objects => fObjects;

    public void SetInitState()
    {
        foreach (var f in fObjects) f.SetInitState();
    }

    public void SetAlpha(float alpha)
    {
        foreach (var f in fObjects) f.SetAlpha(alpha);
    }

    public void SetAlphaK(float multiplier)
    {
        foreach (var f in fObjects) f.SetAlphaK(multiplier);
    }

    public void SetActive(bool active)
    {
        // Only the roots are switched, so the children keep their own active flags.
        foreach (var p in parents) p.SetActive(active);
    }

    /// <summary>
    /// Shares the other group's wrappers instead of reading the objects anew, so their recorded
    /// alphas are kept; null adds nothing.
    /// </summary>
    public void Add(FaderObjectsRec other)
    {
        if (other == null) return;
        fObjects.AddRange(other.fObjects);
        parents.AddRange(other.parents);
    }
}
