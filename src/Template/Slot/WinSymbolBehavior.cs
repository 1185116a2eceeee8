using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Base of the effects that mark a winning symbol. A copy is placed on the tile for one pass of
/// the win display; it starts its effect when it first runs and stops it when destroyed.
/// </summary>
public class WinSymbolBehavior : Component
{
    public string winTag = "";
    public int defaultSortingOrder = 10;
    public int defaultSortingLayerID;

    private static readonly PerWorld<int> AddOrder = new();

    /// <summary>One draw-order offset shared by every win effect, so a later effect draws over an earlier one.</summary>
    public static int AddSortingOrder { get => AddOrder.Value; set => AddOrder.Value = value; }

    public string WinTag => winTag ?? "";
    public SlotSymbol? Symbol { get; private set; }
    public Sprite? SymbolSprite { get; private set; }
    public int SymbolSortingOrder { get; private set; }
    public int SymbolSortingLayerID { get; private set; }
    public ISlotHost? Slot { get; private set; }

    /// <summary>Offsets 1, 2, ..., 100, then 0 and round again.</summary>
    public static int GetNextAddSortingOrder()
    {
        AddSortingOrder = AddSortingOrder > 99 ? 0 : AddSortingOrder + 1;
        return AddSortingOrder;
    }

    public override void Start()
    {
        Symbol = GetComponentInParent<SlotSymbol>();
        SymbolSprite = Symbol != null ? Symbol.Icon?.iconSprite : null;
        SymbolSortingOrder = Symbol != null ? Symbol.GetSortingOrder() : defaultSortingOrder;
        SymbolSortingLayerID = Symbol != null ? Symbol.GetSortingLayerID() : defaultSortingLayerID;
        Slot = GetComponentInParent<ISlotHost>();
        PlayWin();
    }

    public override void OnDestroy() => Cancel();

    public virtual void PlayWin() { }

    public virtual void Cancel() { }

    /// <summary>The draw order for something this effect draws: over the tile, over earlier effects.</summary>
    protected int NextDrawOrder() => SymbolSortingOrder + GetNextAddSortingOrder();
}
