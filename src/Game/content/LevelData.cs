using System.ComponentModel;
using System.ComponentModel.DataAnnotations;
using System.Numerics;
using System.Text.Json.Serialization;

namespace Curbside.Game.Content;

/// <summary>
/// One level as authored in its JSON file. Distances are metres on the ground plane (x to the right, z toward the
/// viewer of the map, so a map's "north" is −z); headings are degrees, 0 facing north (−z), positive turning left.
/// Roads form a graph of nodes and straight segments; traffic lanes and sidewalks are derived from it unless given.
/// The attributes are the format's limits and descriptions: the loader, the checker and the published schema read them.
/// </summary>
public sealed class LevelData
{
    [JsonRequired, MaxLength(LevelLimits.NameLength), Description("The level's title.")]
    public string Name { get; set; } = "";
    [MaxLength(LevelLimits.ObjectiveLength), Description("What the player is asked to do, typed out at the start.")]
    public string Objective { get; set; } = "";
    /// <summary>"day", "dusk" or "night" in the file.</summary>
    [Description("The sky: day, dusk or night.")]
    public LevelSky Sky { get; set; } = LevelSky.Day;
    [Description("Rain: wet road and falling rain.")]
    public bool Rain { get; set; }
    /// <summary>Snow falls and lies on the ground, the roofs and the trees.</summary>
    [Description("Snow: falling snow, white ground, roofs and trees; not together with rain.")]
    public bool Snow { get; set; }
    [Description("Start at once, without the intro flight.")]
    public bool SkipIntro { get; set; }
    /// <summary>Seed of the builder's decoration (building sizes, colours, trees); same seed, same street.</summary>
    [Description("Seed of the decoration (building sizes, colours, trees); the same seed gives the same street.")]
    public int Seed { get; set; } = 1;
    /// <summary>"suburb", "downtown" or "industrial" in the file.</summary>
    [Description("How the town is dressed: suburb, downtown or industrial.")]
    public District District { get; set; } = District.Suburb;

    [JsonRequired, Length(2, 400), Description("Junctions and road ends, each with an id.")]
    public List<RoadNode> Nodes { get; set; } = [];
    [JsonRequired, Length(1, 800), Description("Straight roads between two nodes.")]
    public List<RoadSegment> Roads { get; set; } = [];
    [Description("Where the truck starts, and which way it faces.")]
    public Pose Spawn { get; set; } = new();
    [MaxLength(100), Description("Checkpoint gates, driven through in any order.")]
    public List<Pose> Gates { get; set; } = [];
    [MaxLength(50), Description("Kerbside stops where the crew empties bins into the truck.")]
    public List<PickupData> Pickups { get; set; } = [];
    [JsonRequired, Description("The depot's finish line; reaching it ends the level.")]
    public Pose Finish { get; set; } = new();
    [MaxLength(2000), Description("Street furniture and loose props.")]
    public List<PropData> Props { get; set; } = [];
    [MaxLength(2000), Description("Buildings placed by hand, on top of the ones the builder adds along the roads.")]
    public List<BuildingData> Buildings { get; set; } = [];
    /// <summary>Open roadworks: driving into one ends the run (game over).</summary>
    [MaxLength(200)]
    public List<HazardData> Hazards { get; set; } = [];
    /// <summary>Rivers and basins, walled at the banks; a road across one is a bridge.</summary>
    [MaxLength(50), Description("Rivers and harbour basins: walled at the banks, and a road across one is a bridge.")]
    public List<WaterData> Water { get; set; } = [];
    [MaxLength(2000), Description("Traffic lanes; left out (or null), they follow the roads.")]
    public List<LaneSpec>? Lanes { get; set; }
    [MaxLength(2000), Description("Pedestrian paths; left out (or null), they follow the roads' sidewalks.")]
    public List<PathSpec>? Sidewalks { get; set; }
    [Description("How many cars and pedestrians move about.")]
    public TrafficSpec Traffic { get; set; } = new();
    [MaxLength(20), Description("Parks and school yards beside the roads, with children playing ball and walking from them.")]
    public List<PlaygroundData> Playgrounds { get; set; } = [];
    [Description("An authored intro flight; left out (or null), the camera flies from the finish back to the truck.")]
    public IntroSpec? Intro { get; set; }
    /// <summary>The chase camera's own framing for this level; the player's near / far / high view still applies on top.</summary>
    [Description("The chase camera's framing for this level (each part may be left out); the player's near, far and high views apply on top.")]
    public CameraSpec? Camera { get; set; }

