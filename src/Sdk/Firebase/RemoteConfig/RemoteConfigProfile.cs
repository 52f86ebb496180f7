namespace Curbside.Sdk.Firebase.RemoteConfig;

/// <summary>Section "remoteConfig" of the SDK profile.</summary>
public sealed class RemoteConfigProfile
{
    public const string SectionName = "remoteConfig";

    public double DefaultsSeconds { get; set; }
    public double FetchSeconds { get; set; }
    public double ActivateSeconds { get; set; }

    /// <summary>How a fetch ends while the network is reachable (offline it always fails with reason error).</summary>
    public LastFetchStatus Fetch { get; set; } = LastFetchStatus.Success;

    /// <summary>Why a failing fetch failed.</summary>
    public FetchFailureReason FailureReason { get; set; } = FetchFailureReason.Error;

    /// <summary>For a throttled failure: how long fetching stays throttled.</summary>
    public double ThrottledForSeconds { get; set; } = 3600;

    /// <summary>For a pending fetch: seconds until it ends with <see cref="PendingEndsAs"/>; null keeps it pending.</summary>
    public double? PendingSeconds { get; set; }
    public LastFetchStatus PendingEndsAs { get; set; } = LastFetchStatus.Success;

    /// <summary>Activation answers false even when there are new values (they are then not applied).</summary>
    public bool ActivateRefuses { get; set; }

    /// <summary>Registering defaults throws (the start-up's guarded block then falls back).</summary>
    public bool DefaultsThrow { get; set; }

    /// <summary>Defaults the service holds before the app registers any (as from a bundled resource).</summary>
    public Dictionary<string, string> Defaults { get; set; } = [];

    /// <summary>Keys the service lists without holding a value for them.</summary>
    public List<string> KeysWithoutValue { get; set; } = [];
}
