using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// What reels, lines and win effects need from the machine they belong to. The slot controller
/// implements it; they find it among their parents.
/// </summary>
public interface ISlotHost
{
    /// <summary>The reels, left to right.</summary>
    SlotGroupBehavior[] Reels { get; }
    /// <summary>Template of the particles shown on winning symbols, or null.</summary>
    SceneObject? ParticlesTemplate { get; }
    Transform? TopJumpTarget { get; }
    Transform? BottomJumpTarget { get; }
    /// <summary>The first win-effect template whose tag contains <paramref name="tag"/>, or null.</summary>
    WinSymbolBehavior? GetWinPrefab(string tag);
}

/// <summary>
/// One reel: a cylinder of identical tiles turning about x. Only <see cref="tileCount"/> tiles
/// exist however long the strip is; tiles about to come into view from above are re-skinned with
/// the coming strip symbols, so the window always follows the strip.
/// </summary>
public sealed class SlotGroupBehavior : Component
{
    public List<int> symbOrder = new();
    /// <summary>The window rows from top to bottom; the last is the base row.</summary>
    public RayCaster[] rayCasters = Array.Empty<RayCaster>();
    public float addRotateTime;
    public float spinStartDelay;
    public int spinStartRandomize;
    public int spinSpeedMultiplier = 1;
    public bool randomStartPosition;
    public float tileSizeY = 3.13f;
    public float gapY = 0.35f;
    public bool baseLink;
    public bool simulate;
    public int simPos;
    public float anglePerTileRad, anglePerTileDeg;
    public TweenSeq? tS;
    public SceneObject? TilesGroup;
    public SlotSymbol[] slotSymbols = Array.Empty<SlotSymbol>();
    public SlotIcon[] sprites = Array.Empty<SlotIcon>();
    public int lastChanged = -1;
    public bool debugreel;
    public int tileCount;
    public int windowSize;
    public int topSector;
    public int tempSectors;
    public int NextOrderPosition;
    public int CurrOrderPosition;
    public float[] SymbProbabilities = Array.Empty<float>();
    public int next;

    /// <summary>Degrees the tiles group is turned from where it was built (its rotation is set from this, so it never drifts).</summary>
    public double TurnAngle { get; private set; }

    /// <summary>The cylinder was built; a reel refused at start never turns.</summary>
    public bool IsBuilt { get; private set; }

    public bool IsSpinning => tS is { IsComplete: false };

    public RayCaster[] RayCasters => rayCasters;

    public float Radius { get; private set; }

    /// <summary>Changes whenever the tiles move, so probes know when to look again.</summary>
    public int PoseVersion { get; private set; }

    private float startAngleRad, startAngleDeg;

    /// <summary>Keeps the settings inside the bounds the spin relies on.</summary>
    public void Validate()
    {
        addRotateTime = Math.Max(0f, addRotateTime);
        spinStartDelay = Math.Max(0f, spinStartDelay);
        spinStartRandomize = Math.Clamp(spinStartRandomize, 0, 20);
        spinSpeedMultiplier = Math.Max(0, spinSpeedMultiplier);
    }

    /// <summary>Why this strip cannot be shown with a set of <paramref name="symbolCount"/> symbols, or null.</summary>
    public static string? StripProblem(IReadOnlyList<int>? strip, int symbolCount)
    {
        if (symbolCount <= 0) return "the symbol set is empty";
        if (strip == null || strip.Count == 0) return "the strip is empty";
        for (int k = 0; k < strip.Count; k++)
            if (strip[k] < 0 || strip[k] >= symbolCount)
                return $"strip position {k} holds symbol {strip[k]}, outside the {symbolCount} symbols";
        return null;
    }

