using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>One symbol of a machine's set; its id is its index in the set.</summary>
public sealed class SlotIcon
{
    private string _name = "null";
    public Sprite? iconSprite;
    public bool useWildSubstitute;
    public Sprite? iconBlur;
    public List<WinSymbolBehavior> privateWinBehaviors = new();

    /// <summary>The picture's name; "null" without one.</summary>
    public string name
    {
        get => iconSprite != null ? iconSprite.name : _name;
        set => _name = value ?? "null";
    }

    /// <summary>This symbol's own win effect for the tag, or null.</summary>
    public WinSymbolBehavior? GetWinPrefab(string? tag)
    {
        if (string.IsNullOrEmpty(tag) || privateWinBehaviors == null) return null;
        foreach (var w in privateWinBehaviors)
            if (w != null && w.WinTag.Contains(tag)) return w;
        return null;
    }
}

/// <summary>A probe in a reel's window: reports the tile under its point.</summary>
public sealed class RayCaster : Component
{
    /// <summary>Symbol id written by the statistics tool for simulated evaluation.</summary>
    public int ID;

    // The reel that listed this probe when it was built: only its tiles can lie under it.
    internal SlotGroupBehavior? reel;
    private SlotSymbol? cached;
    private int cachedFrame = -1, cachedPose = -1;

    /// <summary>
    /// The tile whose collider covers this point. The cylinder's far side covers the same point,
    /// so the tile nearest the camera wins.
    /// </summary>
    public SlotSymbol? GetSymbol()
    {
        var p = transform.position;
        var point = new Vector2(p.X, p.Y);
        var r = reel;
        if (r.Exists() && r.IsBuilt)
        {
            // the win search reads every line's probes in one frame; the tiles only move when the reel turns
            if (cachedFrame == Time.frameCount && cachedPose == r.PoseVersion && (cached == null || cached.Exists())) return cached;
            SlotSymbol? best = null;
            float bestZ = float.PositiveInfinity;
            foreach (var s in r.slotSymbols)
            {
                var col = s.Exists() ? s.Collider : null;
                if (col == null || !col.isActiveAndEnabled || !col.OverlapPoint(point)) continue;
                float z = col.worldCenter.Z;
                if (z < bestZ) { best = s; bestZ = z; }
            }
            cached = best;
            cachedFrame = Time.frameCount;
            cachedPose = r.PoseVersion;
            return best;
        }
        foreach (var c in Physics2D.OverlapPointAll(point))
        {
            var s = c.GetComponent<SlotSymbol>();
            if (s != null) return s;
        }
        return null;
    }
}

/// <summary>
/// One tile of a reel cylinder. Shows its symbol's picture, the blurred one while it moves fast,
/// and carries the win effect and particles placed on it.
/// </summary>
public sealed class SlotSymbol : Component
{
    public const float BlurSpeed = 10f;

    public SpriteRenderer? sR;
    public IconSpriteDeformerMesh? deformer;
    public float speed;
    public int defaultSortingOrder = 10;
    public int defaultSortingLayerID;
    public SceneObject? particles;
    public Vector3 pos, oldPos;
    public WinSymbolBehavior? wsb;

    public SlotIcon? Icon { get; private set; }
    public int IconID { get; private set; }
    public ISlotHost? Slot { get; private set; }

    public bool Blurred { get; private set; }

    private Collider2D? collider;
    internal Collider2D? Collider => collider.Exists() ? collider : collider = GetComponent<Collider2D>();

    public override void Awake()
    {
        sR ??= GetComponent<SpriteRenderer>();
        deformer ??= GetComponent<IconSpriteDeformerMesh>();
    }

    public override void Start()
    {
        pos = oldPos = transform.position;
        Slot = GetComponentInParent<ISlotHost>();
    }

    public override void Update()
    {
        pos = transform.position;
        float dt = Time.deltaTime;
        speed = dt > 0f ? (pos - oldPos).Length() / dt : 0f;
        oldPos = pos;
        ChoosePicture(speed > BlurSpeed);
        // a drum shows no inside: tiles on the far half, turned away from the camera, stay dark
        bool facing = transform.forward.Z > 0f;
        if (facing != FacesCamera)
        {
            FacesCamera = facing;
            ApplyShown();
        }
    }

