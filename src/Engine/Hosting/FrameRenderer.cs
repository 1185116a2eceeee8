namespace Tovabell.Engine;

/// <summary>Builds one frame's draw list: the world first, then the canvases, then overlays.</summary>
public static class FrameRenderer
{
    /// <summary>World drawing (cameras and sprites) hooks in here.</summary>
    public static readonly List<Action<DrawList>> WorldPasses = new();

    public static Color clearColor = new(0.05f, 0.04f, 0.10f, 1f);

    public static void Build(DrawList list)
    {
        list.ClearColor = clearColor;
        foreach (var pass in WorldPasses.ToArray())
        {
            try { pass(list); }
            catch (Exception ex) { Log.Exception(ex, "world drawing"); }
        }
        UIRenderer.Build(list);
    }
}
