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

/// <summary>Fades its own sprite out and in, <see cref="count"/> times.</summary>
public sealed class WinSpriteBlinkBehavior : WinSymbolBehavior
{
    public const float HalfBlink = 0.25f;
    public int count = 3;
    public TweenSeq? tweenSeq;

    public override void PlayWin()
    {
        var sr = GetComponent<SpriteRenderer>();
        if (sr == null) return;
        sr.sortingOrder = NextDrawOrder();
        var c = sr.color;
        if (count < 1) count = 1;
        var seq = new TweenSeq();
        tweenSeq = seq;
        void Fade(float from, float to, Action done) =>
            SimpleTween.Value(sceneObject, from, to, HalfBlink).SetEase(EaseAnim.EaseInSine)
                .SetOnUpdate(v => { if (sr.Exists()) sr.color = new Color(c.r, c.g, c.b, v); })
                .AddCompleteCallBack(done);
        for (int i = 0; i < count; i++)
        {
            seq.Add(done => Fade(1f, 0f, done));
            seq.Add(done => Fade(0f, 1f, done));
        }
        seq.Add(done => done());
        seq.Start();
    }

    public override void Cancel()
    {
        tweenSeq?.Break();
        SimpleTween.Cancel(sceneObject, false);
    }
}

/// <summary>Pulses the winning tile to 110 % and back, <see cref="count"/> times; the tile's scale is always given back.</summary>
public sealed class WinSpriteScaleBehavior : WinSymbolBehavior
{
    public const float HalfPulse = 0.15f;
    public int count = 3;
    public TweenSeq? tweenSeq;
    public System.Numerics.Vector3 localScale;
    private SlotSymbol? pulsed;

    public override void PlayWin()
    {
        var tile = Symbol;
        if (tile == null) return;
        pulsed = tile;
        var s = tile.transform.localScale;
        localScale = s;
        if (count < 1) count = 1;
        var seq = new TweenSeq();
        tweenSeq = seq;
        void Pulse(float from, float to, Action done) =>
            SimpleTween.Value(sceneObject, from, to, HalfPulse).SetEase(EaseAnim.EaseInSine)
                .SetOnUpdate(v => { if (this.Exists() && tile.Exists()) tile.transform.localScale = new System.Numerics.Vector3(v, v, 1f); })
                .AddCompleteCallBack(done);
        for (int i = 0; i < count; i++)
        {
            seq.Add(done => Pulse(s.X, 1.1f * s.X, done));
            seq.Add(done => Pulse(1.1f * s.X, s.X, done));
        }
        seq.Add(done =>
        {
            if (this.Exists() && tile.Exists()) tile.transform.localScale = s;
            done();
        });
        seq.Start();
    }

    public override void Cancel()
    {
        tweenSeq?.Break();
        SimpleTween.Cancel(sceneObject, false);
        if (pulsed.Exists()) pulsed.transform.localScale = localScale;
        pulsed = null;
    }
}

/// <summary>Shows its own frame animation over the symbol, hiding the symbol beneath unless told not to.</summary>
public sealed class WinSpriteSeqAnimBehavior : WinSymbolBehavior
{
    public bool hideSymbol = true;

    public override void PlayWin()
    {
        if (Symbol != null && hideSymbol) Symbol.HideSymbol();
        var sr = GetComponent<SpriteRenderer>();
        if (sr != null) sr.sortingOrder = NextDrawOrder();
    }
}

/// <summary>A copy of the symbol's picture grows, jumps to the machine's top point and falls to its bottom point, shrinking away.</summary>
public sealed class WinJumpBehavior : WinSymbolBehavior
{
    public const float GrowTime = 0.2f, RiseTime = 0.5f, FallTime = 0.5f;
    public SceneObject? tweenClone;
    public TweenSeq? tweenSeq;

    public override void PlayWin()
    {
        var slot = Slot;
        var top = slot?.TopJumpTarget;
        var bottom = slot?.BottomJumpTarget;
        if (slot == null || top == null || bottom == null) return;
        tweenSeq = new TweenSeq();
        if (SymbolSprite == null) return;
        var clone = Creator.CreateSpriteAtPosition(transform, SymbolSprite, transform.position, NextDrawOrder(), null, null);
        // shown from the first grow update on, already at its grown size
        clone.SetActive(false);
        tweenClone = clone;
        float e = transform.localScale.X;
        var seq = tweenSeq;
        seq.Add(done => SimpleTween.Value(clone, e, 2f * e, GrowTime).SetOnUpdate(v =>
        {
            if (!clone.Exists()) return;
            if (!clone.activeSelf) clone.SetActive(true);
            clone.transform.localScale = new System.Numerics.Vector3(v, v, v);
        }).AddCompleteCallBack(done));
        seq.Add(done =>
        {
            if (!clone.Exists() || !top.sceneObject.Exists()) { done(); return; }
            SimpleTween.Move(clone, clone.transform.position, top.position, RiseTime).SetEase(EaseAnim.EaseOutBounce).AddCompleteCallBack(done);
        });
        seq.Add(done =>
        {
            if (!clone.Exists() || !bottom.sceneObject.Exists()) { done(); return; }
            SimpleTween.Move(clone, clone.transform.position, bottom.position, FallTime).SetEase(EaseAnim.EaseInCirc).AddCompleteCallBack(done);
            SimpleTween.Value(clone, clone.transform.localScale.X, 0f, 0.25f).SetDelay(0.26f).SetOnUpdate(v =>
            {
                if (clone.Exists()) clone.transform.localScale = new System.Numerics.Vector3(v, v, v);
            }).AddCompleteCallBack(() => { if (clone.Exists()) SceneObject.Destroy(clone); });
        });
        seq.Start();
    }

    public override void Cancel()
    {
        tweenSeq?.Break();
        if (tweenClone.Exists())
        {
            SimpleTween.Cancel(tweenClone, false);
            SceneObject.Destroy(tweenClone);
        }
        tweenClone = null;
    }
}
