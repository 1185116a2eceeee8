using System.Globalization;
using Tovabell.Content.Templates;
using Tovabell.Engine;
using Tovabell.Tests.Game.Economy;

namespace Tovabell.Tests.Game.Lobby.Bonus;

/// <summary>
/// The economy plus the two lobby bonuses, in a pinned culture and time zone (stored dates are
/// culture text, calendar days local).
/// </summary>
internal sealed class BonusHost : IDisposable
{
    private readonly CultureInfo _culture = CultureInfo.CurrentCulture;

    public BonusHost(string culture = "en-US", string zone = "UTC")
    {
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        E = new EconomyHost();
        DeviceClock.Zone = zone == "UTC" ? TimeZoneInfo.Utc
            : TimeZoneInfo.CreateCustomTimeZone(zone, TimeSpan.FromHours(double.Parse(zone, CultureInfo.InvariantCulture)), zone, zone);
    }

    public EconomyHost E { get; }
    public HeadlessHost Host => E.Host;
    public ManualWallClock Clock => E.Host.Clock;
    public long Balance => E.Coins.coinBalance;

    public WelcomeBonusManager Welcome { get; private set; } = null!;
    public DailyBonusManager Daily { get; private set; } = null!;
    private SceneObject? _lobby;

    /// <summary>A lobby start: the managers (once) and both bonuses built anew, their start run.</summary>
    public void Lobby(bool ads = false, bool testing = false, double rewardedSeconds = 2)
    {
        if (!CoinsManager.instance.Exists())
        {
            if (ads) E.Ads(testing, rewardedSeconds);
            E.Boot();
        }
        if (_lobby.Exists()) SceneObject.Destroy(_lobby);
        foreach (var old in SceneObject.FindObjectsOfType<WelcomeBonusPopup>()) SceneObject.Destroy(old.sceneObject);
        Host.Step();
        _lobby = new SceneObject("Lobby");
        Daily = SceneObject.Instantiate(DailyBonusTemplate.Blueprint, _lobby).GetComponent<DailyBonusManager>()!;
        Welcome = _lobby.AddComponent<WelcomeBonusManager>();
        Welcome.bonusPopupPrefab = WelcomeBonusTemplate.Blueprint;
        Host.Step();
    }

    public bool PanelShown => Daily.dailyBonusPopupPanel!.activeInHierarchy;

    /// <summary>The older stored form: the culture's default text.</summary>
    public static string Local(DateTime local) => local.ToString(CultureInfo.CurrentCulture);

    public void Dispose()
    {
        E.Dispose();
        CultureInfo.CurrentCulture = _culture;
    }
}