    /// <summary>The autopilot's way through the level: node ids, driven in order on the right-hand lane.</summary>
    [JsonRequired, Length(2, 800)]
    public List<string> Route { get; set; } = [];

    [Range(0, 3600), Description("Par time in seconds, shown beside the clock; 0 (or left out) lets the game work one out for checkpoint runs.")]
    public float ParSeconds { get; set; }

    [JsonIgnore] public string SourcePath { get; set; } = "";
}

public sealed class RoadNode
{
    [JsonRequired, MinLength(1), MaxLength(LevelLimits.NameLength)]
    public string Id { get; set; } = "";
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    /// <summary>Radius of a roundabout's island, metres; 0 is an ordinary junction.</summary>
    [Range(0, LevelLimits.LargestIsland), Description("Radius in metres of a roundabout's island here (at least 3); 0 (or left out) is an ordinary junction.")]
    public float Roundabout { get; set; }

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class RoadSegment
{
    [JsonRequired, Description("Id of the node it starts at.")]
    public string From { get; set; } = "";
    [JsonRequired, Description("Id of the node it ends at.")]
    public string To { get; set; } = "";
    /// <summary>Carriageway width; two lanes, one each way.</summary>
    [Range(4, 30), Description("Carriageway width in metres: two lanes, one each way.")]
    public float Width { get; set; } = 10f;
    [Range(0, 120, MinimumIsExclusive = true), Description("Speed limit of the traffic, km/h.")]
    public float SpeedLimitKmh { get; set; } = 40f;
    public bool Sidewalks { get; set; } = true;
    /// <summary>Traffic may drive only from <see cref="From"/> to <see cref="To"/>; the route may too.</summary>
    [Description("Driven only from 'from' to 'to', by traffic and the route alike; one lane on the right half, arrows on the road.")]
    public bool OneWay { get; set; }
}

/// <summary>A position and heading on the ground.</summary>
public sealed class Pose
{
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(-LevelLimits.Heading, LevelLimits.Heading), Description("Degrees; 0 faces north, positive turns left.")]
    public float Heading { get; set; }

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class PickupData
{
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(-LevelLimits.Heading, LevelLimits.Heading), Description("Degrees; 0 faces north, positive turns left.")]
    public float Heading { get; set; }
    /// <summary>Bins standing at the kerb, 1 to 4.</summary>
    [Range(1, 4)]
    public int Bins { get; set; } = 2;
    /// <summary>Which side of the truck the bins stand on: "right" or "left" in the file.</summary>
    public KerbSide Side { get; set; } = KerbSide.Right;

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class PropData
{
    /// <summary>"cone", "barrel", "crate", "bench", "tree", "lamp", "hydrant", "mailbox".</summary>
    [JsonRequired, AllowedValues("cone", "barrel", "crate", "bench", "tree", "lamp", "hydrant", "mailbox")]
    public string Kind { get; set; } = "";
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(-LevelLimits.Heading, LevelLimits.Heading), Description("Degrees; 0 faces north, positive turns left.")]
    public float Heading { get; set; }
    /// <summary>Loose props fly off when hit and come back later.</summary>
    public bool Loose { get; set; }
}

public sealed class BuildingData
{
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(0, 300, MinimumIsExclusive = true)]
    public float Width { get; set; } = 10f;
    [Range(0, 300, MinimumIsExclusive = true)]
    public float Depth { get; set; } = 10f;
    [Range(0, 400, MinimumIsExclusive = true)]
    public float Height { get; set; } = 8f;
    [Range(-LevelLimits.Heading, LevelLimits.Heading), Description("Degrees; 0 faces north, positive turns left.")]
    public float Heading { get; set; }
    /// <summary>Hex colour "#RRGGBB"; empty picks one from the district's palette.</summary>
    [RegularExpression("^(#[0-9A-Fa-f]{6})?$")]
    public string Color { get; set; } = "";
    /// <summary>"house", "shop", "tower", "depot" or "warehouse" in the file.</summary>
    public BuildingStyle Style { get; set; } = BuildingStyle.House;
}

public sealed class HazardData
{
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(0, 60, MinimumIsExclusive = true)]
    public float Width { get; set; } = 8f;
    [Range(0, 60, MinimumIsExclusive = true)]
    public float Depth { get; set; } = 6f;
    [Range(-LevelLimits.Heading, LevelLimits.Heading), Description("Degrees; 0 faces north, positive turns left.")]
    public float Heading { get; set; }
}

