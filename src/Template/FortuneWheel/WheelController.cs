/*
 * Runs one prize wheel from the draw to the reported win. StartSpin takes the sector index last
 * drawn in Update, blocks the buttons and hands RotateWheel a callback. RotateWheel chains a back
 * swing, the main turn and a settling swing, each applied to the reel through Turn. Once the wheel
 * has settled, currSector takes the new index, the sector plays its hit effects, and the callback
 * reads the coins and raises the events. tS marks a spin under way and keeps a second one from
 * starting. The sectors must be collected, as Awake does, before a spin can land on one.
 */
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;
using Vornel;

namespace VornelFW;

public enum RotDir { Counter = 0, ClockWise = 1 }

/// <summary>
/// The prize wheel: N sectors laid clockwise from the top, sector 0 under the pointer at creation.
/// A spin draws its sector uniformly when it starts, swings back a little, turns whole extra turns
/// to the sector, settles back, and reports (coins, big win). The wheel never unblocks itself.
/// </summary>
public sealed class WheelController : Component
{
    public SceneObject? Reel;
    public PointerAnimator? pointerAnimator;
    public LampsController? lampsController;
    public SceneButton? spinButton;
    public ArrowBeviour? arrowBeviour;
    public WinSectorBehavior? winSectorPrefab;
    public SceneObject? winSectorParent;
    public float inRotTime = 0.2f;
    public float inRotAngle = 5f;
    public float mainRotTime = 1f;
    public EaseAnim mainRotEase = EaseAnim.EaseLinear;
    public float outRotTime = 0.2f;
    public float outRotAngle = 5f;
    public float spinStartDelay;
    /// <summary>
    /// Whole extra turns in the main turn, at least 1. mainRotTime does not grow with it, so a
    /// higher count also turns the wheel faster.
    /// </summary>
    public int spinSpeedMultiplier = 1;
    public RotDir rotDir = RotDir.Counter;
    public LampsFlash lampsFlashAtStart = LampsFlash.Random;
    public LampsFlash lampsFlashDuringSpin = LampsFlash.Sequence;
    public LampsFlash lampsFlashEnd = LampsFlash.All;
    public int lightBlinkCount = 4;
    public int arrowBlinkCount = 2;
    public AudioClip? spinSound;
    public bool simulate;
    public int simPos;
    public bool debug;
    public SceneButton? backGroundButton;
    public readonly SlotEvent<int, bool> SpinResultEvent = new();
    public readonly UIEvent StartSpinEvent = new(), EndSpinEvent = new();

    /// <summary>
    /// StartSpin does not test this flag, which lets CreateAutoStart spin a wheel whose buttons are
    /// blocked.
    /// </summary>
    public bool blocked;
    public Sector[] sectors = Array.Empty<Sector>();
    public int rand;
    public int sectorsCount;
    /// <summary>
    /// Degrees turned since the previous tween update, not degrees per second.
    /// </summary>
    public float angleSpeed;
    public float sectorAngleRad, sectorAngleDeg;
    /// <summary>
    /// The sector the next angle is measured from; it keeps its old value until the settling swing
    /// ends.
    /// </summary>
    public int currSector;
    public int nextSector;
    private TweenSeq? tS;
    private AudioSource? audioSource;
    private float rotDirF = 1f;
    private SceneObject? winSectorInstance;

    public Sector? WinSector { get; private set; }
    public SceneButton? BackGroundButton => backGroundButton;
    /// <summary>A spin is under way.</summary>
    public bool IsSpinning => tS != null;

    public override void Awake()
    {
        CollectSectors();
        if (debug) Log.Info("sectorsCount: " + sectorsCount.ToString(CultureInfo.InvariantCulture));
        ResetPointer();
        if (lampsController.Exists()) lampsController.lampFlash = lampsFlashAtStart;
        UpdateRand();
        audioSource = GetComponent<AudioSource>();
    }

    private void CollectSectors()
    {
        sectors = GetComponentsInChildren<Sector>(true);
        sectorsCount = sectors.Length;
        if (sectorsCount < 1) return;
        sectorAngleDeg = 360f / sectorsCount;
        sectorAngleRad = sectorAngleDeg * MathF.PI / 180f;
    }