    /// <summary>The tile's picture side is turned towards the camera.</summary>
    public bool FacesCamera { get; private set; } = true;

    public void SetIcon(SlotIcon? icon, int iconID)
    {
        Icon = icon;
        IconID = iconID;
        ChoosePicture(speed > 0f);
    }

    private void ChoosePicture(bool blur)
    {
        var icon = Icon;
        if (icon == null) return;
        var pic = blur && icon.iconBlur != null ? icon.iconBlur : icon.iconSprite;
        Blurred = blur && icon.iconBlur != null;
        if (sR.Exists())
        {
            if (sR.sprite != pic) sR.sprite = pic;
        }
        else if (deformer.Exists() && pic != null) deformer.SetSprite(pic);
    }

    public Sprite? GetSprite() => Icon?.iconSprite;

    public void HideSymbol() => SetShown(false);

    public void ShowSymbol() => SetShown(true);

    private bool hiddenForWin;

    private void SetShown(bool shown)
    {
        hiddenForWin = !shown;
        ApplyShown();
    }

    private void ApplyShown()
    {
        bool shown = !hiddenForWin && FacesCamera;
        if (sR.Exists()) sR.enabled = shown;
        else if (deformer.Exists() && deformer.mR.Exists()) deformer.mR.enabled = shown;
    }

    public void ShowParticles(bool activity, SceneObject? particlesPrefab)
    {
        if (!activity)
        {
            if (particles.Exists()) SceneObject.Destroy(particles);
            particles = null;
            return;
        }
        if (particlesPrefab == null || particles.Exists()) return;
        var p = Prefabs.Instantiate(particlesPrefab, null);
        if (p == null) return;
        p.transform.position = transform.position;
        p.transform.rotation = transform.rotation;
        if (sceneObject.parentObject != null) p.SetParent(sceneObject.parentObject, true);
        p.transform.localScale = transform.localScale;
        particles = p;
    }

    public void ShowWinPrefab(string? tag)
    {
        DestroyWinObject();
        if (string.IsNullOrEmpty(tag)) return;
        Slot ??= GetComponentInParent<ISlotHost>();
        var prefab = Icon?.GetWinPrefab(tag) ?? Slot?.GetWinPrefab(tag);
        if (prefab == null) return;
        var copy = Prefabs.Instantiate(prefab.sceneObject, sceneObject);
        if (copy == null) return;
        copy.transform.localScale = Vector3.One;
        copy.transform.localPosition = Vector3.Zero;
        copy.transform.localRotation = Quaternion.Identity;
        wsb = copy.GetComponent<WinSymbolBehavior>();
    }

    public void DestroyWinObject()
    {
        ShowSymbol();
        if (wsb.Exists()) SceneObject.Destroy(wsb.sceneObject);
        wsb = null;
    }

    public override void OnDisable() => DestroyWinObject();

    public override void OnDestroy() => DestroyWinObject();

    public int GetSortingOrder()
    {
        if (sR.Exists()) return sR.sortingOrder;
        if (deformer.Exists()) return deformer.SortingOrder;
        return defaultSortingOrder;
    }

    public int GetSortingLayerID()
    {
        if (sR.Exists()) return sR.sortingLayerID;
        if (deformer.Exists()) return deformer.SortingLayerID;
        return defaultSortingLayerID;
    }
}

/// <summary>
/// Draws a tile's picture as a bent grid instead of a flat sprite: the further a vertex lies from
/// the reel's centre line, the narrower and shorter it is drawn, for a perspective look.
/// </summary>
public sealed class IconSpriteDeformerMesh : Component
{
    public float effect = 10f;
    public int width = 10;
    public int height = 3;
    public SlotGroupBehavior? cent;
    public Vector3 wCenterPosition;
    public float mWidth = 1f, mHeight = 1f;
    public Texture? t2d;
    public int vertexCount;
    public Vector3[] vertices = Array.Empty<Vector3>();
    public Vector3[] newVertices = Array.Empty<Vector3>();
    public int[] triangles = Array.Empty<int>();
    public Vector2[] uv = Array.Empty<Vector2>();
    public int SortingOrder;
    public int SortingLayerID;
    public SpriteRenderer? sr;
    public float ppu = 100f;
    public Mesh? mesh;
    public MeshRenderer? mR;
    public Vector3 centerLocPos;
    public bool canUpdate;

