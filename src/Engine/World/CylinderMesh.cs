using System.Numerics;

namespace Tovabell.Engine;

/// <summary>
/// Where the tiles of a drum sit: <see cref="TileCount"/> tiles of <see cref="TileSize"/> (world
/// units, across and up) on a cylinder of <see cref="Radius"/> about the local x axis, tile i at
/// <see cref="StartAngleDegrees"/> + i × <see cref="AngleStepDegrees"/>. Angle 0 is the tile
/// nearest the camera (local z = −radius), and a positive angle moves a tile up.
/// </summary>
public readonly record struct DrumLayout(int TileCount, float Radius, Vector2 TileSize, float AngleStepDegrees, float StartAngleDegrees = 0f)
{
    /// <summary>
    /// A closed ring: the step is a whole turn over the tiles and the radius puts
    /// <paramref name="gap"/> between neighbours (measured on the chord).
    /// </summary>
    public static DrumLayout Closed(int tileCount, Vector2 tileSize, float gap = 0f, float startAngleDegrees = 0f)
    {
        float step = tileCount > 0 ? 360f / tileCount : 0f;
        return new DrumLayout(tileCount, CylinderMesh.RadiusFor(tileSize.Y, gap, tileCount), tileSize, step, startAngleDegrees);
    }

    public float AngleOf(int tile) => StartAngleDegrees + tile * AngleStepDegrees;

    /// <summary>The tile's centre in the drum's local space: (0, R sin a, −R cos a).</summary>
    public Vector3 CenterOf(int tile)
    {
        float a = AngleOf(tile) * MathUtil.Deg2Rad;
        return new Vector3(0f, Radius * MathF.Sin(a), -Radius * MathF.Cos(a));
    }

    /// <summary>Why the layout cannot be built, or null.</summary>
    public string? Problem()
    {
        if (TileCount <= 0) return $"tile count {TileCount} must be above 0";
        if (!(Radius > 0f) || !float.IsFinite(Radius)) return $"radius {Radius} must be a positive number";
        if (!(TileSize.X > 0f) || !(TileSize.Y > 0f) || !float.IsFinite(TileSize.X) || !float.IsFinite(TileSize.Y))
            return $"tile size {TileSize} must be positive";
        if (!float.IsFinite(AngleStepDegrees) || !float.IsFinite(StartAngleDegrees)) return "the angles must be numbers";
        return null;
    }
}

/// <summary>
/// Builds drums of textured tiles for a <see cref="MeshRenderer"/>: one quad per tile facing
/// outwards, each its own mesh part so it can show its own sprite (or region of a texture) and be
/// re-skinned or hidden alone. Tile i owns vertices 4i .. 4i + 3 (bottom-left, bottom-right,
/// top-right, top-left as seen from outside) and part i. Turning the drum's object about its x
/// axis spins the tiles.
/// </summary>
public static class CylinderMesh
{
    /// <summary>The radius at which tiles of this height, <paramref name="gap"/> apart, close a ring of <paramref name="count"/>.</summary>
    public static float RadiusFor(float tileHeight, float gap, int count)
    {
        if (count < 3 || !(tileHeight + gap > 0f)) return 0f;
        return (tileHeight + gap) * 0.5f / MathF.Tan(MathF.PI / count);
    }

    /// <summary>A drum whose tile i shows <paramref name="spriteOf"/>(i); a null sprite leaves the tile hidden.</summary>
    public static Mesh Build(DrumLayout layout, Func<int, Sprite?> spriteOf)
    {
        ArgumentNullException.ThrowIfNull(spriteOf);
        var mesh = Frame(layout);
        for (int i = 0; i < mesh.parts.Count; i++) SetTile(mesh, i, spriteOf(i));
        return mesh;
    }

    /// <summary>
    /// A drum whose tiles share one texture, tile i showing the region <paramref name="uvOf"/>(i)
    /// (top-left and bottom-right corners in texture uv, origin top-left).
    /// </summary>
    public static Mesh Build(DrumLayout layout, Texture texture, Func<int, (Vector2 uvMin, Vector2 uvMax)> uvOf)
    {
        ArgumentNullException.ThrowIfNull(uvOf);
        var mesh = Frame(layout);
        for (int i = 0; i < mesh.parts.Count; i++)
        {
            var (min, max) = uvOf(i);
            SetTile(mesh, i, texture, min, max);
        }
        return mesh;
    }

