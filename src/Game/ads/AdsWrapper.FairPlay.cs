using System.Globalization;
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Vehicles;
using Curbside.Engine.Persistence;
using Curbside.Game.Ads.Mediation;
using Curbside.Game.Gameplay;
using Curbside.Game.Scenes;
using Curbside.Sdk.Simulation.Ads;

namespace Curbside.Game.Ads;

/// <summary>
/// The remote rules that keep interstitials and app-open ads fair: none before the player has started a level,
/// a minimum spacing between full-screen ads, none while the truck is moving, and a moment after an ad arrives
/// in which it ignores presses. Each rule is off unless the remote values switch it on.
/// </summary>
public sealed partial class AdsWrapper
{
    /// <summary>Persisted integer: 1 once the player has started a level on this device.</summary>
    public const string FirstLevelStartedKey = "FirstLevelStarted";

    /// <summary>Above this speed (km/h, either way) the truck counts as moving.</summary>
    public const float MovingSpeedKmh = 2f;

    public bool holdUntilFirstLevel;
    public float fullScreenSpacing;
    public bool spacingFromPlay;
    public bool holdWhileMoving;
    public float fullScreenPressGrace;

    // Real time of the last full-screen ad that came up (or, with the spacing counted from play, of the run's
    // first level before any did); none yet this run.
    private double _lastFullScreenAt = double.NegativeInfinity;

    /// <summary>The player has started a level on this device.</summary>
    public static bool FirstLevelStarted => PreferenceStore.GetInt(FirstLevelStartedKey, 0) == 1;

    /// <summary>The player's truck is rolling.</summary>
    public static bool TruckMoving =>
        GameManager.instance is { } gm && gm.IsAlive() && gm.mainVehicle is { } truck && truck.IsAlive() &&
        truck.GetComponent<VehicleController>() is { } vehicle && Math.Abs(vehicle.speed) > MovingSpeedKmh;

    /// <summary>Why an interstitial may not come up now, or null when it may.</summary>
    public string? FullScreenHeldBack()
    {
        if (holdUntilFirstLevel && !FirstLevelStarted) return "the player has not started a level yet";
        var since = GameEngine.Current.Time.UnscaledTimeSinceStart - _lastFullScreenAt;
        if (fullScreenSpacing > 0 && since < fullScreenSpacing)
            return string.Format(CultureInfo.InvariantCulture, "the last full-screen ad came up {0:0} s ago", since);
        if (holdWhileMoving && TruckMoving) return "the truck is moving";
        return null;
    }

    private void ApplyFairPlay()
    {
        holdUntilFirstLevel = IsOn(RemoteConfigTable.HoldUntilFirstLevelKey);
        holdWhileMoving = IsOn(RemoteConfigTable.HoldWhileMovingKey);
        fullScreenSpacing = RemoteNumber(RemoteConfigTable.FullScreenSpacingKey);
        spacingFromPlay = IsOn(RemoteConfigTable.SpacingFromPlayKey);
        fullScreenPressGrace = RemoteNumber(RemoteConfigTable.FullScreenPressGraceKey);
        if (GameEngine.Current.FindSystem<AdScreen>() is { } screen) screen.PressGraceSeconds = fullScreenPressGrace;
    }

    // The table has already put an out-of-range value back to its default; text that is no number is 0 (rule off).
    private static float RemoteNumber(string key) =>
        Remote?.GetRemoteDataValueByString(key) is { } text && float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var value) && float.IsFinite(value)
            ? value : 0f;

    // App-open ads come up from the network managers themselves; before the first level they are not asked for.
    private bool AppOpenAllowed => !holdUntilFirstLevel || FirstLevelStarted;

    private void FullScreenShown() => _lastFullScreenAt = GameEngine.Current.Time.UnscaledTimeSinceStart;

    private void SceneLoadedForFairPlay(Scene scene, LoadSceneMode mode)
    {
        if (scene.Name is not (SceneNames.GamePlay or SceneNames.GamePlayMode2)) return;
        // Counted from the run's first level too: the first bin stop of a session is not an advert's moment.
        if (spacingFromPlay && double.IsNegativeInfinity(_lastFullScreenAt)) _lastFullScreenAt = GameEngine.Current.Time.UnscaledTimeSinceStart;
        if (FirstLevelStarted) return;
        PreferenceStore.SetInt(FirstLevelStartedKey, 1);
        PreferenceStore.Save();
    }
}
