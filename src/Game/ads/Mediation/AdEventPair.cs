using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

/// <summary>A step in an ad's life that the mediation core reports to the scene and to code.</summary>
public enum AdStage { Loaded, FailedToLoad, Shown, FailedToShow, Closed, FullScreenDisplayClosed }

/// <summary>One format's life-cycle events: per stage, the scene's listeners and the code's callback.</summary>
public interface IAdStageEvents
{
    (NotificationList? Scene, Action? Code) Of(AdStage stage);
}

internal static class AdEventPair
{
    /// <summary>Raises one life-cycle event: the scene's listeners first, then the code's callback. No events, nothing.</summary>
    public static void Raise(this IAdStageEvents? events, AdStage stage)
    {
        if (events is null) return;
        var (scene, code) = events.Of(stage);
        scene?.Invoke();
        code?.Invoke();
    }

    public static ArgumentOutOfRangeException NoSuchStage(AdStage stage, string format) =>
        new(nameof(stage), stage, format + " ads have no such event");
}
