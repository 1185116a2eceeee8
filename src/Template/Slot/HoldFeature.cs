using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// Keeps up to <see cref="maxHold"/> reels standing through the next spins; the number held picks
/// the bet multiplier. Each reel has a toggle button; pressing one past the limit lets the oldest go.
/// </summary>
public sealed class HoldFeature : Component
{
    public TextMesh?[] multiplierText = Array.Empty<TextMesh?>();
    public SceneButton?[] holdButtons = Array.Empty<SceneButton?>();
    public int maxHold = 2;
    public int betMultiplier_1 = 2;
    public int betMultiplier_2 = 4;
    public int betMultiplier_3 = 6;
    public int betMultiplier_4 = 8;
    public readonly UIEvent<int> ChangeBetMultiplierEvent = new();

    private readonly List<SceneButton> pressed = new();
    private bool[] holdReels = Array.Empty<bool>();
    private bool started;

    public int multiplier { get; private set; } = 1;

    public int Length => holdReels.Length;

    public override void Start()
    {
        if (started) return;
        started = true;
        holdButtons ??= Array.Empty<SceneButton?>();
        for (int i = 0; i < holdButtons.Length; i++)
        {
            if (holdButtons[i] == null) { Log.Warning($"Hold button {i} is missing; that reel cannot be held."); continue; }
            holdButtons[i]!.clickEventAction.AddListener(ClickEvenHandler);
        }
        pressed.Clear();
        holdReels = new bool[holdButtons.Length];
        multiplier = GetMultiplier();
        ShowMultiplier();
    }

    public int GetMultiplier()
    {
        int m = pressed.Count switch
        {
            0 => 1,
            1 => betMultiplier_1,
            2 => betMultiplier_2,
            3 => betMultiplier_3,
            _ => betMultiplier_4,
        };
        return Math.Max(1, m);
    }

    /// <summary>The held flag per reel, the array itself.</summary>
    public bool[] GetHoldReels() => holdReels;

    public void ClickEvenHandler(SceneButton button)
    {
        if (button == null) return;
        if (button.Pressed)
        {
            if (pressed.Contains(button)) { }
            else if (pressed.Count < maxHold) pressed.Add(button);
            else if (pressed.Count > 0)
            {
                var oldest = pressed[0];
                oldest.Release();
                pressed.RemoveAt(0);
                pressed.Add(button);
            }
            // No reel may be held at all: the button must not stay down holding a reel for free.
            else button.Release();
        }
        else pressed.Remove(button);

        multiplier = GetMultiplier();
        ShowMultiplier();
        ChangeBetMultiplierEvent.Invoke(multiplier);
        for (int i = 0; i < holdReels.Length && i < holdButtons.Length; i++)
            holdReels[i] = holdButtons[i] != null && holdButtons[i]!.Pressed;
    }

    private void ShowMultiplier()
    {
        if (multiplierText == null) return;
        foreach (var t in multiplierText) if (t.Exists()) t!.text = multiplier.ToString();
    }
}
