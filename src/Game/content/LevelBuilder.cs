using System.Numerics;
using Curbside.Engine.Audio;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;
using Curbside.Game.Gameplay;

namespace Curbside.Game.Content;

/// <summary>
/// Turns a level file into an inactive level root carrying its <see cref="Levels"/> record: the town around the
/// route (<see cref="CityDressing"/>), the spawn point, the objects the level is played with
/// (<see cref="GameplayObjects"/>), traffic data and the route. The controller activates one root per run.
/// </summary>
public sealed class LevelBuilder
{
    public const float PickupCutsceneSeconds = 9f;
    public const float EndCutsceneSeconds = 5.5f;
    public const float IntroSeconds = 7f;
    public const int TruckTypes = 3;

    private readonly LevelData _data;
    private readonly LevelLayout _layout;
    private readonly AudioClip? _objectiveClip;
    private Transform _root = null!;

    private LevelBuilder(LevelData data, AudioClip? objectiveClip)
    {
        _data = data;
        _layout = new LevelLayout(data);
        _objectiveClip = objectiveClip;
    }

    /// <summary>
    /// The level root with its record. With <paramref name="contentNow"/> false the streets, props and cutscenes are
    /// built when the root is first activated, so a gameplay scene only pays for the level actually played.
    /// </summary>
    public static SceneObject Build(LevelData data, string name, Transform? parent, AudioClip? objectiveClip = null, bool contentNow = true) =>
        new LevelBuilder(data, objectiveClip).Build(name, parent, contentNow);

    /// <summary>A point of the map's ground plane at height <paramref name="y"/>.</summary>
    internal static Vector3 At(Vector2 p, float y = 0f) => new(p.X, y, p.Y);

    private SceneObject Build(string name, Transform? parent, bool contentNow)
    {
        var rootObj = new SceneObject(name, parent);
        _root = rootObj.Transform;
        var levels = new Levels
        {
            objectiveText = _data.Objective,
            clipObjective = _objectiveClip,
            isRain = _data.Rain,
            isSnow = _data.Snow,
            isNighMode = _data.Sky == LevelSky.Night,
            skyboxMaterial = _data.Sky switch
            {
                LevelSky.Night => SkyMaterial.Night,
                LevelSky.Dusk => SkyMaterial.Dusk,
                LevelSky.Day => _data.Rain || _data.Snow ? SkyMaterial.Overcast : SkyMaterial.Day,
                _ => throw new InvalidOperationException($"Unknown sky '{_data.Sky}'."),
            },
        };

        // First on the root, so its creation hook builds the level before the others start.
        var content = rootObj.AddComponent(new LevelContent { build = () => BuildContent(levels) });
        if (contentNow) content.BuildNow();

        rootObj.AddComponent(new LevelTraffic
        {
            lanes = _layout.Lanes,
            sidewalks = _layout.SidewalkPaths,
            cars = _data.Traffic.Cars,
            pedestrians = _data.Traffic.Pedestrians,
        });
        rootObj.AddComponent(new LevelRoute { points = _layout.Route, pickups = _data.Pickups.Select(p => p.Position).ToList(), finish = _data.Finish.Position, gates = _data.Gates.Select(g => g.Position).ToList(), roads = _layout.Segments.Select(s => (s.A, s.B, s.Width)).ToList(), parSeconds = _data.ParSeconds });
        rootObj.AddComponent(levels);
        if (_data.Camera is { } camera) rootObj.AddComponent(Presentation.VehicleCameraSettings.From(camera));
        // Before the merge: the looks it sets are merged with the walls.
        rootObj.AddComponent(new LevelLooks { seed = _data.Seed });
        rootObj.AddComponent<StaticGeometry>();
        rootObj.SetActive(false);
        return rootObj;
    }

    private void BuildContent(Levels levels)
    {
        var city = new CityDressing(_data, _layout, _root);
        city.BuildGround();
        var (dry, wet) = city.BuildRoads();
        levels.simpleRoad = dry;
        levels.rainRoad = wet;
        city.BuildBuildings();
        city.BuildProps();
        LevelBarriers.Build(_root, _data, _layout);
        Waterways.Build(_root, _data, _layout);

        var spawn = new SceneObject("SpawnPoint", _root);
        spawn.Transform.LocalPosition = At(_data.Spawn.Position, 0.6f);
        spawn.Transform.LocalRotation = MathUtil.Yaw(_data.Spawn.Heading);
        levels.spawnPoint = spawn.Transform;

        var play = new GameplayObjects(_data, _layout, _root);
        for (var i = 0; i < _data.Gates.Count; i++) play.BuildGate(i, _data.Gates[i]);
        for (var i = 0; i < _data.Hazards.Count; i++) play.BuildHazard(i, _data.Hazards[i]);
        for (var i = 0; i < _data.Pickups.Count; i++) play.BuildPickup(i, _data.Pickups[i], levels);
        play.BuildFinish(levels);
        RoadArrows.Build(_root, _layout.Route);
        Playgrounds.Build(_root, _data, _layout);
        levels.skipCutScene = play.BuildIntro();
    }

    /// <summary>Where bin b of n stands, in the pickup's local frame (truck facing −Z).</summary>
    public static Vector3 BinSpot(int b, int n, float side, float kerb) =>
        new(side * kerb, 0.16f, (b - (n - 1) * 0.5f) * 0.95f + 0.5f);
}
