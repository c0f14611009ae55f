namespace Nightgift.Engine.Platform.Ads;

/// <summary>What an ad request asks for; the desktop service needs nothing in it.</summary>
public sealed class AdRequest
{
}

/// <summary>Why a load or a show failed.</summary>
public sealed class AdError
{
    public AdError(int code, string message, string domain = "nightgift.ads")
    {
        Code = code;
        Message = message;
        Domain = domain;
    }

    public int Code { get; }
    public string Message { get; }
    public string Domain { get; }

    /// <summary>The full text form, for logs.</summary>
    public override string ToString() => $"AdError {{ Code: {Code}, Message: {Message}, Domain: {Domain} }}";

    public const int InvalidRequest = 1;
    public const int NoFill = 3;
    public const int ShowFailed = 10;
    public const int AlreadyUsed = 11;
    public const int AnotherAdShowing = 12;
    public const int Destroyed = 13;
}

/// <summary>What an impression earned: an amount in millionths of the currency unit and the currency code.</summary>
public sealed class AdValue
{
    public AdValue(long valueMicros, string currencyCode)
    {
        Value = valueMicros;
        CurrencyCode = currencyCode;
    }

    /// <summary>Micro-units: 1,000,000 is one unit of the currency.</summary>
    public long Value { get; }
    public string CurrencyCode { get; }
}

/// <summary>What a rewarded advertisement grants once it is watched to the end.</summary>
public sealed class Reward
{
    public Reward(double amount, string type)
    {
        Amount = amount;
        Type = type;
    }

    public double Amount { get; }
    public string Type { get; }
}

/// <summary>Where a loaded advertisement came from.</summary>
public sealed class ResponseInfo
{
    public ResponseInfo(string responseId, string adapter, string unitId)
    {
        ResponseId = responseId;
        Adapter = adapter;
        UnitId = unitId;
    }

    public string ResponseId { get; }
    public string Adapter { get; }
    public string UnitId { get; }

    public override string ToString() => $"{{ ResponseId: {ResponseId}, Adapter: {Adapter}, Unit: {UnitId} }}";
}

public enum AdapterState
{
    NotReady = 0,
    Ready = 1,
}

/// <summary>The service's state once it has started: each adapter by name.</summary>
public sealed class InitializationStatus
{
    public InitializationStatus(IReadOnlyList<KeyValuePair<string, AdapterState>> adapters) => Adapters = adapters;

    /// <summary>Adapters in the order the service reports them.</summary>
    public IReadOnlyList<KeyValuePair<string, AdapterState>> Adapters { get; }

    public override string ToString()
    {
        var ready = 0;
        foreach (var a in Adapters)
            if (a.Value == AdapterState.Ready) ready++;
        return $" {Adapters.Count} adapter(s), {ready} ready";
    }
}