    public override void Update() => UpdateRand();

    public override void OnDestroy() => CancelSpin();

    /// <summary>
    /// Redrawn each frame, so the result depends on the frame in which StartSpin is called. Awake
    /// draws once as well, so an index is ready before the first Update.
    /// </summary>
    public void UpdateRand() => rand = Rng.Range(0, Math.Max(sectorsCount, 0));

    public void Validate()
    {
        mainRotTime = Math.Max(mainRotTime, 0.1f);
        inRotTime = Math.Clamp(inRotTime, 0f, 1f);
        outRotTime = Math.Clamp(outRotTime, 0f, 1f);
        inRotAngle = Math.Clamp(inRotAngle, 0f, 10f);
        outRotAngle = Math.Clamp(outRotAngle, 0f, 10f);
        spinStartDelay = Math.Max(spinStartDelay, 0f);
        lightBlinkCount = Math.Max(lightBlinkCount, 0);
        spinSpeedMultiplier = Math.Max(spinSpeedMultiplier, 1);
        if (simulate)
        {
            CollectSectors();
            // The inner Max keeps the upper bound at 0 when there are no sectors; Math.Clamp
            // throws if its upper bound is below its lower one.
            simPos = Math.Clamp(simPos, 0, Math.Max(0, sectorsCount - 1));
        }
    }

    public void StartSpin() => StartSpin(null);

    public void StartSpin(Action? completeCallBack)
    {
        WinSector = null;
        if (arrowBeviour.Exists()) arrowBeviour.CancelTween();
        // A call during a spin is dropped together with its callback.
        if (tS != null) return;
        if (sectorsCount < 1)
        {
            // Nothing to land on: say so and report an empty result, so the owner is not left waiting.
            Log.Warning($"Wheel '{name}' has no sectors; the spin gives nothing.");
            EndSpinEvent.Invoke();
            SpinResultEvent.Invoke(0, false);
            completeCallBack?.Invoke();
            return;
        }
        if (debug) Log.Info("rand: " + rand.ToString(CultureInfo.InvariantCulture));
        // Fixed here because Update goes on redrawing rand while the wheel turns.
        nextSector = rand;
        SetBlocked(true, true);
        CancelSectorWin();

        var sound = SoundMaster.Instance;
        bool soundOn = sound?.SoundOn ?? true;
        float volume = sound?.Volume ?? 1f;
        if (audioSource.Exists())
        {
            audioSource.volume = volume;
            audioSource.Stop();
            if (spinSound != null && soundOn)
            {
                audioSource.clip = spinSound;
                audioSource.loop = true;
                audioSource.Play();
            }
        }
        StartSpinEvent.Invoke();
        RotateWheel(() =>
        {
            // Set before ShowSectorWin because the effect it creates reads the wheel's WinSector
            // in its own Start.
            WinSector = IndexOk(currSector) ? sectors[currSector] : null;
            ShowSectorWin();
            if (audioSource.Exists())
            {
                audioSource.Stop();
                if (soundOn && WinSector.Exists() && WinSector.hitSound != null)
                {
                    audioSource.loop = false;
                    audioSource.PlayOneShot(WinSector.hitSound, SoundMaster.Instance?.Volume ?? 1f);
                }
            }
            int coins = GetWin(out bool big);
            // Listeners hear the end first and then the result; the caller's callback runs last,
            // so what it sets, such as the block from CreateAutoStart, holds over what the
            // listeners did.
            EndSpinEvent.Invoke();
            SpinResultEvent.Invoke(coins, big);
            completeCallBack?.Invoke();
        });
    }

    private bool IndexOk(int i) => i >= 0 && i < sectors.Length;

    /// <summary>
    /// Turns the reel by the change since the last update, because the tweens report a running
    /// value and not a step. The caller starts previous at 0 for each tween. With rotDirF at 1,
    /// going from 0 to -10 turns the reel by +10 degrees, while rising values turn it back.
    /// </summary>
    private void Turn(ref float previous, float value)
    {
        float delta = rotDirF * (previous - value);
        previous = value;
        if (Reel.Exists()) Reel.transform.localRotation = Reel.transform.localRotation * MathUtil.FromZ(delta);
    }

