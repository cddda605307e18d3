using System.Globalization;

namespace Gritline.Platform.Sdk;

/// <summary>A failure the simulated network may answer a load with.</summary>
public readonly record struct AdFailure(int Code, string Message);

/// <summary>How the simulated advertising network behaves; the app's content sets it.</summary>
public sealed class AdsSettings
{
    /// <summary>Seed of the network's dice; null for a new sequence every run.</summary>
    public int? Seed;
    /// <summary>Share of loads of a production unit that get an ad (0..1). Test units always fill.</summary>
    public float FillRate = 0.85f;
    /// <summary>Seconds a load takes, drawn between these.</summary>
    public float MinLatency = 0.3f, MaxLatency = 1.2f;
    public float InitializationLatency = 0.2f;
    /// <summary>What an unfilled load answers, one drawn at random.</summary>
    public List<AdFailure> Failures = new() { new(3, "No fill."), new(2, "Network error.") };
    /// <summary>Units that always fill, as a publisher's test units do.</summary>
    public HashSet<string> TestUnits = new(TestAdUnits.All, StringComparer.Ordinal);
    /// <summary>Units that fill at <see cref="FillRate"/>. A unit in neither set is refused as invalid.</summary>
    public HashSet<string> ProductionUnits = new(StringComparer.Ordinal);
    /// <summary>Seconds before an interstitial or app-open ad offers its close control.</summary>
    public float CloseDelay = 3f;
    /// <summary>Length of a rewarded video: it pays only when it has run this long.</summary>
    public float RewardedLength = 10f;
    /// <summary>Seconds before a rewarded video can be closed early (losing the reward).</summary>
    public float RewardedSkipDelay = 3f;
    public AdReward Reward = new("Reward", 1);
    /// <summary>The creatives shown, in turn. Without any, a plain card stands in.</summary>
    public List<HouseAd> HouseAds = new();

    internal float Clamp01(float v) => float.IsFinite(v) ? Math.Clamp(v, 0f, 1f) : 0f;

    internal string Describe() => string.Format(CultureInfo.InvariantCulture,
        "fill {0:0.##}, latency {1:0.##}-{2:0.##} s, {3} test and {4} production units, {5} creatives",
        FillRate, MinLatency, MaxLatency, TestUnits.Count, ProductionUnits.Count, HouseAds.Count);
}

/// <summary>Where the simulated consent service believes the user is.</summary>
public enum ConsentRegion
{
    /// <summary>A region whose law asks for consent before personalised ads: the form is required.</summary>
    Regulated,
    /// <summary>Elsewhere: no form is required.</summary>
    NotRegulated,
}

/// <summary>The choice made on the consent form.</summary>
public enum ConsentChoice { Consent, DoNotConsent }

/// <summary>How the simulated consent service behaves; the app's content sets it.</summary>
public sealed class ConsentSettings
{
    public ConsentRegion Region = ConsentRegion.NotRegulated;
    /// <summary>Seconds the consent information takes to arrive.</summary>
    public float Latency = 0.3f;
    /// <summary>False: the service never answers, and the update gives up after <see cref="Timeout"/>.</summary>
    public bool Reachable = true;
    /// <summary>Seconds an update waits for the service before it reports an error and an unknown status.</summary>
    public float Timeout = 3f;
    /// <summary>An error the update answers with (the status stays unknown), or none.</summary>
    public string? UpdateError;
    /// <summary>An error the form answers with instead of showing (the status stays required), or none.</summary>
    public string? FormError;
    /// <summary>Answers the form by itself after a moment, as in a scripted run; none waits for the user.</summary>
    public ConsentChoice? AutoAnswer;
}

/// <summary>Everything the simulated services read.</summary>
public sealed class SdkSettings
{
    public AdsSettings Ads = new();
    public ConsentSettings Consent = new();
}
