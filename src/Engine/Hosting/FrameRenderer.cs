namespace Tovabell.Engine;

/// <summary>Builds one frame's draw list: the world first, then the canvases, then overlays.</summary>
public static class FrameRenderer
{
    public static Color clearColor = new(0.05f, 0.04f, 0.10f, 1f);

    public static void Build(DrawList list)
    {
        list.ClearColor = clearColor;
        try { WorldRenderPass.Draw(list); }
        catch (Exception ex) { Log.Exception(ex, "world drawing"); }
        try { ParticleEmitter.DrawWorldParticles(list); }
        catch (Exception ex) { Log.Exception(ex, "world particles"); }
        UIRenderer.Build(list);
    }
}
