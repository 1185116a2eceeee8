using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Something the world pass draws through the camera. Components implementing it join the
/// sorted world list while enabled on an active object: by sorting layer, then sorting order,
/// then depth (farther first), then hierarchy order.
/// </summary>
public interface IWorldDrawable
{
    string sortingLayerName { get; }
    int sortingOrder { get; }
    /// <summary>The world point whose depth orders it among drawables of equal layer and order.</summary>
    Vector3 sortingPoint { get; }
    /// <summary>Appends its triangles in screen pixels, projected through the camera.</summary>
    void DrawWorld(DrawList list, Camera camera);
}

/// <summary>Common ground of sprite, text and line renderers: sorting and colour.</summary>
public abstract class WorldRenderer : Component, IWorldDrawable
{
    private string _sortingLayerName = SortingLayers.DefaultName;

    public Color color = Color.white;
    public int sortingOrder { get; set; }

    public string sortingLayerName
    {
        get => _sortingLayerName;
        set => _sortingLayerName = value ?? SortingLayers.DefaultName;
    }

    /// <summary>The layer as its position in <see cref="SortingLayers.Order"/>.</summary>
    public int sortingLayerID
    {
        get => SortingLayers.IndexOf(_sortingLayerName);
        set
        {
            var n = SortingLayers.NameAt(value);
            if (n == null)
            {
                Log.Warning($"{GetType().Name} on '{name}': no sorting layer with id {value}; using {SortingLayers.DefaultName}.");
                n = SortingLayers.NameAt(SortingLayers.DefaultIndex)!;
            }
            _sortingLayerName = n;
        }
    }

    public abstract Vector3 sortingPoint { get; }
    public abstract void DrawWorld(DrawList list, Camera camera);

    /// <summary>
    /// Adds a textured quad given by its local rectangle, carried by the object's full world
    /// matrix and projected by the camera (a turn about x foreshortens it).
    /// </summary>
    internal static void AddLocalQuad(DrawList list, Camera cam, Matrix4x4 localToWorld, Texture texture,
        float x0, float y0, float x1, float y1, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        var m = localToWorld * cam.worldToScreenMatrix;
        list.AddQuad(texture, P(x0, y0), P(x0, y1), P(x1, y1), P(x1, y0), uvMin, uvMax, color);

        Vector2 P(float x, float y)
        {
            var s = Vector3.Transform(new Vector3(x, y, 0f), m);
            return new Vector2(s.X, s.Y);
        }
    }
}
