using System.Globalization;
using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Content.Templates;
using Tovabell.Engine;

namespace Tovabell.Content.Scenes;

/// <summary>
/// A maintainer's scene (--scene ChestShowcase): the lobby's top bar with the treasure chest a
/// quarter full and the ad quest part-way through a cool-down side by side, opened through the
/// game's own calls, so their look can be checked in one picture.
/// </summary>
public static class ChestShowcase
{
    public const string Name = "ChestShowcase";

    public static void Build()
    {
        var (canvas, managers) = PopupShowcase.LobbyBackdrop();
        var spawner = managers.AddComponent<TreasureChestSpawner>();
        spawner.treasureChestPrefab = TreasureChestTemplate.Blueprint;
        var quest = managers.AddComponent<AdQuestManager>();
        quest.adQuestPopupPrefab = AdQuestTemplate.Blueprint;
        managers.AddComponent<Driver>();
    }

    private sealed class Driver : Component
    {
        public override void Start()
        {
            // a chest collected 30 s into its two minutes, and a quest with seven videos and a cool-down
            Settings.SetString(TreasureChestTimerFlexible.LastCollectedKey,
                DeviceClock.UtcNow.AddSeconds(-30).ToString("o", CultureInfo.InvariantCulture));
            Settings.SetInt(AdQuestProgress.PREF_KEY, 7);
            Settings.SetString(AdQuestProgress.NEXT_AD_TIME_KEY,
                AdQuestProgress.EncodeLocalTime(DeviceClock.UtcNow.AddSeconds(192)).ToString(CultureInfo.InvariantCulture));

            TreasureChestSpawner.instance!.SpawnTreasureChest();
            AdQuestManager.instance!.ShowAdQuestPopup();
            Place<TreasureChestTimerFlexible>(new Vector2(-600, -40), 0.95f, keepDim: true);
            Place<AdQuestProgress>(new Vector2(340, -40), 0.78f, keepDim: false);
        }

        private static void Place<T>(Vector2 pos, float scale, bool keepDim) where T : Component
        {
            var popup = FindObjectOfType<T>();
            if (popup == null) return;
            var root = popup.sceneObject;
            if (root.transform.Find("Popup")?.sceneObject.rectTransform is { } body) body.anchoredPosition = pos;
            if (root.GetComponent<PopupOpen>() is { } open) open.scale = scale;
            // one dim under both
            if (!keepDim) root.transform.Find("Blocker")?.sceneObject.SetActive(false);
        }
    }
}
