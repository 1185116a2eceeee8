namespace Tovabell.Services;

public enum AdFormat { Interstitial, Rewarded, AppOpen, Banner }

public enum AdPosition { Top, Bottom }

/// <summary>A banner's size in density-independent points.</summary>
public readonly record struct AdSize(int Width, int Height)
{
    /// <summary>The standard phone banner.</summary>
    public static readonly AdSize Banner = new(320, 50);
}

/// <summary>Targeting for one load; the stand-in reads nothing from it.</summary>
public sealed class AdRequest
{
    public readonly List<string> Keywords = new();
}

public class AdError
{
    public AdError(int code, string message)
    {
        Code = code;
        Message = message;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain => "tovabell.ads";

    public string GetMessage() => Message;
    public int GetCode() => Code;

    public override string ToString() => $"{Message} (code {Code}, domain {Domain})";
}

public sealed class LoadAdError : AdError
{
    public const int InternalError = 0, InvalidRequest = 1, NetworkError = 2, NoFill = 3;

    public LoadAdError(int code, string message) : base(code, message) { }
}

public enum AdValuePrecision { Unknown, Estimated, PublisherProvided, Precise }

/// <summary>What an impression earned: <see cref="Value"/> in millionths of the currency unit.</summary>
public sealed record AdValue(long Value, string CurrencyCode, AdValuePrecision Precision);

public sealed record Reward(string Type, double Amount);

/// <summary>Which network served an ad, for log lines.</summary>
public sealed record ResponseInfo(string ResponseId, string AdapterClassName, string UnitId)
{
    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {AdapterClassName}, Unit: {UnitId} }}";
}

public enum AdapterState { NotReady, Ready }

public sealed record AdapterStatus(AdapterState State, string Description, int LatencyMillis);

/// <summary>What initialisation reports: one status per mediation adapter.</summary>
public sealed class InitializationStatus
{
    private readonly Dictionary<string, AdapterStatus> _adapters;

    internal InitializationStatus(Dictionary<string, AdapterStatus> adapters) => _adapters = adapters;

    public IReadOnlyDictionary<string, AdapterStatus> GetAdapterStatusMap() => _adapters;
}

public enum AppState { Foreground, Background }

/// <summary>One load the game asked for, in order (tests read them).</summary>
public sealed record AdLoadRequest(AdFormat Format, string UnitId, int Frame);