    private Vector2 uvMin = Vector2.Zero, uvMax = Vector2.One;

    public override void Start()
    {
        cent = GetComponentInParent<SlotGroupBehavior>();
        if (cent.Exists()) wCenterPosition = cent.transform.position;
        CreateMesh();
    }

    public void CreateMesh()
    {
        canUpdate = false;
        sr ??= GetComponent<SpriteRenderer>();
        Sprite? picture = sr.Exists() ? sr.sprite : null;
        if (sr.Exists())
        {
            SortingOrder = sr.sortingOrder;
            SortingLayerID = sr.sortingLayerID;
            Destroy(sr);
            sr = null;
        }
        if (picture != null)
        {
            t2d = picture.texture;
            ppu = picture.pixelsPerUnit > 0f ? picture.pixelsPerUnit : 100f;
            mWidth = picture.rect.Width / ppu;
            mHeight = picture.rect.Height / ppu;
            (uvMin, uvMax) = picture.UV;
        }
        width = Math.Max(1, width);
        height = Math.Max(1, height);
        vertexCount = (width + 1) * (height + 1);
        vertices = new Vector3[vertexCount];
        newVertices = new Vector3[vertexCount];
        uv = new Vector2[vertexCount];
        for (int j = 0; j <= height; j++)
            for (int i = 0; i <= width; i++)
            {
                int v = j * (width + 1) + i;
                vertices[v] = new Vector3(mWidth * ((float)i / width - 0.5f), mHeight * ((float)j / height - 0.5f), 0f);
                uv[v] = Uv(i, j);
            }
        triangles = new int[width * height * 6];
        int t = 0;
        for (int j = 0; j < height; j++)
            for (int i = 0; i < width; i++)
            {
                int v = j * (width + 1) + i;
                // counter-clockwise seen from the camera
                triangles[t++] = v; triangles[t++] = v + width + 2; triangles[t++] = v + width + 1;
                triangles[t++] = v; triangles[t++] = v + 1; triangles[t++] = v + width + 2;
            }
        mesh = new Mesh { name = "tile", vertices = (Vector3[])vertices.Clone(), uv = uv, triangles = triangles };
        mesh.MarkChanged();
        mR = GetComponent<MeshRenderer>() ?? sceneObject.AddComponent<MeshRenderer>();
        mR.mesh = mesh;
        mR.texture = t2d;
        mR.sortingOrder = SortingOrder;
        mR.sortingLayerID = SortingLayerID;
        canUpdate = true;
    }

    // uv origin is the texture's top-left, the grid's origin its bottom-left
    private Vector2 Uv(int i, int j) => new(
        uvMin.X + (uvMax.X - uvMin.X) * i / width,
        uvMax.Y - (uvMax.Y - uvMin.Y) * j / height);

    public override void Update()
    {
        if (!canUpdate || mesh == null) return;
        var center = cent.Exists() ? cent.transform.position : wCenterPosition;
        centerLocPos = transform.InverseTransformPoint(center);
        float e = effect > 0f ? effect : 1f;
        for (int v = 0; v < vertexCount; v++)
        {
            var p = vertices[v];
            float k = MathF.Min(MathF.Abs(centerLocPos.Y - p.Y) / e, 1f);
            newVertices[v] = new Vector3(p.X * (1f - 0.2f * k), p.Y * (1f - 0.3f * k), p.Z);
        }
        Array.Copy(newVertices, mesh.vertices, vertexCount);
        mesh.MarkChanged();
    }

    public void SetTexture(Texture? texture)
    {
        t2d = texture;
        uvMin = Vector2.Zero;
        uvMax = Vector2.One;
        RefreshUv();
        if (mR.Exists()) mR.texture = texture;
    }

    /// <summary>Shows a sprite's region of its texture (sprites may share one sheet).</summary>
    public void SetSprite(Sprite sprite)
    {
        t2d = sprite.texture;
        (uvMin, uvMax) = sprite.UV;
        RefreshUv();
        if (mR.Exists()) mR.texture = t2d;
    }

    private void RefreshUv()
    {
        if (uv.Length != vertexCount) return;
        for (int j = 0; j <= height; j++)
            for (int i = 0; i <= width; i++) uv[j * (width + 1) + i] = Uv(i, j);
        mesh?.MarkChanged();
    }
}
