using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// A throwaway frame of a small canvas (a picture, a sliced picture, a label, a button) built and
/// drawn into a draw list in a world of its own, on a worker while the window opens: the frame
/// loop's code is compiled and its types loaded before the first real frame needs them. Nothing
/// of it reaches the game's world, and a failure only leaves that work to the first frame.
/// </summary>
public static class FrameWarmUp
{
    /// <summary>True when the frames ran; a failure is logged in the caller's world.</summary>
    public static bool Run()
    {
        Exception? failed = null;
        try
        {
            using var world = new EngineWorld().Enter();
            Settings.OpenInMemory();
            Screen.SetSize(960, 540);
            var canvas = SceneObject.CreateUI("WarmUp");
            var scaler = canvas.AddComponent<CanvasScaler>();
            scaler.referenceResolution = new Vector2(1920, 1080);
            canvas.AddComponent<Canvas>();
            var texture = new Texture(4, 4, new byte[4 * 4 * 4]) { Name = "warm-up" };
            var picture = Node(canvas, "Picture", new Vector2(400, 300)).AddComponent<Image>();
            picture.sprite = new Sprite(texture);
            var sliced = Node(canvas, "Sliced", new Vector2(200, 80)).AddComponent<Image>();
            sliced.sprite = new Sprite(texture) { border = new Vector4(1, 1, 1, 1) };
            sliced.type = Image.Type.Sliced;
            var text = Node(canvas, "Label", new Vector2(300, 60)).AddComponent<Text>();
            text.text = "Loading 0123";
            var button = Node(canvas, "Button", new Vector2(200, 80));
            button.AddComponent<Image>().color = Color.white;
            button.AddComponent<Button>();
            var list = new DrawList();
            var input = new InputState();
            for (int i = 0; i < 2; i++)
            {
                list.Clear();
                world.Tick(1 / 60.0, input, list);
            }
        }
        catch (Exception ex)
        {
            failed = ex;
        }
        // (the throwaway world has gone: this reaches the game's log)
        if (failed != null) Log.Info($"Warming the frame loop up failed ({failed.GetType().Name}: {failed.Message}); the first frame does it.");
        return failed == null;
    }

    private static SceneObject Node(SceneObject parent, string name, Vector2 size)
    {
        var o = SceneObject.CreateUI(name, parent);
        o.rectTransform!.sizeDelta = size;
        return o;
    }
}
