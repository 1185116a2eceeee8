using Tovabell.Engine;

namespace Vornel;

/// <summary>The buttons a lobby controller switches together: those active below it when it starts.</summary>
public abstract class LobbyButtonsBase : Component
{
    public List<Button> buttons = new();

    /// <summary>The buttons are collected (before that, switching them does nothing).</summary>
    public bool IsStarted { get; private set; }

    public override void Start()
    {
        buttons = GetComponentsInChildren<Button>(false).ToList();
        IsStarted = true;
    }

    public void SetControlActivity(bool activity)
    {
        if (!IsStarted) return;
        foreach (var b in buttons)
            if (b.Exists()) b.interactable = activity;
    }
}

/// <summary>The framework's lobby: its buttons open slot scenes by build index.</summary>
public sealed class LobbyController : LobbyButtonsBase
{
    public void SceneLoad(int scene)
    {
        var loader = SceneLoader.Instance;
        if (loader == null)
        {
            Log.Warning($"Lobby: no scene loader, so scene {scene} can't be opened.");
            return;
        }
        loader.LoadScene(scene);
    }
}

/// <summary>The lobby's menu: its buttons switch together, and it can start the player afresh.</summary>
public sealed class LobbyMenuController : LobbyButtonsBase
{
    public void ResetPlayer()
    {
        var player = SlotPlayer.Instance;
        if (player == null)
        {
            Log.Warning("Lobby: no player to reset.");
            return;
        }
        player.SetDefaultData();
    }
}

/// <summary>A plain popup of the lobby: it behaves as the popup base.</summary>
public sealed class MainMenuController : PopUpsController { }

/// <summary>A plain full-screen popup: it behaves as the popup base.</summary>
public sealed class ScreenPU : PopUpsController { }
