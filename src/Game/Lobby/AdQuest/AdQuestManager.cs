/*
 * Opens the ad-quest popup from its template, one at a time, and keeps a count of watched videos
 * in Settings under prefKey. Awake publishes the component through a per-world slot, Start loads
 * the count, and each increment writes it back at once.
 */
using Tovabell.Engine;

/// <summary>Opens the ad-quest popup and keeps the stored count of watched videos.</summary>
public class AdQuestManager : Component
{
    public static AdQuestManager? instance { get => InstanceSlot.Value; set => InstanceSlot.Value = value; }
    private static readonly PerWorld<AdQuestManager?> InstanceSlot = new();
    public Blueprint? adQuestPopupPrefab;
    public SceneObject? popupParent;
    public int maxAds = 20;
    public string prefKey = "AdsWatchedCount";
    public int adsWatched;

    public override void Awake() => instance = this;

    public override void Start()
    {
        if (!Settings.HasKey(prefKey)) Settings.SetInt(prefKey, 0);
        adsWatched = Settings.GetInt(prefKey, 0);
    }

    public void ShowAdQuestPopup()
    {
        if (adQuestPopupPrefab == null)
        {
            Log.Warning("AdQuestManager: no ad-quest template is set; nothing to open.");
            return;
        }
        // two quest popups would each pay the same milestone
        if (_open.Exists() && !_open.isBeingDestroyed)
        {
            Log.Warning("AdQuestManager: the ad quest is already open; not opening another.");
            return;
        }
        _open = Instantiate(adQuestPopupPrefab);
    }

    /// <summary>
    /// The popup opened last. One already being destroyed counts as closed, so the quest can be
    /// reopened while the old popup is still going away.
    /// </summary>
    private SceneObject? _open;

    public void IncrementAdCount()
    {
        // Stops at the cap: with maxAds 20, a count of 20 stays 20.
        adsWatched = Math.Min(adsWatched + 1, maxAds);
        Settings.SetInt(prefKey, adsWatched);
        Settings.Save();
    }

    public int GetAdsWatched() => adsWatched;
}
