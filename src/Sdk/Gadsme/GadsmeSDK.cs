using Curbside.Engine.Core;
using Curbside.Engine.Platform;
using Curbside.Engine.Rendering;
using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Gadsme;

public enum Gender
{
    Unknown,
    Male,
    Female,
}

/// <summary>Section "gadsme" of the SDK profile.</summary>
public sealed class GadsmeProfile
{
    public const string SectionName = "gadsme";

    public double InitSeconds { get; set; }

    /// <summary>Start-up fails (logged); placements then stay empty.</summary>
    public bool InitFails { get; set; }

    /// <summary>Whether a placement without its own entry gets an ad.</summary>
    public bool DefaultFill { get; set; } = true;

    /// <summary>Placement name → whether it gets an ad.</summary>
    public Dictionary<string, bool> Placements { get; set; } = [];
}

/// <summary>The in-world advertising service: user facts, the camera it measures visibility with, and start-up.</summary>
public static class GadsmeSDK
{
    static GadsmeSDK() => StaticState.Register(nameof(GadsmeSDK), static () =>
    {
        UserAge = 0;
        UserGender = Gender.Unknown;
        MainCamera = null;
        IsInitialized = false;
        _starting = false;
    });

    private static bool _starting;

    public static int UserAge { get; private set; }
    public static Gender UserGender { get; private set; }
    public static Camera? MainCamera { get; private set; }
    public static bool IsInitialized { get; private set; }

    public static void SetUserAge(int age) => UserAge = Math.Max(0, age);
    public static void SetUserGender(Gender gender) => UserGender = gender;
    public static void SetMainCamera(Camera? camera) => MainCamera = camera;

    /// <summary>Starts the service; it is ready after the profile's latency unless the profile makes it fail.</summary>
    public static void Init()
    {
        if (IsInitialized || _starting) return;
        _starting = true;
        var profile = SdkProfile.Current.Section<GadsmeProfile>(GadsmeProfile.SectionName);
        SdkCall.After(profile.InitSeconds, () =>
        {
            _starting = false;
            if (profile.InitFails)
            {
                Log.Warning("Gadsme: start-up failed; in-world placements stay empty.");
                return;
            }
            IsInitialized = true;
            Log.Info("Gadsme: started.");
        });
    }

    /// <summary>Whether the named placement shows an ad now (never while the network is unreachable).</summary>
    public static bool IsFilled(string placement)
    {
        if (!IsInitialized || !Connectivity.IsOnline) return false;
        var profile = SdkProfile.Current.Section<GadsmeProfile>(GadsmeProfile.SectionName);
        return profile.Placements.TryGetValue(placement, out var filled) ? filled : profile.DefaultFill;
    }
}
