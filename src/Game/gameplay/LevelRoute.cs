using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay;

/// <summary>The level's driving line for the autopilot, with the stops along it.</summary>
public sealed class LevelRoute : Component
{
    public List<Vector2> points = [];
    public List<Vector2> pickups = [];
    public Vector2 finish;
}
