using System.Globalization;
using System.Text.Json;
using Tovabell.Engine;

namespace Tovabell.Services;

/// <summary>How the consent stand-in answers: by the stored choice, or forced for a test.</summary>
public enum ConsentMode
{
    /// <summary>As a device in a consent region: the form is required until the user has chosen.</summary>
    Auto,
    Required,
    NotRequired,
    Obtained,
    /// <summary>The consent information cannot be updated (no network).</summary>
    UpdateError,
    FormLoadError,
    FormShowError,
}

/// <summary>
/// What the local ad and consent stand-ins do: fill rate, latency, forced failures, expiry and
/// how long the ads stay on screen. Read from "ads-sim.json" in the data folder and from
/// TOVABELL_ADS_* / TOVABELL_CONSENT environment variables (which win); tests set
/// <see cref="Current"/> directly.
/// </summary>
public sealed class AdsSimulation
{
    public const string FileName = "ads-sim.json";

    /// <summary>Share of load requests that get an ad (0..1); the rest fail with "No fill.".</summary>
    public double FillRate = 1.0;
    /// <summary>Seconds (unscaled) before a load, initialisation or consent answer arrives.</summary>
    public double LatencySeconds = 0.5;
    /// <summary>Every load fails with a network error.</summary>
    public bool FailLoads;
    /// <summary>Every show fails to open.</summary>
    public bool FailShows;
    /// <summary>Seconds after loading until a full-screen ad can no longer be shown; null: 1 h, app-open 4 h.</summary>
    public double? ExpirySeconds;
    public ConsentMode Consent = ConsentMode.Auto;
    /// <summary>Countdown before an interstitial's close button appears.</summary>
    public double InterstitialSeconds = 5;
    /// <summary>Length of a rewarded video.</summary>
    public double RewardedSeconds = 15;
    /// <summary>Countdown before an app-open ad can be closed.</summary>
    public double AppOpenSeconds = 3;
    /// <summary>Seed of the stand-in's own random numbers (fill), kept apart from the game's.</summary>
    public int Seed = 1;

    private sealed class State { public AdsSimulation? current; }
    private static AdsSimulation? _current
    {
        get => EngineWorld.Current.Get<State>().current;
        set => EngineWorld.Current.Get<State>().current = value;
    }

    /// <summary>The settings in use; read from the data folder and environment on first use.</summary>
    public static AdsSimulation Current
    {
        get => _current ??= LoadDefault();
        set
        {
            _current = value ?? new AdsSimulation();
            AdsRuntime.Reseed(_current.Seed);
        }
    }

    internal static void Forget() => _current = null;

    internal TimeSpan ExpiryFor(AdFormat format)
    {
        if (ExpirySeconds is { } s) return TimeSpan.FromSeconds(s);
        return format == AdFormat.AppOpen ? TimeSpan.FromHours(4) : TimeSpan.FromHours(1);
    }

    private static AdsSimulation LoadDefault()
    {
        string? json = null;
        // Only a game with a data folder in use reads the file; an in-memory store (tests) stays off disk.
        if (Settings.Folder != null)
        {
            json = ServiceFiles.ReadTextAt(DataFolder.File(FileName), $"Ads simulation: {FileName}");
        }
        var sim = FromSources(json, Environment.GetEnvironmentVariable);
        AdsRuntime.Reseed(sim.Seed);
        return sim;
    }

    /// <summary>Builds settings from a JSON text (may be null) and environment variables, logging bad values.</summary>
    public static AdsSimulation FromSources(string? json, Func<string, string?> env)
    {
        var sim = new AdsSimulation();
        if (!string.IsNullOrWhiteSpace(json)) sim.ReadJson(json);
        sim.ReadEnvironment(env);
        return sim;
    }

