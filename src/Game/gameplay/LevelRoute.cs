using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Gameplay;

/// <summary>The level's driving line (on the right-hand lane) with the stops along it, and its streets for the map.</summary>
public sealed class LevelRoute : Component
{
    public List<Vector2> points = [];
    public List<Vector2> pickups = [];
    public List<Vector2> gates = [];
    public Vector2 finish;
    /// <summary>Carriageways as centre-line ends and width.</summary>
    public List<(Vector2 A, Vector2 B, float Width)> roads = [];
    /// <summary>The level's own par time in seconds; 0 when it sets none.</summary>
    public float parSeconds;
}
