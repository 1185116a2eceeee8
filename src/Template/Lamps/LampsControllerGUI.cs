using Tovabell.Engine;
using Vornel;

namespace VornelFW;

/// <summary>The lamp ring of UI images, as on the fortune wheel's window.</summary>
public sealed class LampsControllerGUI : LampsRing
{
    public List<Image> lampsOn = new();

    protected override int OverlayCount => lampsOn.Count;
    protected override SceneObject? OverlayObject(int i) => lampsOn[i].Exists() ? lampsOn[i].sceneObject : null;

    protected override void SetAlpha(int i, float alpha)
    {
        if (!IndexOk(i) || !lampsOn[i].Exists()) return;
        lampsOn[i].color = new Color(1f, 1f, 1f, Math.Clamp(alpha, 0f, 1f));
    }

    protected override void BuildOverlays()
    {
        var lamps = GetComponentsInChildren<Image>(true);
        if (lampOn == null) return;
        foreach (var lamp in lamps)
        {
            // Laid over the lamp at its size, whatever the lamp's own scale.
            var o = SceneObject.CreateUI(name + "On", lamp.sceneObject);
            o.rectTransform!.Stretch();
            o.transform.localPosition = default;
            var img = o.AddComponent<Image>();
            img.sprite = lampOn;
            img.raycastTarget = false;
            lampsOn.Add(img);
        }
    }
}
