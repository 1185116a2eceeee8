/*
 * Lays out a toast as a sliced pill the size of its root with gold text inside, and hands both to
 * the ToastMessage component.
 */
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Scenes;
using Tovabell.Engine;

namespace Tovabell.Content.Templates;

/// <summary>A message bubble: a dark gold-edged pill with the text; it punches in and goes.</summary>
public static class ToastTemplate
{
    public static readonly Blueprint Blueprint = new("Toast", Build);

    private static void Build(SceneObject root)
    {
        root.rectTransform!.sizeDelta = new Vector2(640, 110);
        var toast = root.AddComponent<ToastMessage>();
        var bubble = Ui.Image(root, "Bubble", UiArt.Get("panel/pill"), new Vector2(640, 110));
        bubble.type = Image.Type.Sliced;
        // Lets taps through to whatever lies under the bubble.
        bubble.raycastTarget = false;
        var text = Ui.GoldTitle(bubble.sceneObject, "Message", "", 48, new Vector2(580, 90), new Vector2(0, 2));
        // A long message shrinks from 48 down to 28 to fit the 580 by 90 box.
        text.bestFit = true;
        text.minSize = 28;
        toast.imageObj = bubble.sceneObject;
        toast.messageText = text;
    }
}
