/*
 * Guards the way into the chest popup: the button listener added in Start calls
 * SpawnTreasureChest, which remembers the created popup in _open and refuses another while it
 * exists. The fill time itself is kept by the chest, not here.
 */
using Tovabell.Engine;

/// <summary>Opens a new chest popup per press and hands it the reward and fill time.</summary>
public class TreasureChestSpawner : Component
{
    public static TreasureChestSpawner? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<TreasureChestSpawner?> InstanceSlot = new();
    public Blueprint? treasureChestPrefab;
    public Button? spawnButton;
    public int totalReward = 50_000;
    public float durationMinutes = 2f;

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (spawnButton != null) spawnButton.onClick.AddListener(SpawnTreasureChest);
    }

    private SceneObject? _open;

    public void SpawnTreasureChest()
    {
        if (treasureChestPrefab == null)
        {
            Log.Warning("TreasureChestSpawner: no chest template is set; nothing to open.");
            return;
        }
        // a second chest over the first could pay the same fill twice
        if (_open.Exists() && !_open.isBeingDestroyed)
        {
            Log.Warning("TreasureChestSpawner: a chest is already open; not opening another.");
            return;
        }
        var popup = Instantiate(treasureChestPrefab);
        // Remembered before the chest is looked up, so a popup without a timer also counts as
        // open.
        _open = popup;
        var chest = popup.GetComponentInChildren<TreasureChestTimerFlexible>();
        if (chest == null)
        {
            Log.Warning("TreasureChestSpawner: the chest template has no TreasureChestTimerFlexible.");
            return;
        }
        // Sets the chest's _initialized flag, so a Start that runs afterwards keeps these values
        // instead of the chest's own fields.
        chest.Initialize(totalReward, durationMinutes);
    }
}
