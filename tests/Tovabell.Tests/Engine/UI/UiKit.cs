/*
 * Builds canvases, nodes and controls for the UI tests, plays pointer input into a HeadlessHost
 * and records the callbacks that result. Node hangs a rect of fixed size under a parent, and Box
 * and Button add their components to it. The pointer helpers change host.input and step the host
 * themselves; a drag needs Press, then MoveTo, then Release, as Drag does. PressLog and DragLog go
 * on an object to note the events it receives.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Tovabell.Tests.Engine.UI;

/// <summary>Small builders for UI tests. The headless screen is 960×540 (landscape).</summary>
internal static class UiKit
{
    /// <summary>A canvas on a 1920×1080 reference: half scale on the headless screen.</summary>
    public static SceneObject Canvas(string name = "Canvas", int sortingOrder = 0, float match = 0.5f)
    {
        var o = SceneObject.CreateUI(name);
        var scaler = o.AddComponent<CanvasScaler>();
        // On the 960×540 screen both ratios are 0.5 (960 / 1920 and 540 / 1080), so match does not
        // change the scale there.
        scaler.referenceResolution = new Vector2(1920, 1080);
        scaler.matchWidthOrHeight = match;
        o.AddComponent<Canvas>().sortingOrder = sortingOrder;
        return o;
    }

    /// <summary>A canvas whose units are screen pixels.</summary>
    public static SceneObject PixelCanvas(string name = "Canvas")
    {
        var o = SceneObject.CreateUI(name);
        o.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaler.ScaleMode.ConstantPixelSize;
        o.AddComponent<Canvas>();
        return o;
    }

    public static SceneObject Node(SceneObject parent, string name, Vector2 size, Vector2 pos = default, Vector2? anchor = null, Vector2? pivot = null)
    {
        var o = SceneObject.CreateUI(name, parent);
        var rt = o.rectTransform!;
        // With both anchors at one point, sizeDelta is the size itself and pos the pivot's offset
        // from that point, by default the parent's centre.
        rt.anchorMin = rt.anchorMax = anchor ?? new Vector2(0.5f, 0.5f);
        rt.pivot = pivot ?? new Vector2(0.5f, 0.5f);
        rt.sizeDelta = size;
        rt.anchoredPosition = pos;
        return o;
    }

    public static Image Box(SceneObject parent, string name, Vector2 size, Vector2 pos = default, Color? color = null)
    {
        var img = Node(parent, name, size, pos).AddComponent<Image>();
        img.color = color ?? Color.white;
        return img;
    }

    public static Button Button(SceneObject parent, string name, Vector2 size, Vector2 pos, List<string>? clicks = null)
    {
        var b = Box(parent, name, size, pos).sceneObject.AddComponent<Button>();
        if (clicks != null) b.onClick.AddListener(() => clicks.Add(name));
        return b;
    }

    public static Vector2 Center(SceneObject o) => o.rectTransform!.WorldCenter();

    /// <summary>
    /// The pointer stays held on the host after this returns, until Release.
    /// </summary>
    public static void Press(HeadlessHost host, Vector2 at)
    {
        host.input.PointerPosition = at;
        host.input.PointerHeld = true;
        host.Step();
    }

    /// <summary>Moves the held pointer to <paramref name="to"/> in equal steps, one frame each.</summary>
    public static void MoveTo(HeadlessHost host, Vector2 to, int steps = 10)
    {
        var from = host.input.PointerPosition;
        // Counting from 1 makes the first frame move already and the last land on the target: 290
        // to 590 in 6 steps goes 340, 390 and on to 590. The cast avoids an integer division,
        // which would give 0 until the last step.
        for (int i = 1; i <= steps; i++)
        {
            host.input.PointerPosition = Vector2.Lerp(from, to, i / (float)steps);
            host.Step();
        }
    }

    public static void Release(HeadlessHost host)
    {
        host.input.PointerHeld = false;
        host.Step();
    }

    /// <summary>
    /// The release gets a frame of its own, with the pointer at rest on the end point.
    /// </summary>
    public static void Drag(HeadlessHost host, Vector2 from, Vector2 to, int steps = 10)
    {
        Press(host, from);
        MoveTo(host, to, steps);
        Release(host);
    }
}

/// <summary>Notes the pointer presses and releases it gets.</summary>
public sealed class PressLog : Component, IPointerDownHandler, IPointerUpHandler
{
    public readonly List<string> events = new();
    public void OnPointerDown(PointerEventData e) => events.Add("down");
    public void OnPointerUp(PointerEventData e) => events.Add("up");
}

/// <summary>Notes drag begin and end with the scroll view's horizontal position at that moment.</summary>
public sealed class DragLog : Component, IBeginDragHandler, IEndDragHandler
{
    public readonly List<string> events = new();
    public readonly List<float> positions = new();
    public void OnBeginDrag(PointerEventData e) => Note("begin");
    public void OnEndDrag(PointerEventData e) => Note("end");

    private void Note(string what)
    {
        // Both lists grow together, so an event and its position share an index. NaN marks an
        // object without a ScrollView, as 0 is a position in its own right.
        events.Add(what);
        positions.Add(GetComponent<ScrollView>()?.horizontalNormalizedPosition ?? float.NaN);
    }
}