    public void CreateSlotCylinder(SlotIcon[]? sprites, int tileCount, SceneObject? tilePrefab)
    {
        CancelRotation();
        ClearTiles();
        CurrOrderPosition = 0;
        next = 0;
        tempSectors = 0;
        this.sprites = sprites ?? Array.Empty<SlotIcon>();
        rayCasters ??= Array.Empty<RayCaster>();
        symbOrder ??= new List<int>();

        var problem = StripProblem(symbOrder, this.sprites.Length);
        if (problem == null && tilePrefab == null) problem = "there is no tile template";
        if (problem == null && tileCount < 3) problem = $"{tileCount} tiles cannot close a cylinder";
        if (problem != null)
        {
            Log.Error($"Reel '{name}' not built: {problem}; it will not turn.");
            this.tileCount = 0;
            return;
        }

        this.tileCount = tileCount;
        slotSymbols = new SlotSymbol[tileCount];

        TilesGroup = new SceneObject("Reel(" + name + ")");
        TilesGroup.transform.localScale = transform.lossyScale;
        TilesGroup.SetParent(sceneObject, true);
        TilesGroup.transform.localPosition = Vector3.Zero;
        TurnAngle = 0;

        anglePerTileDeg = 360f / tileCount;
        anglePerTileRad = anglePerTileDeg * 0.0174532924f;
        windowSize = rayCasters.Length;
        topSector = Math.Max(0, windowSize - 1);

        float r = (tileSizeY + gapY) * 0.5f / MathF.Tan(anglePerTileRad / 2f);
        Radius = r;
        var gp = TilesGroup.transform.localPosition;
        TilesGroup.transform.localPosition = new Vector3(gp.X, gp.Y, r);

        int l = windowSize;
        if (l % 2 == 1)
        {
            startAngleRad = -anglePerTileRad;
            startAngleDeg = -anglePerTileDeg;
        }
        else
        {
            float tiles = l / 2 - 1 + 0.5f;
            startAngleRad = -anglePerTileRad * tiles;
            startAngleDeg = -anglePerTileDeg * tiles;
        }
        if (baseLink && l > 0 && rayCasters[^1].Exists())
        {
            float d = rayCasters[^1].transform.localPosition.Y;
            if (d > -r && d < r)
            {
                startAngleRad = MathF.Asin((d - TilesGroup.transform.localPosition.Y) / r);
                startAngleDeg = startAngleRad * 57.29578f;
            }
            else Log.Warning("Base Rc position out of reel radius");
        }

        for (int i = 0; i < tileCount; i++)
        {
            var tile = Prefabs.Instantiate(tilePrefab, TilesGroup)!;
            float a = startAngleRad + i * anglePerTileRad;
            tile.transform.localPosition = new Vector3(0f, r * MathF.Sin(a), -r * MathF.Cos(a));
            tile.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (startAngleDeg + i * anglePerTileDeg) * MathUtil.Deg2Rad);
            tile.name = "SlotSymbol: " + i.ToString("00");
            var s = tile.GetComponent<SlotSymbol>();
            if (s == null)
            {
                Log.Error($"Reel '{name}': the tile template carries no SlotSymbol; the reel will not turn.");
                ClearTiles();
                this.tileCount = 0;
                return;
            }
            slotSymbols[i] = s;
        }
        // The upper half of the drum (tile 0 on the base row, then upwards) carries the strip from
        // position 0 on; the lower half the entries before it, so the first back-swing lifts the
        // strip's previous symbol into the base row, as every later one does.
        int half = tileCount / 2;
        for (int i = 0; i < tileCount; i++)
        {
            int k = i <= half ? i : i - tileCount;
            int id = symbOrder[((k % symbOrder.Count) + symbOrder.Count) % symbOrder.Count];
            slotSymbols[i].SetIcon(this.sprites[id], id);
        }
        next = half + 1;
        lastChanged = half;

        SymbProbabilities = new float[this.sprites.Length];
        foreach (int id in symbOrder) SymbProbabilities[id] += 1f;
        for (int k = 0; k < SymbProbabilities.Length; k++) SymbProbabilities[k] /= symbOrder.Count;

        IsBuilt = true;
        PoseVersion++;
        foreach (var rc in rayCasters)
            if (rc.Exists()) rc.reel = this;

