using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The pick-a-chest bonus window: every chest is dealt coins when the window opens and the chests
/// pop in one after another while touches are blocked; the chest the player taps pays at once and
/// the window closes two seconds later. Exactly one chest pays per window.
/// </summary>
public sealed class ChestMiniGamePU : PopUpsController
{
    public const float EntranceStep = 0.35f;
    public const float CloseDelay = 2f;

    public SceneObject? touchBlocker;
    public CoinProcAnim? coinsFountain;
    public int minCoinsInChest;
    public int maxCoinsInChest;
    public List<ChestBehavior> chests = new();

    public SlotPlayer? MPlayer => SlotPlayer.Instance;

    private bool picked;
    private readonly List<(Button button, Action handler)> wired = new();

    /// <summary>Keeps the range non-negative and its top at least its bottom.</summary>
    public void OnValidate()
    {
        minCoinsInChest = Math.Max(minCoinsInChest, 0);
        maxCoinsInChest = Math.Max(minCoinsInChest, maxCoinsInChest);
    }

    /// <summary>A chest's amount, uniform from the bottom to the top of the range, both included.</summary>
    public int DrawCoins()
    {
        OnValidate();
        // Drawn one below and shifted up, so a top of int.MaxValue needs no larger bound.
        return Rng.Range(minCoinsInChest - 1, maxCoinsInChest) + 1;
    }

    public override void RefreshWindow()
    {
        OnValidate();
        picked = false;
        SetBlocker(true);
        foreach (var (b, h) in wired) if (b.Exists()) b.onClick.RemoveListener(h);
        wired.Clear();

        chests = GetComponentsInChildren<ChestBehavior>().ToList();
        var group = new ParallelTween();
        for (int i = 0; i < chests.Count; i++)
        {
            var chest = chests[i];
            float delay = EntranceStep * i;
            group.Add(done => chest.ScaleOut(done, delay));
            chest.Coins = DrawCoins();
            chest.CoinsFountain = coinsFountain;
            var button = chest.GetComponent<Button>();
            if (button == null)
            {
                Log.Warning($"Chest '{chest.name}' has no button; it cannot be picked.");
                continue;
            }
            Action handler = () => Pick(chest);
            button.onClick.AddListener(handler);
            wired.Add((button, handler));
        }
        group.Start(() => SetBlocker(false));
        base.RefreshWindow();
    }

    private void SetBlocker(bool on)
    {
        if (touchBlocker.Exists()) touchBlocker.SetActive(on);
    }

    /// <summary>The player's pick: it pays before any animation, and no later tap pays again.</summary>
    public void Pick(ChestBehavior chest)
    {
        if (picked) return;
        picked = true;
        SetBlocker(true);
        var player = MPlayer;
        if (player != null) player.AddCoins(chest.Coins);
        else Log.Error($"No slot player: the chest's {chest.Coins} coins cannot be credited.");
        Invoke(nameof(CloseWindow), CloseDelay);
    }

    /// <summary>The pick has been made in this window.</summary>
    public bool Picked => picked;
}

/// <summary>One chest of the chest window: it pops in, and opens with a squash, a glow, coins and its amount.</summary>
public sealed class ChestBehavior : Component
{
    public Image? chestLight;
    public Sprite? closedChest, openedChest;
    public Transform? coinsFountainPosition;
    public Text? coinsText;
    public string coinsFormat = "0,0";
    public bool move;

    public int Coins { get; set; }
    public CoinProcAnim? CoinsFountain { get; set; }

    private Button? button;
    private bool opened;

    public override void Start()
    {
        button = GetComponent<Button>();
        button?.onClick.AddListener(Click);
    }

    public override void OnDestroy()
    {
        button?.onClick.RemoveListener(Click);
        SimpleTween.Cancel(sceneObject, false);
    }

    /// <summary>The entrance: from nothing to full size after <paramref name="delay"/>.</summary>
    public void ScaleOut(Action? completeCallBack, float delay)
    {
        transform.localScale = Vector3.Zero;
        SimpleTween.Value(sceneObject, Vector3.Zero, Vector3.One, 0.5f).SetDelay(delay).SetEase(EaseAnim.EaseOutBounce)
            .SetOnUpdate(v => transform.localScale = v)
            .AddCompleteCallBack(completeCallBack);
    }

    public void Click() => Open(null);

    public void Open(Action? completeCallBack)
    {
        // A chest opens once; the window stops further picks, this stops a second show.
        if (opened) return;
        opened = true;
        var seq = new TweenSeq();
        seq.Add(next => SimpleTween.Value(sceneObject, Vector3.One, new Vector3(1.5f, 0.5f, 1f), 0.1f)
            .SetOnUpdate(v => transform.localScale = v).AddCompleteCallBack(next));
        seq.Add(next =>
        {
            if (move && rectTransform is { } rt)
            {
                SimpleTween.Value(sceneObject, 0f, 5f, 0.15f).SetOnUpdate(v =>
                {
                    var p = rt.anchoredPosition;
                    rt.anchoredPosition = new Vector2(p.X, p.Y - v);
                });
            }
            SimpleTween.Value(sceneObject, new Vector3(1.55f, 0.5f, 1f), Vector3.One, 0.25f).SetEase(EaseAnim.EaseOutBounce)
                .SetOnUpdate(v => transform.localScale = v).AddCompleteCallBack(next);
        });
        seq.Add(next =>
        {
            Reveal();
            next();
        });
        seq.Add(next =>
        {
            completeCallBack?.Invoke();
            next();
        });
        seq.Start();
    }

    private void Reveal()
    {
        var image = GetComponent<Image>();
        if (openedChest != null && image.Exists()) image.sprite = openedChest;
        if (chestLight.Exists())
        {
            var light = chestLight;
            light.sceneObject.SetActive(true);
            SimpleTween.Value(sceneObject, -MathF.PI / 4f, MathF.PI / 4f, 1f).SetCycled()
                .SetOnUpdate(v => { if (light.Exists()) light.color = new Color(1f, 1f, 1f, MathF.Cos(v)); });
        }
        if (CoinsFountain.Exists())
        {
            if (coinsFountainPosition.Exists()) CoinsFountain.transform.position = coinsFountainPosition.position;
            CoinsFountain.Jump();
        }
        if (coinsText.Exists())
        {
            coinsText.text = BalanceGUIController.Format(Coins, coinsFormat);
            coinsText.sceneObject.SetActive(true);
        }
    }
}