    private void RotateWheel(Action rotCallBack)
    {
        var seq = new TweenSeq();
        // Set before the sequence starts, so that CancelSpin can break it from the first step on.
        tS = seq;
        seq.Add(next =>
        {
            rotDirF = rotDir == RotDir.Counter ? 1f : -1f;
            // Must come before simPos is used: when simulating, it collects the sectors again and
            // clamps simPos to them.
            Validate();
            if (lampsController.Exists()) lampsController.lampFlash = lampsFlashDuringSpin;
            if (simulate) nextSector = simPos;
            if (debug) Log.Info("next: " + nextSector.ToString(CultureInfo.InvariantCulture) + " ;angle: " +
                GetAngleToNextSector(nextSector).ToString(CultureInfo.InvariantCulture));
            next();
        });
        seq.Add(next =>
        {
            float prev = 0f;
            SimpleTween.Value(sceneObject, 0f, inRotAngle, inRotTime).SetDelay(spinStartDelay)
                .SetOnUpdate(v => Turn(ref prev, v)).AddCompleteCallBack(next);
        });
        seq.Add(next =>
        {
            if (pointerAnimator.Exists()) pointerAnimator.enabled = true;
            // The main turn also makes up for both swings. With the target 135 degrees away, one
            // extra turn and swings of 5, the reel goes -5, then 135 + 360 + 10 = 505, then -5: a
            // net 495, which is 135 past a whole turn.
            float a = GetAngleToNextSector(nextSector) + 360f * spinSpeedMultiplier;
            float prev = 0f;
            SimpleTween.Value(sceneObject, 0f, -(a + outRotAngle + inRotAngle), mainRotTime).SetEase(mainRotEase)
                .SetOnUpdate(v =>
                {
                    // Taken before Turn, which overwrites prev with v; afterwards the difference
                    // would be 0.
                    angleSpeed = prev - v;
                    Turn(ref prev, v);
                    if (pointerAnimator.Exists()) pointerAnimator.speed = Math.Abs(angleSpeed);
                })
                .AddCompleteCallBack(() =>
                {
                    ResetPointer();
                    if (lampsController.Exists()) lampsController.lampFlash = lampsFlashEnd;
                    next();
                });
        });
        seq.Add(next =>
        {
            float prev = 0f;
            SimpleTween.Value(sceneObject, 0f, outRotAngle, outRotTime)
                .SetOnUpdate(v => Turn(ref prev, v))
                .AddCompleteCallBack(() =>
                {
                    if (pointerAnimator.Exists()) pointerAnimator.transform.localRotation = Quaternion.Identity;
                    // The new index goes in before CheckResult and the callback's GetWin, which
                    // both read currSector.
                    currSector = nextSector;
                    CheckResult();
                    next();
                });
        });
        seq.Add(next =>
        {
            rotCallBack();
            // Cleared after the callback, so IsSpinning is still true in the listeners and a
            // StartSpin made from one of them starts no spin.
            tS = null;
            next();
        });
        seq.Start();
    }

    /// <summary>The main turn's angle (without extra whole turns) that brings sector <paramref name="nextOrderPosition"/> under the pointer.</summary>
    public float GetAngleToNextSector(int nextOrderPosition)
    {
        rotDirF = rotDir == RotDir.Counter ? 1f : -1f;
        // With 8 sectors of 45 degrees, Counter from 2 to 5 gives 135, and from 5 to 2 gives 45 *
        // (8 - 3) = 225; the same sector gives a full 360. ClockWise from 2 to 5 gives -135, which
        // one whole turn added by RotateWheel brings to 225, the way round on the other side.
        int d = currSector - nextOrderPosition;
        return d < 0
            ? rotDirF * (nextOrderPosition - currSector) * sectorAngleDeg
            : sectorAngleDeg * (sectorsCount - rotDirF * d);
    }

    public int GetWin(out bool isBigWin)
    {
        if (!IndexOk(currSector) || !sectors[currSector].Exists())
        {
            isBigWin = false;
            return 0;
        }
        isBigWin = sectors[currSector].BigWin;
        return sectors[currSector].Coins;
    }