    /// <summary>Shows a sprite on tile <paramref name="tile"/>; null hides the tile.</summary>
    public static void SetTile(Mesh mesh, int tile, Sprite? sprite)
    {
        if (sprite == null)
        {
            SetHidden(mesh, tile, true);
            return;
        }
        var (min, max) = sprite.UV;
        SetTile(mesh, tile, sprite.texture, min, max);
    }

    /// <summary>Shows a region of a texture on tile <paramref name="tile"/> (and shows the tile).</summary>
    public static void SetTile(Mesh mesh, int tile, Texture? texture, Vector2 uvMin, Vector2 uvMax)
    {
        if (!Owns(mesh, tile, "re-skinned")) return;
        int v = tile * 4;
        mesh.uv[v] = new Vector2(uvMin.X, uvMax.Y);
        mesh.uv[v + 1] = uvMax;
        mesh.uv[v + 2] = new Vector2(uvMax.X, uvMin.Y);
        mesh.uv[v + 3] = uvMin;
        mesh.parts[tile] = mesh.parts[tile] with { Texture = texture, Hidden = false };
    }

    public static void SetHidden(Mesh mesh, int tile, bool hidden)
    {
        if (!Owns(mesh, tile, hidden ? "hidden" : "shown")) return;
        mesh.parts[tile] = mesh.parts[tile] with { Hidden = hidden };
    }

    /// <summary>Sets the colour of every corner of a tile (multiplied with its picture).</summary>
    public static void SetTileColor(Mesh mesh, int tile, Color32 color)
    {
        if (!Owns(mesh, tile, "coloured")) return;
        mesh.colors ??= Enumerable.Repeat(new Color32(255, 255, 255, 255), mesh.vertices.Length).ToArray();
        for (int k = 0; k < 4; k++) mesh.colors[tile * 4 + k] = color;
    }

    private static bool Owns(Mesh mesh, int tile, string what)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        if (tile >= 0 && tile < mesh.parts.Count && tile * 4 + 3 < mesh.uv.Length) return true;
        Log.Warning($"Drum '{mesh.name}': tile {tile} cannot be {what}; it has {mesh.parts.Count} tiles.");
        return false;
    }

    private static Mesh Frame(DrumLayout layout)
    {
        var mesh = new Mesh { name = "drum" };
        var problem = layout.Problem();
        if (problem != null)
        {
            Log.Warning($"Drum not built: {problem}; it draws nothing.");
            return mesh;
        }
        int n = layout.TileCount;
        mesh.vertices = new Vector3[n * 4];
        mesh.uv = new Vector2[n * 4];
        mesh.triangles = new int[n * 6];
        float hw = layout.TileSize.X * 0.5f, hh = layout.TileSize.Y * 0.5f;
        for (int i = 0; i < n; i++)
        {
            // the upright tile in front of the axis, turned up about x by its angle
            var turn = Matrix4x4.CreateRotationX(layout.AngleOf(i) * MathUtil.Deg2Rad);
            int v = i * 4;
            mesh.vertices[v] = Vector3.Transform(new Vector3(-hw, -hh, -layout.Radius), turn);
            mesh.vertices[v + 1] = Vector3.Transform(new Vector3(hw, -hh, -layout.Radius), turn);
            mesh.vertices[v + 2] = Vector3.Transform(new Vector3(hw, hh, -layout.Radius), turn);
            mesh.vertices[v + 3] = Vector3.Transform(new Vector3(-hw, hh, -layout.Radius), turn);
            int t = i * 6;
            // counter-clockwise seen from outside (from the camera when the tile faces it)
            mesh.triangles[t] = v;
            mesh.triangles[t + 1] = v + 1;
            mesh.triangles[t + 2] = v + 2;
            mesh.triangles[t + 3] = v;
            mesh.triangles[t + 4] = v + 2;
            mesh.triangles[t + 5] = v + 3;
            mesh.parts.Add(new MeshPart(t, 6, null, Hidden: true));
        }
        mesh.MarkChanged();
        return mesh;
    }
}