/// <summary>An axis-aligned stretch of water: centre, width along x and depth along z, metres.</summary>
public sealed class WaterData
{
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(4, 2 * LevelLimits.Coordinate), Description("Extent from west to east, metres.")]
    public float Width { get; set; } = 20f;
    [Range(4, 2 * LevelLimits.Coordinate), Description("Extent from north to south, metres.")]
    public float Depth { get; set; } = 20f;
}

public sealed class LaneSpec
{
    [Length(2, 5000), Description("[x, z] points in metres, in driving order.")]
    public List<float[]> Points { get; set; } = [];
    [Description("Indices of the lanes a car may take at this lane's end.")]
    public List<int> Next { get; set; } = [];
    [Range(0, 120, MinimumIsExclusive = true)]
    public float SpeedLimitKmh { get; set; } = 40f;
}

public sealed class PathSpec
{
    [Length(2, 5000), Description("[x, z] points in metres.")]
    public List<float[]> Points { get; set; } = [];
    public bool Loop { get; set; }
}

/// <summary>A park or a school yard off the road, with children playing ball in it and walking from it.</summary>
public sealed class PlaygroundData
{
    /// <summary>"park" or "school" in the file.</summary>
    [JsonRequired, Description("What it is: park or school.")]
    public PlaygroundKind Kind { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres east of the centre.")]
    public float X { get; set; }
    [Range(-LevelLimits.Coordinate, LevelLimits.Coordinate), Description("Metres south of the centre (north is negative).")]
    public float Z { get; set; }
    [Range(-LevelLimits.Heading, LevelLimits.Heading), Description("Degrees; 0 faces north, positive turns left.")]
    public float Heading { get; set; }
    [Range(6, 80), Description("Size across, metres; it must stay off the roads and their pavements.")]
    public float Width { get; set; } = 18f;
    [Range(6, 80), Description("Size from front to back, metres.")]
    public float Depth { get; set; } = 12f;
    [Description("Two children throwing a ball to each other in it.")]
    public bool BallGame { get; set; } = true;
    [MaxLength(6), Description("Children walking back and forth (or round a loop) along smooth paths; a path may cross a road straight over, where the child waits for the traffic.")]
    public List<WalkSpec> Walks { get; set; } = [];

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class WalkSpec
{
    [Length(2, 50), Description("[x, z] points in metres the path runs smoothly through.")]
    public List<float[]> Points { get; set; } = [];
    [Description("Round a loop instead of back and forth.")]
    public bool Loop { get; set; }
}

public sealed class TrafficSpec
{
    [Range(0, 60)]
    public int Cars { get; set; } = 10;
    [Range(0, 60)]
    public int Pedestrians { get; set; } = 12;
}

/// <summary>A level's chase camera: distance behind and height over the truck (metres), pitch (degrees), turn damping. Each may be left out.</summary>
public sealed class CameraSpec
{
    [Range(4, 40), Description("Metres behind the truck.")]
    public float? Distance { get; set; }
    [Range(1, 30), Description("Metres above the truck.")]
    public float? Height { get; set; }
    [Range(-10, 80), Description("Degrees the camera looks down.")]
    public float? Pitch { get; set; }
    [Range(0.1, 20), Description("How quickly the camera turns after the truck; higher follows more tightly.")]
    public float? Damping { get; set; }
}

/// <summary>An authored intro flight; without one the builder flies from the finish back to the spawn point.</summary>
public sealed class IntroSpec
{
    [Range(0.5, 60, MinimumIsExclusive = true, MaximumIsExclusive = true), Description("Seconds.")]
    public float Duration { get; set; } = 7f;
    [Length(2, 200)]
    public List<CameraKey> Keys { get; set; } = [];
}

public sealed class CameraKey
{
    [Description("Seconds from the start of the intro.")]
    public float T { get; set; }
    [JsonRequired, Length(3, 3), Description("Camera position [x, y, z] in metres.")]
    public float[] Pos { get; set; } = [];
    [JsonRequired, Length(3, 3), Description("The point the camera looks at, [x, y, z] in metres.")]
    public float[] Look { get; set; } = [];
}

/// <summary>Limits of the format that more than one field shares.</summary>
public static class LevelLimits
{
    /// <summary>How far from the centre, in metres, anything in a level may stand.</summary>
    public const float Coordinate = 5000f;
    public const float Heading = 720f;
    public const int NameLength = 60;
    public const int ObjectiveLength = 400;
    /// <summary>Radii of a roundabout's island, metres.</summary>
    public const float SmallestIsland = 3f;
    public const float LargestIsland = 30f;
    /// <summary>The largest level file read: a hundred times the largest shipped one, far below what hurts a load.</summary>
    public const int FileBytes = 1 << 20;
}