    public void CheckResult()
    {
        if (!IndexOk(currSector) || !sectors[currSector].Exists()) return;
        var s = sectors[currSector];
        s.PlayHit(Reel.Exists() ? Reel.transform.position : transform.position);
        if (debug) Log.Info("Coins: " + s.Coins.ToString(CultureInfo.InvariantCulture) + " ;IsBigWin: " + (s.BigWin ? "True" : "False"));
    }

    /// <summary>
    /// The arrow reacts only when blocked changes, so repeating a state does not start its blinking
    /// again. The buttons are set on each call, since the second flag may differ.
    /// </summary>
    public void SetBlocked(bool blockSpin, bool blockBkgButton)
    {
        if (blockSpin != blocked)
        {
            blocked = blockSpin;
            if (arrowBeviour.Exists())
            {
                if (!blockSpin) arrowBeviour.Show(arrowBlinkCount, 0.1f);
                else arrowBeviour.CancelTween();
            }
        }
        SetTouchActivity(!blockSpin, !blockBkgButton);
    }

    public void SetTouchActivity(bool spinButtonActive, bool active)
    {
        Log.Info("SetTouchActivity(bool spinButtonActive, bool active) " + (spinButtonActive ? "True" : "False") + " : " + (active ? "True" : "False"));
        if (spinButton.Exists()) spinButton.interactable = spinButtonActive;
        if (backGroundButton.Exists()) backGroundButton.interactable = active;
    }

    public void ShowSectorWin()
    {
        // The parent should lie under the wheel, as the effect looks for its WheelController among
        // its parents.
        if (winSectorPrefab == null || !winSectorParent.Exists()) return;
        winSectorInstance = Prefabs.Instantiate(winSectorPrefab.sceneObject, winSectorParent);
    }

    public void CancelSectorWin()
    {
        if (winSectorInstance.Exists()) Destroy(winSectorInstance);
        winSectorInstance = null;
    }

    /// <summary>
    /// Stops the spin where it is: no end or result event is raised, the caller's callback is not
    /// run, and the blocked state stays as it was.
    /// </summary>
    public void CancelSpin()
    {
        CancelSectorWin();
        tS?.Break();
        tS = null;
        SimpleTween.Cancel(sceneObject, false);
        ResetPointer();
    }

    private void ResetPointer()
    {
        if (!pointerAnimator.Exists()) return;
        pointerAnimator.enabled = false;
        pointerAnimator.speed = 0f;
        pointerAnimator.transform.localRotation = Quaternion.Identity;
    }
}

/// <summary>One sector of the wheel: its amount, big-win flag, label and hit effects.</summary>
public sealed class Sector : Component
{
    private static readonly NumberFormatInfo SpaceGroups = new() { NumberGroupSeparator = " ", NumberDecimalDigits = 0 };

    public int coins;
    public bool bigWin;
    public List<SceneObject?> hitPrefabs = new();
    public float destroyTime = 3f;
    public readonly UIEvent hitEvent = new();
    public AudioClip? hitSound;
    public TextMesh? Text;

    public int Coins
    {
        get => coins;
        // Negative amounts become 0. Before Start the label may still be missing; RefreshText then
        // writes nothing, and Start writes it later.
        set
        {
            coins = Math.Max(0, value);
            RefreshText();
        }
    }

    public bool BigWin { get => bigWin; set => bigWin = value; }

    public override void Start()
    {
        Text ??= GetComponent<TextMesh>();
        coins = Math.Max(0, coins);
        RefreshText();
    }

    /// <summary>"2 500 000": grouped by threes with a space.</summary>
    public static string Label(int coins) => coins.ToString("n0", SpaceGroups);

    public void RefreshText()
    {
        if (Text.Exists()) Text.text = Label(coins);
    }

    /// <summary>
    /// Missing prefabs are skipped, and hitEvent is raised even if no effect was made. The copies
    /// get no parent, so they do not turn with the reel, and each is destroyed after destroyTime.
    /// </summary>
    public void PlayHit(Vector3 position)
    {
        foreach (var t in hitPrefabs)
        {
            if (!t.Exists()) continue;
            var copy = Prefabs.Instantiate(t, null);
            if (copy == null) continue;
            copy.transform.position = position;
            Destroy(copy, destroyTime);
        }
        hitEvent.Invoke();
    }
}
