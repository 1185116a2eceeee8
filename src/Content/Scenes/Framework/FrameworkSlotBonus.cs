using System.Numerics;
using Tovabell.Content.Art;
using Tovabell.Engine;
using Vornel;
using VornelFW;

namespace Tovabell.Content.Scenes.Framework;

/// <summary>
/// What the framework slot adds around its machine: the way back to the lobby, the pay table
/// window, and the bonus games its scatters open (four scatters the chest game, five the wheel).
/// </summary>
internal static class FrameworkSlotBonus
{
    public const int ChestScatters = 4, WheelScatters = 5;

    public static void Add(SceneObject canvas, SlotController slot)
    {
        int lobby = SceneManager.GetScene(FrameworkLobby.Name)?.buildIndex ?? -1;
        FrameworkUi.Button(canvas, "LobbyButton", "LOBBY", FrameworkButton.Blue, new Vector2(220, 90), new Vector2(-790, 262), () =>
        {
            if (lobby >= 0) SceneLoader.Instance?.LoadScene(lobby);
        }).interactable = lobby >= 0;

        foreach (var line in slot.sceneObject.GetComponentsInChildren<LineBehavior>(true)) line.lineInfoBGColor = FrameworkPayTable.DiagramCell;
        var payTable = Prefabs.Make<PayTableController>(FrameworkPayTable.Popup(() => IPayTableSource.Of(slot), () => PaySymbols(slot)), canvas);
        FrameworkUi.Button(canvas, "PaysButton", "PAYS", FrameworkButton.Velvet, new Vector2(220, 90), new Vector2(-790, 150),
            () => GuiController.Instance?.ShowPopUp(payTable));

        var holder = new SceneObject("SlotEvents");
        var owner = holder.AddComponent<FortuneWheelInstantiator>();
        // above the cabinet front, with the machine dimmed behind it
        owner.fortuneWheelPrefab = Prefabs.Make<WheelController>(FrameworkBonusDemo.WheelWindow(new Vector3(0f, -0.3f, -8f), 0.82f, order: 100, dim: true), holder);
        owner.autoClose = true;
        owner.autoCloseTime = 2.5f;
        var events = holder.AddComponent<SlotEvents>();
        events.Instantiator = owner;
        events.chestsPrefab = Prefabs.Make<ChestMiniGamePU>(FrameworkBonusDemo.ChestWindow, holder);
        events.bonusSound = Audio.GameSounds.Get("freeSpins");
        foreach (var pay in slot.scatterPayTable)
        {
            if (pay.scattersCount == ChestScatters) pay.WinEvent.AddListener(events.ShowChestMiniGame);
            else if (pay.scattersCount >= WheelScatters) pay.WinEvent.AddListener(events.ShowFortuneWheel);
        }
    }

    /// <summary>The symbols with line pays, in id order: every symbol but the scatter, which pays anywhere.</summary>
    private static Sprite?[] PaySymbols(SlotController slot) =>
        slot.slotIcons.Where((_, id) => id != slot.scatter_id).Select(i => i.iconSprite).ToArray();
}
