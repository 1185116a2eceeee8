using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Base of the pay-line renderers: the line asks it to build its drawing, flash it, burn it (the
/// short highlight of a newly selected line) and show or hide it.
/// </summary>
public class SlotLineRenderer : Component
{
    public LinesController? linesController;
    public LineBehavior? lineBehavior;
    public RayCaster?[] rayCasters = Array.Empty<RayCaster?>();
    public LineCreator? lineCreator;

    private static readonly PerWorld<int> AddOrder = new();

    /// <summary>One draw-order offset shared by every line renderer.</summary>
    public static int AddSortingOrder { get => AddOrder.Value; set => AddOrder.Value = value; }

    /// <summary>Offsets 1, 2, ..., 10, then 0 and round again.</summary>
    public static int GetNextAddSortingOrder()
    {
        AddSortingOrder = AddSortingOrder <= 9 ? AddSortingOrder + 1 : 0;
        return AddSortingOrder;
    }

    public virtual void Create(LinesController? linesController, LineBehavior? lineBehavior)
    {
        this.linesController = linesController;
        this.lineBehavior = lineBehavior;
        rayCasters = lineBehavior?.rayCasters ?? Array.Empty<RayCaster?>();
        lineCreator = lineBehavior != null ? lineBehavior.GetComponent<LineCreator>() : null;
    }

    public virtual void LineFlashing(bool flashing) { }

    public virtual void LineBurn(bool burn, float burnDelay, Action? completeCallBack) { }

    public virtual void SetLineVisible(bool visible) { }

    /// <summary>The line's points in world space: the editing handles when there are at least two, else the existing ray points.</summary>
    protected List<Vector3> WorldPoints()
    {
        if (lineCreator.Exists() && lineCreator.enabled && lineCreator.HandlesCount >= 2)
        {
            var owner = lineBehavior.Exists() ? lineBehavior.transform : transform;
            return lineCreator.handlesPositions.Select(owner.TransformPoint).ToList();
        }
        return rayCasters.Where(r => r.Exists()).Select(r => r!.transform.position).ToList();
    }

    public override void OnDestroy() => SimpleTween.Cancel(sceneObject, false);
}
