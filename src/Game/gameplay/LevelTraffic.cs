/*
 * When the level starts, turns the lane and sidewalk data held here into the engine's own records
 * and hands each set to its system on the game manager; a system that is absent is skipped without
 * a log line.
 */
using Curbside.Engine.Core;
using Curbside.Engine.Packages.Traffic;
using Curbside.Game.Content;

namespace Curbside.Game.Gameplay;

/// <summary>Hands the active level's lanes and sidewalks to the scene's traffic and pedestrian systems.</summary>
public sealed class LevelTraffic : Component
{
    public List<LevelLayout.Lane> lanes = [];
    public List<List<System.Numerics.Vector2>> sidewalks = [];
    /// <summary>
    /// Upper limits passed on to the two systems; nothing is spawned here.
    /// </summary>
    public int cars;
    public int pedestrians;

    protected override void Start()
    {
        var gm = GameManager.instance;
        if (gm?.myTrafficComponent is { } traffic)
        {
            traffic.maxCars = cars;
            if (!traffic.SetLanes(lanes.Select(l => new LaneData(l.Points, l.Next, l.SpeedLimitKmh)).ToList()))
                Log.Error($"Level '{SceneObject.Name}': its traffic lanes were refused.");
        }
        if (gm?.aiCOntroller is { } people)
        {
            people.maxPedestrians = pedestrians;
            // A refusal is only logged: the limit set just above stays, and play goes on.
            if (!people.SetPaths(sidewalks.Select(p => new PathData(p)).ToList()))
                Log.Error($"Level '{SceneObject.Name}': its sidewalk paths were refused.");
        }
    }
}
