using System.Numerics;
using Tovabell.Engine;

/// <summary>A message bubble that punches in and removes itself; each toast is its own object.</summary>
public class ToastMessage : Component
{
    public SceneObject? imageObj;
    public Text? messageText;
    public float destroyDelay = 1.5f;

    public void Show(string message)
    {
        if (messageText != null) messageText.text = message;
        if (imageObj.Exists())
            Tween.PunchScale(imageObj, new Vector3(0.2f, 0.2f, 0f), 0.5f).SetEase(Ease.OutElastic);
        Destroy(sceneObject, destroyDelay);
    }
}
