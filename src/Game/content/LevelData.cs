using System.Numerics;
using System.Text.Json.Serialization;

namespace Curbside.Game.Content;

/// <summary>
/// One level as authored in its JSON file. Distances are metres on the ground plane (x to the right, z toward the
/// viewer of the map, so a map's "north" is −z); headings are degrees, 0 facing north (−z), positive turning left.
/// Roads form a graph of nodes and straight segments; traffic lanes and sidewalks are derived from it unless given.
/// </summary>
public sealed class LevelData
{
    public string Name { get; set; } = "";
    public string Objective { get; set; } = "";
    /// <summary>"day", "dusk" or "night" in the file.</summary>
    public LevelSky Sky { get; set; } = LevelSky.Day;
    public bool Rain { get; set; }
    public bool SkipIntro { get; set; }
    /// <summary>Seed of the builder's decoration (building sizes, colours, trees); same seed, same street.</summary>
    public int Seed { get; set; } = 1;
    /// <summary>"suburb", "downtown" or "industrial" in the file.</summary>
    public District District { get; set; } = District.Suburb;

    public List<RoadNode> Nodes { get; set; } = [];
    public List<RoadSegment> Roads { get; set; } = [];
    public Pose Spawn { get; set; } = new();
    public List<Pose> Gates { get; set; } = [];
    public List<PickupData> Pickups { get; set; } = [];
    public Pose Finish { get; set; } = new();
    public List<PropData> Props { get; set; } = [];
    public List<BuildingData> Buildings { get; set; } = [];
    /// <summary>Open roadworks: driving into one ends the run (game over).</summary>
    public List<HazardData> Hazards { get; set; } = [];
    public List<LaneSpec>? Lanes { get; set; }
    public List<PathSpec>? Sidewalks { get; set; }
    public TrafficSpec Traffic { get; set; } = new();
    public IntroSpec? Intro { get; set; }
    /// <summary>The chase camera's own framing for this level; the player's near / far / high view still applies on top.</summary>
    public CameraSpec? Camera { get; set; }

    /// <summary>The autopilot's way through the level: node ids, driven in order on the right-hand lane.</summary>
    public List<string> Route { get; set; } = [];

    [JsonIgnore] public string SourcePath { get; set; } = "";
}

public sealed class RoadNode
{
    public string Id { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class RoadSegment
{
    public string From { get; set; } = "";
    public string To { get; set; } = "";
    /// <summary>Carriageway width; two lanes, one each way.</summary>
    public float Width { get; set; } = 10f;
    public float SpeedLimitKmh { get; set; } = 40f;
    public bool Sidewalks { get; set; } = true;
}

/// <summary>A position and heading on the ground.</summary>
public sealed class Pose
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Heading { get; set; }

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class PickupData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Heading { get; set; }
    /// <summary>Bins standing at the kerb, 1 to 4.</summary>
    public int Bins { get; set; } = 2;
    /// <summary>Which side of the truck the bins stand on: "right" or "left" in the file.</summary>
    public KerbSide Side { get; set; } = KerbSide.Right;

    [JsonIgnore] public Vector2 Position => new(X, Z);
}

public sealed class PropData
{
    /// <summary>"cone", "barrel", "crate", "bench", "tree", "lamp", "hydrant", "mailbox".</summary>
    public string Kind { get; set; } = "";
    public float X { get; set; }
    public float Z { get; set; }
    public float Heading { get; set; }
    /// <summary>Loose props fly off when hit and come back later.</summary>
    public bool Loose { get; set; }
}

public sealed class BuildingData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 10f;
    public float Depth { get; set; } = 10f;
    public float Height { get; set; } = 8f;
    public float Heading { get; set; }
    /// <summary>Hex colour "#RRGGBB"; empty picks one from the district's palette.</summary>
    public string Color { get; set; } = "";
    /// <summary>"house", "shop", "tower", "depot" or "warehouse" in the file.</summary>
    public BuildingStyle Style { get; set; } = BuildingStyle.House;
}

public sealed class HazardData
{
    public float X { get; set; }
    public float Z { get; set; }
    public float Width { get; set; } = 8f;
    public float Depth { get; set; } = 6f;
    public float Heading { get; set; }
}

public sealed class LaneSpec
{
    public List<float[]> Points { get; set; } = [];
    public List<int> Next { get; set; } = [];
    public float SpeedLimitKmh { get; set; } = 40f;
}

public sealed class PathSpec
{
    public List<float[]> Points { get; set; } = [];
    public bool Loop { get; set; }
}

public sealed class TrafficSpec
{
    public int Cars { get; set; } = 10;
    public int Pedestrians { get; set; } = 12;
}

/// <summary>A level's chase camera: distance behind and height over the truck (metres), pitch (degrees), turn damping. Each may be left out.</summary>
public sealed class CameraSpec
{
    public float? Distance { get; set; }
    public float? Height { get; set; }
    public float? Pitch { get; set; }
    public float? Damping { get; set; }
}

/// <summary>An authored intro flight; without one the builder flies from the finish back to the spawn point.</summary>
public sealed class IntroSpec
{
    public float Duration { get; set; } = 7f;
    public List<CameraKey> Keys { get; set; } = [];
}

public sealed class CameraKey
{
    public float T { get; set; }
    public float[] Pos { get; set; } = [];
    public float[] Look { get; set; } = [];
}
