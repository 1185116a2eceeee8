using Tovabell.Engine;

/// <summary>A balance label: counts up to the wallet's balance whenever it changes.</summary>
public class CoinsDisplay : Component
{
    public static List<CoinsDisplay> instances => InstancesSlot.Value;
    private static readonly PerWorld<List<CoinsDisplay>> InstancesSlot = new(() => new List<CoinsDisplay>());


    public Text? coinsText;
    public float coinUpdateDuration = 0.5f;
    private long currentDisplayedCoins;
    private Routine? updateRoutine;

    /// <summary>The value the last count-up started from or ended at.</summary>
    public long displayedCoins => currentDisplayedCoins;

    public static void UpdateAllDisplays()
    {
        foreach (var d in instances.ToArray()) d.UpdateCoins();
    }

    public override void OnEnable()
    {
        if (!instances.Contains(this)) instances.Add(this);
        UpdateCoins();
    }

    public override void OnDisable() => instances.Remove(this);

    public override void Start()
    {
        if (coinsText == null) Log.Warning($"CoinsDisplay on '{name}' has no text to show the balance in.");
        InvokeRepeating(nameof(DelayedInit), 0f, 0.2f);
    }

    public void DelayedInit()
    {
        // The managers may come after the labels; wait for the level manager as the other labels do.
        if (!LevelHandler.Instance.Exists()) return;
        UpdateCoins();
        CancelInvoke(nameof(DelayedInit));
    }

    public void UpdateCoins()
    {
        var wallet = CoinsManager.instance;
        if (!wallet.Exists() || !isActiveAndEnabled) return;
        if (updateRoutine != null) StopRoutine(updateRoutine);
        updateRoutine = StartRoutine(CoinMath.CountUp(coinsText, currentDisplayedCoins, wallet.coinBalance, coinUpdateDuration,
            v => currentDisplayedCoins = v));
    }
}
