using Curbside.Engine.Core;

namespace Curbside.Game.Services;

/// <summary>Present on the services' object; does nothing at run time.</summary>
public sealed class GameAnalyticsInitializer : Component;

/// <summary>Present on the services' object; does nothing at run time (no store updates on the desktop).</summary>
public sealed class InAppUpdate : Component;

/// <summary>Present on the services' object; declares members nothing in the game uses.</summary>
public sealed class AttPermissionRequest : Component
{
    public const float ATT_TIMEOUT = 3.0f;

    static AttPermissionRequest() => StaticState.Register(nameof(AttPermissionRequest), static () =>
    {
        OnAttUpdated = null;
        AuthorizationDenied = false;
    });

    public static Action? OnAttUpdated;

    public static bool AuthorizationDenied;
}