        if (randomStartPosition)
        {
            NextOrderPosition = Rng.Range(0, symbOrder.Count);
            float angle = GetAngleToNextSymb(NextOrderPosition);
            topSector = (topSector + Math.Abs((int)Math.Round(angle / anglePerTileDeg))) % tileCount;
            Turn(-angle);
            CurrOrderPosition = NextOrderPosition;
            WrapSymbolTape(-angle);
        }
        if (debugreel) SignTopSymbol(topSector);
    }

    private void ClearTiles()
    {
        IsBuilt = false;
        if (TilesGroup.Exists()) SceneObject.Destroy(TilesGroup);
        TilesGroup = null;
        slotSymbols = Array.Empty<SlotSymbol>();
    }

    private int GetNextSymb()
    {
        int n = symbOrder.Count;
        int r = n > 0 ? ((next % n) + n) % n : 0;
        next++;
        if (next == int.MaxValue) next = r + 1; // keeps the count from wrapping on very long sessions
        return r;
    }

    /// <summary>Degrees to turn from <see cref="CurrOrderPosition"/> to <paramref name="nextOrderPosition"/>; the current position itself is a full strip.</summary>
    public float GetAngleToNextSymb(int nextOrderPosition)
    {
        int k = nextOrderPosition - CurrOrderPosition;
        if (CurrOrderPosition >= nextOrderPosition) k += symbOrder.Count;
        return k * anglePerTileDeg;
    }

    private void Turn(double byDegrees)
    {
        TurnAngle += byDegrees;
        ApplyTurn();
    }

    private void ApplyTurn()
    {
        PoseVersion++;
        if (!TilesGroup.Exists()) return;
        TilesGroup.transform.localRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, (float)(TurnAngle % 360.0 * MathUtil.Deg2Rad));
    }

    /// <summary>Re-skins the tiles that are about to enter the window, continuing where the last call stopped.</summary>
    private void WrapSymbolTape(float dA)
    {
        if (!IsBuilt || tileCount <= 0) return;
        int n = Math.Abs((int)Math.Round(dA / anglePerTileDeg)) + 3;
        bool found = false;
        for (int i = topSector + tempSectors; i < topSector + n; i++)
        {
            tempSectors = i - topSector;
            int t = i % tileCount;
            if (!found)
            {
                found = t == lastChanged;
                continue;
            }
            int id = symbOrder[GetNextSymb()];
            slotSymbols[t].SetIcon(sprites[id], id);
            lastChanged = t;
            if (debugreel) Log.Info("found: " + "True");
        }
    }

    public void NextRotateCylinderEase(EaseAnim mainRotType, EaseAnim inRotType, EaseAnim outRotType,
        float mainRotTime, float mainRotateTimeRandomize, float inRotTime, float outRotTime,
        float inRotAngle, float outRotAngle, int nextOrderPosition, Action? rotCallBack)
    {
        if (!IsBuilt)
        {
            Log.Warning($"Reel '{name}' was not built; it stands still this spin.");
            rotCallBack?.Invoke();
            return;
        }
        CancelRotation();
        if (simulate) nextOrderPosition = simPos;
        NextOrderPosition = KeepOnStrip(nextOrderPosition);
        Validate();

        float k = Math.Clamp(spinStartRandomize / 100f, 0f, 0.2f);
        float startDelay = spinStartDelay > 0f ? Rng.Range(spinStartDelay * (1f - k), spinStartDelay * (1f + k)) : 0f;
        inRotAngle = Math.Clamp(inRotAngle, 0f, 10f);
        outRotAngle = Math.Clamp(outRotAngle, 0f, 10f);
        inRotTime = Math.Clamp(inRotTime, 0f, 1f);
        outRotTime = Math.Clamp(outRotTime, 0f, 1f);
        tempSectors = 0;

        var seq = new TweenSeq();
        tS = seq;
        // back-swing: tiles move up a little first
        seq.Add(done => TurnStep(0f, inRotAngle, inRotTime, inRotType, startDelay, null, done));
        if (NextOrderPosition == -1) seq.Add(done => RecurRotation(mainRotTime, done));
        seq.Add(done =>
        {
            addRotateTime = Math.Max(0f, addRotateTime);
            float rk = Math.Clamp(mainRotateTimeRandomize, 0f, 0.2f);
            float runTime = addRotateTime + Rng.Range(mainRotTime * (1f - rk), mainRotTime * (1f + rk));
            spinSpeedMultiplier = Math.Max(0, spinSpeedMultiplier);
            float angleX = GetAngleToNextSymb(NextOrderPosition) + anglePerTileDeg * symbOrder.Count * spinSpeedMultiplier;
            if (debugreel) Log.Info(name + ", angleX : " + angleX);
            float inA = inRotAngle;
            TurnStep(0f, -(angleX + outRotAngle + inRotAngle), runTime, mainRotType, 0f, v =>
            {
                if (-inA > v && v >= -(inA + angleX)) WrapSymbolTape(inA + v);
            }, () =>
            {
                WrapSymbolTape(angleX);
                topSector = (topSector + Math.Abs((int)Math.Round(angleX / anglePerTileDeg))) % tileCount;
                if (debugreel) SignTopSymbol(topSector);
                done();
            });
        });
        // settle: take the overshoot back
        seq.Add(done => TurnStep(0f, outRotAngle, outRotTime, outRotType, 0f, null, () =>
        {
            CurrOrderPosition = NextOrderPosition;
            rotCallBack?.Invoke();
            done();
        }));
        seq.Start();
    }

    /// <summary>Sets the stop of a reel spinning without one; ignored otherwise.</summary>
    public void SetNextOrder(int r)
    {
        if (NextOrderPosition != -1) return;
        NextOrderPosition = KeepOnStrip(r);
    }

    // A stop outside the strip would land between symbols the window never shows; wrap it on.
    private int KeepOnStrip(int p)
    {
        int n = symbOrder.Count;
        if (p == -1 || n == 0 || (p >= 0 && p < n)) return p;
        int w = ((p % n) + n) % n;
        Log.Warning($"Reel '{name}': stop {p} lies outside its {n} strip positions; it stops at {w}.");
        return w;
    }

    private void RecurRotation(float rotTime, Action complete)
    {
        tempSectors = 0;
        float full = anglePerTileDeg * symbOrder.Count;
        TurnStep(0f, -full, rotTime, EaseAnim.EaseLinear, 0f, v => WrapSymbolTape(v), () =>
        {
            WrapSymbolTape(full);
            tempSectors = 0;
            topSector = (topSector + symbOrder.Count) % tileCount;
            if (NextOrderPosition == -1) RecurRotation(rotTime, complete);
            else complete();
        });
    }

    // One tween step: the tiles group turns by the tween's value from where the step began.
    private void TurnStep(float from, float to, float time, EaseAnim ease, float delay, Action<float>? onValue, Action done)
    {
        double baseAngle = TurnAngle;
        var tw = SimpleTween.Value(sceneObject, from, to, time).SetEase(ease).SetOnUpdate(v =>
        {
            TurnAngle = baseAngle + v;
            ApplyTurn();
            onValue?.Invoke(v);
        });
        if (delay > 0f) tw.SetDelay(delay);
        tw.AddCompleteCallBack(() =>
        {
            TurnAngle = baseAngle + to;
            ApplyTurn();
            done();
        });
    }

    public void CancelRotation()
    {
        SimpleTween.Cancel(sceneObject, false);
        tS?.Break();
    }

    public override void OnDisable() => CancelRotation();

    public override void OnDestroy() => CancelRotation();

    /// <summary>True when any row shows the symbol; <paramref name="slotSymbols"/> lists every such tile in row order.</summary>
    public bool HasSymbolInAnyRayCaster(int symbID, out List<SlotSymbol> slotSymbols)
    {
        slotSymbols = new List<SlotSymbol>();
        foreach (var rc in rayCasters)
        {
            if (!rc.Exists()) continue;
            var s = rc.GetSymbol();
            if (s != null && s.IconID == symbID) slotSymbols.Add(s);
        }
        return slotSymbols.Count > 0;
    }

    public int GetRaycasterIndex(RayCaster? rc)
    {
        if (rc == null || rayCasters == null) return -1;
        return Array.IndexOf(rayCasters, rc);
    }

    public void SetDefaultChildRaycasters() => rayCasters = GetComponentsInChildren<RayCaster>(true);

    public string CheckRaycasters()
    {
        if (rayCasters == null || rayCasters.Length == 0) return "need to setup raycasters";
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < rayCasters.Length; i++)
        {
            if (rayCasters[i].Exists()) sb.Append(i).Append(')').Append(rayCasters[i].name).Append("; ");
            else sb.Append(i).Append(")raycaster - null; ");
        }
        return sb.ToString();
    }

    private void SignTopSymbol(int top)
    {
        for (int i = 0; i < slotSymbols.Length; i++)
        {
            var s = slotSymbols[i];
            if (!s.Exists()) continue;
            if (s.sceneObject.name.Contains("Top")) s.sceneObject.name = "SlotSymbol: " + i.ToString("00");
        }
        if (top >= 0 && top < slotSymbols.Length && slotSymbols[top].Exists())
            slotSymbols[top].sceneObject.name = "Top - " + slotSymbols[top].sceneObject.name;
    }
}
