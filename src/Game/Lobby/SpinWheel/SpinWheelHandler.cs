/*
 * Runs the wheel as two engine routines: SpinWheel turns it and UpdateCooldownUI counts down to
 * nextSpinTime. Start restores that time from Settings and shows either the countdown or the ready
 * state. A normal press must wait for the time, an extra spin need not, and isSpinning keeps both
 * from starting during a turn. Each finished spin stores a new time and starts the countdown
 * again.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using Tovabell.Engine;

/// <summary>
/// A simple twelve-sector wheel: turns linearly to a random sector, logs its reward and then
/// cools down for ten minutes; an extra spin can be granted from outside. It pays no coins.
/// </summary>
public class SpinWheelHandler : Component
{
    public Transform? wheel;
    public Button? spinButton;
    public Button? extraSpinButton;
    public Text? cooldownText;
    public float spinDuration = 4f;
    public float cooldownDuration = 600f;
    public int totalSectors = 12;
    /// <summary>
    /// Indexed by sector, so entry 0 belongs to the sector at angle 0; totalSectors should not
    /// exceed the length, or the sectors beyond it only log a warning.
    /// </summary>
    public float[] rewards =
    {
        16_000, 24_000, 58_000, 94_000, 145_000, 565_000,
        1_200_000, 2_400_000, 4_500_000, 3_600_000, 5_800_000, 9_200_000,
    };
    public bool isSpinning;
    public float nextSpinTime;
    /// <summary>The engine clock at which the next spin is allowed.</summary>
    public const string NextSpinKey = "NextSpinTime";

    public const string ReadyText = "Ready to Spin!";

    public override void Start()
    {
        nextSpinTime = Settings.GetFloat(NextSpinKey, 0f);
        if (Time.time < nextSpinTime)
        {
            if (spinButton != null) spinButton.interactable = false;
            StartRoutine(UpdateCooldownUI());
        }
        else
        {
            if (spinButton != null) spinButton.interactable = true;
            if (cooldownText != null) cooldownText.text = ReadyText;
        }
        // The extra spin stays locked until a spin has finished in this scene.
        if (extraSpinButton != null) extraSpinButton.interactable = false;
    }

    public void OnSpinButtonPressed()
    {
        if (isSpinning) return;
        if (Time.time >= nextSpinTime) StartRoutine(SpinWheel());
    }

    public void OnExtraSpinRewarded()
    {
        if (isSpinning) return;
        StartRoutine(SpinWheel());
        if (extraSpinButton != null) extraSpinButton.interactable = false;
    }

    public IEnumerator SpinWheel()
    {
        isSpinning = true;
        if (spinButton != null) spinButton.interactable = false;
        if (extraSpinButton != null) extraSpinButton.interactable = false;

        // At least one sector, since the angle below divides by this number.
        int sectors = Math.Max(1, totalSectors);
        if (sectors != totalSectors) Log.Warning($"{name}: {totalSectors} sectors is no wheel; using one.");
        int target = Rng.Range(0, sectors);
        int turns = Rng.Range(3, 6);
        // Whole turns plus the target's offset: 4 turns and sector 3 of 12 give 1440 + 90 = 1530
        // degrees.
        float finalAngle = turns * 360f + 360f / sectors * target;

        float elapsed = 0f;
        // A duration of zero skips the loop, and with it the division, and the wheel jumps to its
        // target.
        while (elapsed < spinDuration)
        {
            SetAngle(-(Math.Clamp(elapsed / spinDuration, 0f, 1f) * finalAngle));
            yield return null;
            elapsed += Time.deltaTime;
        }
        // The last frame rarely falls exactly on the end, so the final angle is set outright.
        SetAngle(-finalAngle);
        RewardPlayer(target);

        // The cooldown counts from the moment the wheel stops, not from the press.
        nextSpinTime = Time.time + cooldownDuration;
        Settings.SetFloat(NextSpinKey, nextSpinTime);
        Settings.Save();

        if (extraSpinButton != null) extraSpinButton.interactable = true;
        StartRoutine(UpdateCooldownUI());
        isSpinning = false;
    }

    private void SetAngle(float z)
    {
        if (wheel != null && wheel.sceneObject.Exists()) wheel.localEulerAngles = new Vector3(0f, 0f, z);
    }

    public void RewardPlayer(int index)
    {
        if (index < 0 || index >= rewards.Length)
        {
            Log.Warning($"{name}: sector {index} has no reward set.");
            return;
        }
        Log.Info(string.Format(CultureInfo.CurrentCulture, "🎉 Player rewarded with: {0} coins", rewards[index]));
    }

    public IEnumerator UpdateCooldownUI()
    {
        while (Time.time < nextSpinTime)
        {
            var left = TimeSpan.FromSeconds(nextSpinTime - Time.time);
            if (cooldownText != null) cooldownText.text = string.Format(CultureInfo.InvariantCulture, "Next spin in {0:D2}:{1:D2}", left.Minutes, left.Seconds);
            yield return null;
        }
        if (cooldownText != null) cooldownText.text = ReadyText;
        if (spinButton != null) spinButton.interactable = true;
    }
}
