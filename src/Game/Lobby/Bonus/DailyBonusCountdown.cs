using System.Globalization;
using Tovabell.Engine;

/// <summary>
/// The lobby's daily-bonus card: once the day's bonus is taken, a tick over the gift and the time
/// left until the next claim opens (the local midnight after the claim's day); before that, the
/// ready word. It reads the stored claim, so a claim made anywhere shows at once.
/// </summary>
public class DailyBonusCountdown : Component
{
    public SceneObject? claimedTick;
    public SceneObject? countdownPill;
    public Text? countdownText;
    public SceneObject? readyObj;

    // Longer waits (a claim stored ahead of the clock) show as the longest the pill holds.
    private const long MaxShownSeconds = 99 * 3600 + 59 * 60 + 59;

    private string? _stored;
    private DateTime? _nextClaim;
    private bool? _shownClaimed;
    private long _shownSeconds = -1;

    /// <summary>Whether the card shows today's bonus as taken.</summary>
    public bool claimed => _shownClaimed == true;

    public override void Start() => Refresh();

    public override void Update() => Refresh();

    /// <summary>When the next claim opens after the stored one; null when there is none or it can't be read.</summary>
    public static DateTime? NextClaimAfter(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        if (!StoredTime.TryRead(stored, DateTimeStyles.None, out var last))
        {
            Log.Warning($"Daily bonus card: the stored claim date \"{stored}\" cannot be read; the bonus shows as ready.");
            return null;
        }
        return last.Date < DateTime.MaxValue.Date ? last.Date.AddDays(1) : DateTime.MaxValue;
    }

    /// <summary>The time left as hours, minutes and seconds ("07:04:09"), whole seconds rounded up.</summary>
    public static string Format(TimeSpan left)
    {
        long s = Math.Clamp((long)Math.Ceiling(left.TotalSeconds), 0, MaxShownSeconds);
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}:{2:D2}", s / 3600, s / 60 % 60, s % 60);
    }

    private void Refresh()
    {
        var stored = Settings.GetString(DailyBonusManager.LastClaimKey, "");
        if (stored != _stored)
        {
            _stored = stored;
            _nextClaim = NextClaimAfter(stored);
        }
        var now = DeviceClock.Now;
        bool isClaimed = _nextClaim is { } next && now < next;
        if (_shownClaimed != isClaimed)
        {
            _shownClaimed = isClaimed;
            _shownSeconds = -1;
            claimedTick?.SetActive(isClaimed);
            countdownPill?.SetActive(isClaimed);
            readyObj?.SetActive(!isClaimed);
        }
        if (!isClaimed || countdownText == null) return;
        var left = _nextClaim!.Value - now;
        long seconds = (long)Math.Ceiling(left.TotalSeconds);
        if (seconds == _shownSeconds) return;
        _shownSeconds = seconds;
        countdownText.text = Format(left);
    }
}
