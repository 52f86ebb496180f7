using Curbside.Engine.Core;
using Curbside.Engine.Packages.Splines;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>A child walking a spline path; the level starts and resets the walk.</summary>
public sealed class CustomKids : Component
{
    public SplineMover? splineMover;

    public void moveKids() => splineMover?.StartMove();

    public void resetKids() => splineMover?.ResetToStart();
}
