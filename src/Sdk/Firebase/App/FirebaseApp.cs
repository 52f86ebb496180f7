using Curbside.Sdk.Simulation;

namespace Curbside.Sdk.Firebase;

/// <summary>The Firebase app: the dependency check every Firebase service waits for.</summary>
public static class FirebaseApp
{
    /// <summary>Checks (and would repair) what the services need; answers after the profile's latency.</summary>
    public static Task<DependencyStatus> CheckAndFixDependenciesAsync()
    {
        var profile = SdkProfile.Current.Section<FirebaseAppProfile>(FirebaseAppProfile.SectionName);
        return SdkCall.Settle(profile.CheckSeconds, () => profile.CheckThrows
            ? throw new FirebaseException(1, "The dependency check failed: the services could not be set up.")
            : profile.DependencyStatus);
    }
}
