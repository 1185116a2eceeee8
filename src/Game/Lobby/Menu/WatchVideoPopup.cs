/*
 * Shows a locked machine's picture and name, and opens that machine once a rewarded video has been
 * earned. SetImage has to run first, because the number it keeps in themeId is what OnRewarded
 * looks up after the video. The reward is not stored, so another play takes another video.
 */
using Tovabell.Engine;

/// <summary>Offers one play of a locked machine for one rewarded video; the tile stays locked.</summary>
public class WatchVideoPopup : Component
{
    public int themeId;
    public Image? themeImg;
    public List<Sprite?> themeSprites = new();
    public Text? themeName;

    public void SetImage(int id)
    {
        themeId = id;
        if (themeImg != null && id >= 0 && id < themeSprites.Count) themeImg.sprite = themeSprites[id];
        if (ThemeButton.ByPopupNumber(id) is { } machine && themeName != null) themeName.text = machine.shownName;
    }

    public void OnWatchBtnClicked()
    {
        var ads = AdmobManager.instance;
        if (!ads.Exists())
        {
            Log.Warning("No ads front is running; the machine needs a rewarded video.");
            return;
        }
        ads.ShowRewardedAd(() => { if (this.Exists()) OnRewarded(); });
    }

    private void OnRewarded()
    {
        if (ThemeButton.ByPopupNumber(themeId) is not { } machine)
        {
            Log.Warning($"WatchVideoPopup: no machine has the number {themeId}.");
            return;
        }
        // Checked before the banner is hidden, so a machine without a scene leaves the lobby
        // unchanged.
        if (!ThemeButton.InBuild(machine)) return;
        if (BannerRefreshCtrl.instance.Exists()) BannerRefreshCtrl.instance.Hide();
        ThemeButton.Open(machine);
        GameEvents.Send(machine.events.tileAd);
    }
}