    private void ReadJson(string json)
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            Log.Warning($"Ads simulation: {FileName} is not valid JSON ({ex.Message}); using defaults.");
            return;
        }
        using (doc)
        {
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                Log.Warning($"Ads simulation: {FileName} should hold an object; using defaults.");
                return;
            }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                var text = p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() ?? "" : p.Value.GetRawText();
                if (!Apply(p.Name, text))
                    Log.Warning($"Ads simulation: unknown key \"{p.Name}\" in {FileName} ignored.");
            }
        }
    }

    private static readonly (string env, string key)[] EnvKeys =
    {
        ("TOVABELL_ADS_FILL", "fill"),
        ("TOVABELL_ADS_LATENCY", "latency"),
        ("TOVABELL_ADS_FAIL_LOAD", "failLoad"),
        ("TOVABELL_ADS_FAIL_SHOW", "failShow"),
        ("TOVABELL_ADS_EXPIRY", "expiry"),
        ("TOVABELL_ADS_INTERSTITIAL_SECONDS", "interstitialSeconds"),
        ("TOVABELL_ADS_REWARDED_SECONDS", "rewardedSeconds"),
        ("TOVABELL_ADS_APP_OPEN_SECONDS", "appOpenSeconds"),
        ("TOVABELL_ADS_SEED", "seed"),
        ("TOVABELL_CONSENT", "consent"),
    };

    private void ReadEnvironment(Func<string, string?> env)
    {
        foreach (var (name, key) in EnvKeys)
        {
            var v = env(name);
            if (!string.IsNullOrWhiteSpace(v)) Apply(key, v, name);
        }
    }

    /// <summary>Sets one value by key; false for an unknown key. Bad values are logged and skipped.</summary>
    private bool Apply(string key, string raw, string? source = null)
    {
        var from = source ?? $"{FileName} \"{key}\"";
        var v = raw.Trim();
        switch (key)
        {
            case "fill":
                if (Number(v, 0, 1, from) is { } f) FillRate = f;
                return true;
            case "latency":
                if (Number(v, 0, 600, from) is { } l) LatencySeconds = l;
                return true;
            case "failLoad":
                if (Flag(v, from) is { } fl) FailLoads = fl;
                return true;
            case "failShow":
                if (Flag(v, from) is { } fs) FailShows = fs;
                return true;
            case "expiry":
                if (Number(v, 0.001, 30 * 24 * 3600, from) is { } e) ExpirySeconds = e;
                return true;
            case "interstitialSeconds":
                if (Number(v, 0, 600, from) is { } i) InterstitialSeconds = i;
                return true;
            case "rewardedSeconds":
                if (Number(v, 0.1, 600, from) is { } r) RewardedSeconds = r;
                return true;
            case "appOpenSeconds":
                if (Number(v, 0, 600, from) is { } a) AppOpenSeconds = a;
                return true;
            case "seed":
                if (Number(v, int.MinValue, int.MaxValue, from) is { } s) Seed = (int)s;
                return true;
            case "consent":
                if (ConsentFrom(v) is { } c) Consent = c;
                else Log.Warning($"Ads simulation: {from} = '{raw}' is not one of required, not_required, obtained, error, form_load_error, form_show_error, auto; keeping {Consent}.");
                return true;
            default:
                return false;
        }
    }

    private static double? Number(string v, double min, double max, string from)
    {
        if (double.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var d) && double.IsFinite(d) && d >= min && d <= max)
            return d;
        Log.Warning($"Ads simulation: {from} = '{v}' is not a number from {min.ToString(CultureInfo.InvariantCulture)} to {max.ToString(CultureInfo.InvariantCulture)}; ignored.");
        return null;
    }

    private static bool? Flag(string v, string from)
    {
        switch (v.ToLowerInvariant())
        {
            case "1" or "true" or "yes" or "on": return true;
            case "0" or "false" or "no" or "off": return false;
            default:
                Log.Warning($"Ads simulation: {from} = '{v}' is not true/false (or 1/0); ignored.");
                return null;
        }
    }

    private static ConsentMode? ConsentFrom(string v) => v.ToLowerInvariant().Replace('-', '_') switch
    {
        "auto" => ConsentMode.Auto,
        "required" => ConsentMode.Required,
        "not_required" => ConsentMode.NotRequired,
        "obtained" => ConsentMode.Obtained,
        "error" => ConsentMode.UpdateError,
        "form_load_error" => ConsentMode.FormLoadError,
        "form_show_error" => ConsentMode.FormShowError,
        _ => null,
    };
}
