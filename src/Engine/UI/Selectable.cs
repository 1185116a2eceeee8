namespace Tovabell.Engine;

/// <summary>Shared rules of the controls (buttons, toggles, sliders, input fields).</summary>
internal static class Selectable
{
    /// <summary>False when an enclosing canvas group forbids interaction.</summary>
    public static bool GroupsAllow(SceneObject o)
    {
        for (var p = o; p != null; p = p.parentObject)
            if (p.GetComponent<CanvasGroup>() is { enabled: true, interactable: false }) return false;
        return true;
    }
}

/// <summary>A control that can be the selected object of <see cref="PointerEvents.currentSelected"/>.</summary>
internal interface ISelectableControl
{
    bool IsInteractable();
}
