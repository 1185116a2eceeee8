/*
 * Adapts objects to the screen's width-to-height ratio, measured against a design ratio.
 * SceneScaler sets a uniform local scale and AutoOffset a local position. Both call Apply from
 * Start and again on each Update; it clamps the settings, compares the inputs with those of the
 * last run and writes the transform only when one differs. A change made to the transform
 * elsewhere therefore stays until an input changes.
 */
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>Scales its object to the screen's aspect ratio against the ratio it was designed for.</summary>
public sealed class SceneScaler : Component
{
    public float baseRatio = 0.75f;
    private float baseRatioOld;
    /// <summary>
    /// Blend from 0 to 1. At 0 a narrower screen shrinks the object in proportion and a wider one
    /// leaves it at 1; at 1 it is the other way round.
    /// </summary>
    public float Height_Width = 1f;
    private float Height_WidthOld;
    public float additionalScale = 1f;
    private float additionalScaleOld;
    public bool useLerpScale;
    public float currRatio;
    private int width, height;
    public float sc = 1f;
    public bool debug;
    public float lerpRatio = 1f;
    public float lerpScale = 1f;
    private float lerpRatioOld = 1f, lerpScaleOld = 1f;
    /// <summary>
    /// Forces the first Apply through, when the stored old values mean nothing yet.
    /// </summary>
    private bool applied;

    public override void Start() => Apply();

    public override void Update() => Apply();

    internal void Apply()
    {
        // The clamped values are written back to the public fields. The lower bound on baseRatio
        // also keeps the division by it away from zero.
        Height_Width = Math.Clamp(Height_Width, 0f, 1f);
        additionalScale = Math.Clamp(additionalScale, 0f, 1f);
        baseRatio = Math.Clamp(baseRatio, 0.3f, 2.5f);
        lerpRatio = Math.Clamp(lerpRatio, 0.3f, 2.5f);
        lerpScale = Math.Clamp(lerpScale, 0.3f, 2.5f);
        int w = Screen.width, h = Screen.height;
        bool same = applied && w == width && h == height && baseRatio == baseRatioOld && Height_Width == Height_WidthOld
                    && additionalScale == additionalScaleOld
                    && (!useLerpScale || (lerpRatio == lerpRatioOld && lerpScale == lerpScaleOld));
        if (same) return;
        applied = true;
        width = w;
        height = h;
        currRatio = h > 0 ? (float)w / h : 1f;
        baseRatioOld = baseRatio;
        Height_WidthOld = Height_Width;
        additionalScaleOld = additionalScale;
        lerpRatioOld = lerpRatio;
        lerpScaleOld = lerpScale;
        if (!useLerpScale)
        {
            // For 1080 x 1920 and a base of 0.75, r is 0.5625 / 0.75 = 0.75; k = 0.5 then gives
            // 0.75 + 0.25 * 0.5 = 0.875, before additionalScale.
            float r = currRatio / baseRatio, k = Height_Width;
            sc = (r < 1f ? r + (1f - r) * k : (r - 1f) * k + 1f) * additionalScale;
        }
        else
        {
            // A straight line through (baseRatio, 1) and (lerpRatio, lerpScale), never below a tenth.
            float span = (lerpRatio - baseRatio) * (lerpScale - 1f);
            // The test avoids dividing by zero when the two ratios are equal. With base 0.75,
            // lerpRatio 1 and lerpScale 1.2, a screen ratio of 0.5 gives 1 - 0.2 = 0.8.
            if (span != 0f) sc = Math.Max(0.1f, 1f + (currRatio - baseRatio) / (lerpRatio - baseRatio) * (lerpScale - 1f));
        }
        transform.localScale = new Vector3(sc, sc, sc);
        if (debug)
            Log.Info("width: " + width + " ; height: " + height + " ;baseW/baseH: " + baseRatio + "currW/currH: " + currRatio + " ;scale: " + sc);
    }
}

/// <summary>Moves its object by a share of an offset, by how far the screen's aspect ratio lies from the designed one.</summary>
public sealed class AutoOffset : Component
{
    public float baseRatio = 0.75f;
    private float baseRatioOld;
    public float currRatio;
    private int width, height;
    public float lerpRatio = 1f;
    public Vector2 lerpOffset;
    private float lerpRatioOld = 1f;
    private Vector2 lerpOffsetOld;
    public Vector2 currentLerpOffset;
    /// <summary>
    /// Limits the equal-ratios warning to once per component, since Apply can run again after each
    /// change.
    /// </summary>
    private bool applied, warned;

    public override void Start() => Apply();

    public override void Update() => Apply();

    internal void Apply()
    {
        baseRatio = Math.Clamp(baseRatio, 0.3f, 2.5f);
        lerpRatio = Math.Clamp(lerpRatio, 0.3f, 2.5f);
        int w = Screen.width, h = Screen.height;
        if (applied && w == width && h == height && baseRatio == baseRatioOld && lerpRatio == lerpRatioOld
            && Vector2.DistanceSquared(lerpOffset, lerpOffsetOld) < 1e-10f) return;
        applied = true;
        width = w;
        height = h;
        baseRatioOld = baseRatio;
        lerpRatioOld = lerpRatio;
        lerpOffsetOld = lerpOffset;
        currRatio = h > 0 ? (float)w / h : 1f;
        float k;
        if (lerpRatio == baseRatio)
        {
            // Two equal ratios give no line to move along: the object stays at no offset.
            if (!warned) Log.Warning($"AutoOffset on '{name}': lerpRatio equals baseRatio ({baseRatio}); no offset is applied.");
            warned = true;
            k = 0f;
        }
        else k = (currRatio - baseRatio) / (lerpRatio - baseRatio);
        // The share is not clamped: with ratios 0.75 and 1, a screen at 0.875 moves half the
        // offset, 1.25 twice the offset, and 0.5 the whole offset the opposite way.
        currentLerpOffset = k * lerpOffset;
        // Replaces the local position instead of adding to it, and sets z to 0.
        transform.localPosition = new Vector3(currentLerpOffset.X, currentLerpOffset.Y, 0f);
    }
}
