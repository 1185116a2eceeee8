using System.Collections;
using Tovabell.Engine;

namespace Vornel;

/// <summary>
/// The jackpot display: its title and amount texts and the parts the win show lights up. A holder
/// only; the slot controls place the win effect under it.
/// </summary>
public sealed class JackPotController : Component
{
    public TextMesh? jackPotTitle;
    public TextMesh? jackPotAmount;
    public SpriteRenderer?[] winRenderers = Array.Empty<SpriteRenderer?>();
    public LampsController?[] lamps = Array.Empty<LampsController?>();
    public CoinProcAnim?[] coinsFountains = Array.Empty<CoinProcAnim?>();

    public TextMesh? JackPotTitle => jackPotTitle;
    public TextMesh? JackPotAmount => jackPotAmount;
    public LampsController?[] Lamps => lamps;
    public CoinProcAnim?[] CoinsFoutains => coinsFountains;
    /// <summary>Sprites shown only while a jackpot win is on show.</summary>
    public SpriteRenderer?[] WinRenderers => winRenderers;
}

/// <summary>
/// Lives inside a jackpot win effect placed under the jackpot display: while it lives the display
/// shows its win sprites, a flashing frozen copy of the won amount (the pot itself is reset soon
/// after), a flashing title, and fires its coin fountains pass after pass. Destroying it undoes all.
/// </summary>
public sealed class JackPotWin : Component
{
    public const float FountainStep = 0.5f;
    public const float PassPause = 2f;
    public const float CoinSoundDelay = 0.2f;

    public AudioClip? coinsClip;
    public TextMesh? jackPotTitle;
    public TextMesh? jackPotAmount;
    public TextMesh? jackPotAmountTemp;
    public JackPotController? jpController;
    public readonly List<TextMesh> rend = new();
    public readonly List<Color> colors = new();
    public LampsController?[]? lamps;
    public CoinProcAnim?[]? coinsFountains;
    /// <summary>The real amount text's renderer, hidden while the frozen copy shows.</summary>
    public TextMesh? mR;

    private Routine? fountains;

    public SoundMaster? MSound => SoundMaster.Instance;

    public override void Start()
    {
        jpController = sceneObject.GetComponentInParent<JackPotController>();
        if (!jpController.Exists()) return;

        foreach (var r in jpController.WinRenderers ?? Array.Empty<SpriteRenderer?>())
            if (r.Exists()) r.enabled = true;

        jackPotAmount = jpController.JackPotAmount;
        if (jackPotAmount.Exists())
        {
            jackPotAmountTemp = CopyText(jackPotAmount);
            mR = jackPotAmount;
            mR.enabled = false;
        }
        jackPotTitle = jpController.JackPotTitle;
        lamps = jpController.Lamps;
        coinsFountains = jpController.CoinsFoutains;

        rend.Clear();
        colors.Clear();
        if (jackPotAmountTemp.Exists()) rend.Add(jackPotAmountTemp);
        if (jackPotTitle.Exists()) rend.Add(jackPotTitle);
        foreach (var t in rend) colors.Add(t.color);
        SetLamps(LampsFlash.Sequence);

        fountains = StartRoutine(FountainC());
        Flashing(true);
    }

    // The frozen amount: a top-level copy at the same place, holding the text shown at the win.
    private static TextMesh CopyText(TextMesh src)
    {
        var o = new SceneObject(src.sceneObject.name + " (won)");
        o.transform.position = src.transform.position;
        o.transform.rotation = src.transform.rotation;
        o.transform.localScale = src.transform.lossyScale;
        var t = o.AddComponent<TextMesh>();
        t.text = src.text;
        t.font = src.font;
        t.fontSize = src.fontSize;
        t.characterSize = src.characterSize;
        t.lineSpacing = src.lineSpacing;
        t.anchor = src.anchor;
        t.alignment = src.alignment;
        t.color = src.color;
        t.sortingLayerID = src.sortingLayerID;
        t.sortingOrder = src.sortingOrder;
        return t;
    }

    public IEnumerator FountainC()
    {
        if (coinsFountains == null) yield break;
        var step = new WaitForSeconds(FountainStep);
        var pause = new WaitForSeconds(PassPause);
        while (true)
        {
            foreach (var f in coinsFountains)
            {
                if (f.Exists()) f.Jump();
                if (coinsClip != null) MSound?.PlayClip(CoinSoundDelay, coinsClip);
                yield return step;
            }
            yield return pause;
        }
    }

    public void Flashing(bool flashing)
    {
        if (flashing)
        {
            SimpleTween.Value(sceneObject, 0f, MathF.PI * 2f, 1f).SetCycled().SetOnUpdate((float v) =>
            {
                float f = (MathF.Cos(v) + 1f) / 2f;
                for (int i = 0; i < rend.Count && i < colors.Count; i++)
                {
                    if (!rend[i].Exists()) continue;
                    var c = colors[i];
                    rend[i].color = new Color(c.r, c.g, c.b, c.a * f);
                }
            });
            return;
        }
        SimpleTween.Cancel(sceneObject, false);
        for (int i = 0; i < rend.Count && i < colors.Count; i++)
            if (rend[i].Exists()) rend[i].color = colors[i];
    }

    public override void OnDestroy()
    {
        if (jpController.Exists())
            foreach (var r in jpController.WinRenderers ?? Array.Empty<SpriteRenderer?>())
                if (r.Exists()) r.enabled = false;
        if (mR.Exists()) mR.enabled = true;
        if (jackPotAmountTemp.Exists()) Destroy(jackPotAmountTemp.sceneObject);
        if (fountains != null) StopRoutine(fountains);
        // dark afterwards, not back to the earlier pattern
        SetLamps(LampsFlash.NoneDisabled);
        Flashing(false);
    }

    private void SetLamps(LampsFlash flash)
    {
        if (lamps == null) return;
        foreach (var l in lamps) if (l.Exists()) l.lampFlash = flash;
    }
}
