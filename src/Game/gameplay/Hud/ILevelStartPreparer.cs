namespace Curbside.Game.Gameplay.Hud;

/// <summary>
/// A HUD part with work to do once a level is known (drawing, texts). The level calls it when it starts, behind the
/// loading screen, since the HUD first shows while the truck is already driving.
/// </summary>
public interface ILevelStartPreparer
{
    /// <summary>Does the work for the level being played if not done yet; false while the route is not known.</summary>
    bool Prepare(GameManager gm);
}
