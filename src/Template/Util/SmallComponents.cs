using Tovabell.Engine;

namespace Vornel;

/// <summary>Runs its callback when an animation of its object reaches its end.</summary>
public sealed class AnimCallBack : Component
{
    public Action? cBack;

    public void EndCallBack() => cBack?.Invoke();

    public void SetEndCallBack(Action? cBack) => this.cBack = cBack;
}

/// <summary>
/// The back key (Escape on the desktop): in any scene but the first it loads build index 0, in the
/// first it quits. With <see cref="defaultBehavior"/> set it leaves the key alone.
/// </summary>
public sealed class BackButton : Component
{
    public bool defaultBehavior;

    private static readonly PerWorld<BackButton?> InstanceSlot = new();
    public static BackButton? Instance => InstanceSlot.Value.Exists() ? InstanceSlot.Value : null;

    private bool _duplicate;

    public override void Awake()
    {
        if (Instance != null && Instance != this)
        {
            _duplicate = true;
            Destroy(sceneObject);
            return;
        }
        InstanceSlot.Value = this;
    }

    public override void Update()
    {
        if (_duplicate || defaultBehavior || !Input.backPressed) return;
        int index = SceneManager.activeScene?.buildIndex ?? 0;
        if (index != 0) SceneManager.LoadScene(0);
        else Runtime.RequestQuit();
    }
}

/// <summary>Keeps its object across scene loads.</summary>
public sealed class DontDestroyObj : Component
{
    public override void Awake() => DontDestroyOnLoad(sceneObject);
}

/// <summary>Switches its own object on and off for scene-bound controls.</summary>
public sealed class SceneObjectToggle : Component
{
    public void Toggle()
    {
        if (!sceneObject.Exists()) return;
        sceneObject.SetActive(!isActiveAndEnabled);
    }

    public void SetActive(bool active)
    {
        if (sceneObject.Exists()) sceneObject.SetActive(active);
    }

    public void SetInvActive(bool active) => SetActive(!active);
    public void SetActiveTrue() => SetActive(true);
    public void SetActiveFalse() => SetActive(false);
    public void SetActiveTrueDelay(float delay) => Invoke(nameof(SetActiveTrue), delay);
    public void SetActiveFalseDelay(float delay) => Invoke(nameof(SetActiveFalse), delay);

    public void SetSprite(Sprite? s)
    {
        if (GetComponent<Image>() is { } img) img.sprite = s;
        else if (GetComponent<SpriteRenderer>() is { } sr) sr.sprite = s;
    }
}

/// <summary>Sets the alpha or colour of its own UI image (or its children's).</summary>
public sealed class ImageHelper : Component
{
    public Color32 color = new(255, 255, 255, 255);

    public void SetAlpha(float alpha)
    {
        if (GetComponent<Image>() is { } img) img.color = img.color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    public void SetAlphaWithChildren(float alpha)
    {
        foreach (var img in GetComponentsInChildren<Image>(true)) img.color = img.color.WithAlpha(Math.Clamp(alpha, 0f, 1f));
    }

    public void SetColor()
    {
        if (GetComponent<Image>() is { } img) img.color = AsColor();
    }

    public void SetColorWithChildren()
    {
        foreach (var img in GetComponentsInChildren<Image>(true)) img.color = AsColor();
    }

    public void SetColor(float delay) => TweenExt.DelayAction(sceneObject, delay, SetColor);

    public void SetColorWithChildren(float delay) => TweenExt.DelayAction(sceneObject, delay, SetColorWithChildren);

    private Color AsColor() => Color.FromBytes(color.r, color.g, color.b, color.a);
}

/// <summary>Puts a world text on a sorting layer and order.</summary>
public sealed class SpriteText : Component
{
    private int sortingOrder;
    private int sortingLayerID;
    private WorldRenderer? rend;

    public int SortingOrder
    {
        get => sortingOrder;
        set { sortingOrder = Math.Max(0, value); Apply(); }
    }

    public int SortingLayerID
    {
        get => sortingLayerID;
        set { sortingLayerID = Valid(value); Apply(); }
    }

    public override void Start()
    {
        sortingLayerID = Valid(sortingLayerID);
        Apply();
    }

    private static int Valid(int id) => SortingLayers.NameAt(id) != null ? id : 0;

    private void Apply()
    {
        rend ??= GetComponent<WorldRenderer>();
        if (!rend.Exists()) return;
        rend!.sortingLayerID = sortingLayerID;
        rend.sortingOrder = sortingOrder;
    }
}

// ---- editor-only markers: they shape an inspector and do nothing while the game runs ----

[AttributeUsage(AttributeTargets.Field)]
public sealed class NamedArrayAttribute(string[] names) : Attribute
{
    public readonly string[] names = names;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ArrayElementTitleAttribute(string varname) : Attribute
{
    public readonly string Varname = varname;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowIfTrueAttribute(string varname) : Attribute
{
    public readonly string Varname = varname;
}

[AttributeUsage(AttributeTargets.Field)]
public sealed class ShowOnlyAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : Attribute { }

[AttributeUsage(AttributeTargets.Field)]
public sealed class ExpectNotNullAttribute : Attribute { }

public static class EditorExt { }

/// <summary>An inspector button: its click raises the bound event.</summary>
public sealed class Inspector_Button : Component
{
    public readonly UIEvent clickEvent = new();

    public void FirstButton_Click() => clickEvent.Invoke();
}
