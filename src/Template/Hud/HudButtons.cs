using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

namespace Vornel;

/// <summary>Makes the button on its object usable from a given level of the player on.</summary>
public sealed class LockButton : Component
{
    public int level;

    public override void Start()
    {
        var b = GetComponent<Button>();
        var p = SlotPlayer.Instance;
        if (b == null) return;
        if (p == null)
        {
            Log.Warning($"{name}: no slot player when the level lock starts; the button is left as it is.");
            return;
        }
        b.interactable = p.Level >= level;
    }
}

/// <summary>
/// Swaps a menu button's label between its normal and pressed look. The engine's texts have no
/// font material; the "material" here is the label's colour.
/// </summary>
public class MenuButtonTransition : Component, IPointerDownHandler, IPointerUpHandler
{
    public FontFace? normalFont, pressedFont;
    public Color? normalFontMat, pressedFontMat;
    public Text? buttonText;

    private bool Usable
    {
        get
        {
            var b = GetComponent<Button>();
            return buttonText.Exists() && (b == null || b.IsInteractable());
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (!Usable) return;
        if (pressedFont != null) buttonText!.font = pressedFont;
        if (pressedFontMat is { } c) buttonText!.color = c;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!Usable) return;
        if (normalFont != null) buttonText!.font = normalFont;
        if (normalFontMat is { } c) buttonText!.color = c;
    }
}

/// <summary>The button that slides the game menu panel open and shut.</summary>
public sealed class GameMenuButtonBeh : Component
{
    public const float MoveTime = 0.1f;

    public Button? b;
    public Transform? menuPanel, endT;
    public bool start = true;
    public Vector3 startPos, endPos;

    public override void Start()
    {
        if (menuPanel.Exists()) startPos = menuPanel.position;
        if (endT.Exists()) endPos = endT.position;
        b = GetComponent<Button>();
    }

    public void Click()
    {
        if (!menuPanel.Exists() || !endT.Exists()) return;
        var from = start ? startPos : endPos;
        var to = start ? endPos : startPos;
        var button = b;
        if (button.Exists())
        {
            if (start) button.SetPressed();
            else button.Release();
            button.interactable = false;
        }
        SimpleTween.Move(menuPanel.sceneObject, from, to, MoveTime)
            .AddCompleteCallBack(() => { if (button.Exists()) button.interactable = true; });
        start = !start;
    }
}

/// <summary>The group of menu buttons the slot locks while its reels turn.</summary>
public sealed class SlotMenuController : Component
{
    public ISlotMachine? slot;
    public Button[] buttons = Array.Empty<Button>();

    public override void Start() => buttons = GetComponentsInChildren<Button>(true);

    public void SetControlActivity(bool activity)
    {
        foreach (var b in buttons)
            if (b.Exists()) b.interactable = activity;
    }

    public static string GetMoneyName(int count) => count < 2 ? "coin" : "coins";
}

/// <summary>A small window with the player's progress toward the next level.</summary>
public class LevelXP_PU : PopUpsController
{
    public Text? XPText, XPValue;

    public override void RefreshWindow()
    {
        var p = SlotPlayer.Instance;
        if (XPValue.Exists() && p != null) XPValue.text = p.LevelProgress.ToString("00.0", CultureInfo.CurrentCulture);
        base.RefreshWindow();
    }
}
