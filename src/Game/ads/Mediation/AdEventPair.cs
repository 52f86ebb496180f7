using Curbside.Engine.Core;

namespace Curbside.Game.Ads.Mediation;

/// <summary>Raises one life-cycle event: the scene's listeners first, then the code's callback.</summary>
internal static class AdEventPair
{
    public static void Raise(NotificationList? scene, Action? code)
    {
        scene?.Invoke();
        code?.Invoke();
    }
}
