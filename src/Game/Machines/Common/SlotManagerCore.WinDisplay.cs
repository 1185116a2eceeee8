/*
 * Runs the win display between spins as two independent routines over lists that the evaluation
 * fills with one entry per paying line. One routine plays the symbols' own animations, the other
 * switches the effect objects and the drawn line on and off. Both loop without end, so the spin
 * sequence stops them and empties their lists before the reels start again.
 */
using System.Collections;
using Tovabell.Engine;

namespace Machines;

public abstract partial class SlotManagerCore
{
    /// <summary>
    /// Equals EffectOnSeconds plus EffectOffSeconds (1 + 0.15), so both cycles spend the same time
    /// on a line; change the three together.
    /// </summary>
    public const float SymbolStepSeconds = 1.15f;
    public const float EffectOnSeconds = 1f;
    public const float EffectOffSeconds = 0.15f;

    public void StartPaylineSymbolAnimationCycle()
    {
        // A cycle still running would step through the same groups and stop the new one's effects.
        if (paylineSymbolAnimationCoroutine != null) StopRoutine(paylineSymbolAnimationCoroutine);
        paylineSymbolAnimationCoroutine = StartRoutine(PlayPaylinesOneByOne());
    }

    /// <summary>Shows the winning lines' symbol effects one line at a time, 1.15 s each, until the next spin.</summary>
    public IEnumerator PlayPaylinesOneByOne()
    {
        int i = 0;
        while (true)
        {
            StopAllSymbolEffects();
            if (i < animatedPaylineGroups.Count)
                foreach (var fx in animatedPaylineGroups[i])
                    if (fx.Exists()) fx.StartEffectAnimation();
            if (paylineSound == PaylineSoundPlacement.SymbolCycle) PlayPaylineSound();
            yield return new WaitForSeconds(SymbolStepSeconds);
            // Wraps to the first line: with 3 groups i runs 0, 1, 2, 0. The zero check keeps an
            // emptied list from a remainder by zero.
            i = animatedPaylineGroups.Count == 0 ? 0 : (i + 1) % animatedPaylineGroups.Count;
        }
    }

    /// <summary>Switches each winning line's effect objects on for 1 s, then off for 0.15 s, line after line.</summary>
    public IEnumerator CyclePaylineEffects()
    {
        while (true)
        {
            // Without this yield an empty list would loop forever inside one frame.
            if (paylineEffectGroups.Count == 0)
            {
                yield return null;
                continue;
            }
            // The copies hold for one full pass, so a list changed during a wait cannot shift the
            // index; changes show from the next pass.
            var groups = paylineEffectGroups.ToArray();
            var shows = paylineShows.ToArray();
            for (int i = 0; i < groups.Length; i++)
            {
                SetActive(groups[i], true);
                ShowLine(i < shows.Length ? shows[i] : null);
                if (paylineSound == PaylineSoundPlacement.EffectCycle) PlayPaylineSound();
                yield return new WaitForSeconds(EffectOnSeconds);
                SetActive(groups[i], false);
                ShowLine(null);
                yield return new WaitForSeconds(EffectOffSeconds);
            }
        }
    }

    public void StopPaylineSymbolAnimationCycle()
    {
        if (paylineSymbolAnimationCoroutine != null)
        {
            StopRoutine(paylineSymbolAnimationCoroutine);
            paylineSymbolAnimationCoroutine = null;
        }
        // Has to come before the clear, since it finds the running effects through these groups.
        StopAllSymbolEffects();
        animatedPaylineGroups.Clear();
    }

    public void ClearAllPaylineEffects()
    {
        if (paylineEffectCycleCoroutine != null) StopRoutine(paylineEffectCycleCoroutine);
        foreach (var group in paylineEffectGroups)
            foreach (var fx in group)
                if (fx.Exists())
                {
                    // gone from view at once; the engine removes it at the end of the frame
                    fx.SetActive(false);
                    Destroy(fx);
                }
        // Groups and shows are matched by index, so they are emptied together.
        paylineEffectGroups.Clear();
        paylineShows.Clear();
        ShowLine(null);
    }

    private void ShowLine(PaylineShow? win)
    {
        if (!paylineDisplay.Exists()) return;
        if (win == null) paylineDisplay.Hide();
        else paylineDisplay.Show(win);
    }

    private void StopAllSymbolEffects()
    {
        foreach (var group in animatedPaylineGroups)
            foreach (var fx in group)
                if (fx.Exists()) fx.StopEffectAnimation();
    }

    private static void SetActive(List<SceneObject> group, bool on)
    {
        foreach (var o in group)
            if (o.Exists()) o.SetActive(on);
    }

    private static void PlayPaylineSound()
    {
        var audio = AudioManager.instance;
        if (audio.Exists()) audio.PlaySound(audio.paylineSound);
    }
}
