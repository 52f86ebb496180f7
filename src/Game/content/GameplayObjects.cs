/*
 * Turns level data into scene objects under one root: each Build method places art at a level
 * position, turned by its heading, and most add a trigger volume for the truck to drive into. Road
 * widths come from the nearest layout segment, so gates and kerbside bins fit the street they
 * stand on. Pickups and the finish also hand their cutscenes, one per truck type, to the shared
 * Levels object. Pickups append to its lists, so the order of BuildPickup calls sets the order of
 * the entries.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;
using Curbside.Game.Gameplay;
using static Curbside.Game.Content.LevelBuilder;

namespace Curbside.Game.Content;

/// <summary>
/// What a level is played with: checkpoint gates, roadworks that end the run, pickups with their bins and the
/// three trucks' cutscenes, the finish with its end cutscenes, and the intro flight.
/// </summary>
internal sealed class GameplayObjects(LevelData data, LevelLayout layout, Transform root)
{
    private readonly LevelData _data = data;
    private readonly LevelLayout _layout = layout;
    private readonly Transform _root = root;

    /// <summary>
    /// Finds the width of the segment nearest to the point by measuring to each one in turn. On a
    /// tie the earlier segment wins, and a layout without segments gives 10.
    /// </summary>
    private float RoadWidthAt(Vector2 p)
    {
        var best = 10f;
        var bestD = float.MaxValue;
        foreach (var s in _layout.Segments)
        {
            var ab = s.B - s.A;
            // Clamping keeps the nearest point on the segment: from (0,0) to (10,0), the point
            // (12,3) gives 1.2, cut to 1, so the distance is taken to the end (10,0). The small
            // floor avoids dividing by zero when both ends coincide.
            var t = Math.Clamp(Vector2.Dot(p - s.A, ab) / Math.Max(ab.LengthSquared(), 1e-6f), 0f, 1f);
            var d = Vector2.Distance(p, s.A + ab * t);
            if (d < bestD) { bestD = d; best = s.Width; }
        }
        return best;
    }

    public void BuildGate(int index, Pose pose)
    {
        // GateArch centres its pillars at half this width, so the extra 1.5 moves each 0.75
        // outward: a road 10 wide gets pillars at 5.75 either side.
        var width = RoadWidthAt(pose.Position) + 1.5f;
        var gate = new SceneObject($"Gate {index + 1}", _root) { Tag = "checkpoint" };
        gate.Transform.LocalPosition = At(pose.Position);
        gate.Transform.LocalRotation = MathUtil.Yaw(pose.Heading);
        var t = gate.Transform;
        GateArch.Build(t, width);
        // A centre at half the height stands the box on the ground, reaching from 0 to 4.
        gate.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(width, 4f, 2.5f), Center = new Vector3(0, 2f, 0) });
    }

    /// <summary>A dug-up stretch of road behind barriers; the truck that drives into the pit ends the run.</summary>
    public void BuildHazard(int index, HazardData h)
    {
        var zone = new SceneObject($"Roadworks {index + 1}", _root);
        zone.Transform.LocalPosition = At(new Vector2(h.X, h.Z));
        zone.Transform.LocalRotation = MathUtil.Yaw(h.Heading);
        var t = zone.Transform;
        GameArt.Box(t, "Pit", new Vector3(0, 0.05f, 0), new Vector3(h.Width, 0.04f, h.Depth), GameArt.DugEarth, true);
        GameArt.Box(t, "Spoil", new Vector3(h.Width * 0.35f, 0.5f, h.Depth * 0.3f), new Vector3(h.Width * 0.25f, 1f, h.Depth * 0.3f), GameArt.Spoil, true);
        var stripe = GameArt.SafetyOrange;
        // Three barriers spread across the pit just outside its −Z edge. At a width of 6 they sit
        // at −1.98, 0 and 1.98, each 1.68 wide, leaving gaps of 0.3.
        for (var k = 0; k < 3; k++)
            GameArt.Box(t, "Barrier", new Vector3(-h.Width * 0.33f + k * h.Width * 0.33f, 0.6f, -h.Depth * 0.5f - 0.6f), new Vector3(h.Width * 0.28f, 0.35f, 0.12f), k % 2 == 0 ? stripe : Color.White);
        var trigger = new SceneObject("Pit edge", t);
        // The trigger covers the middle 80% of the pit, so clipping the rim does not end the run:
        // a pit 5 wide leaves 0.5 free on each side.
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(h.Width * 0.8f, 3f, h.Depth * 0.8f), Center = new Vector3(0, 1.5f, 0) });
        trigger.AddComponent<GameOverZone>();
    }

    private float KerbOffset(Vector2 p) => LevelLayout.LaneOffset(RoadWidthAt(p)) + 1.1f;

    public void BuildPickup(int index, PickupData data, Levels levels)
    {
        // The sign multiplies local X, so left is −X; any value other than Left counts as right.
        var side = data.Side == KerbSide.Left ? -1f : 1f;
        var rotation = MathUtil.Yaw(data.Heading);
        var kerb = KerbOffset(data.Position);

        // The point: a glowing pad and its trigger, under one parent the truck switches off on arrival.
        var point = new SceneObject($"Pickup {index + 1}", _root);
        point.Transform.LocalPosition = At(data.Position);
        point.Transform.LocalRotation = rotation;
        GameArt.Box(point.Transform, "Pad", new Vector3(0, 0.05f, 0), new Vector3(3.2f, 0.02f, 9f), GameArt.Glow);
        GameArt.Box(point.Transform, "Arrow", new Vector3(side * 2.2f, 2.6f, 0), new Vector3(0.3f, 1.2f, 0.3f), GameArt.Glow);
        var trigger = new SceneObject("Collect", point.Transform) { Tag = "Collect" };
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(3.5f, 4f, 3f), Center = new Vector3(0, 2f, 0) });

        var full = new SceneObject($"Bins {index + 1}", _root);
        full.Transform.LocalPosition = At(data.Position);
        full.Transform.LocalRotation = rotation;
        var empty = new SceneObject($"Empty bins {index + 1}", _root);
        empty.Transform.LocalPosition = At(data.Position);
        empty.Transform.LocalRotation = rotation;
        for (var b = 0; b < data.Bins; b++)
        {
            // Full and empty bins share the same local spot, so swapping the two sets does not
            // move them.
            var local = BinSpot(b, data.Bins, side, kerb);
            GameArt.Bin(full.Transform, $"Bin {b + 1}", local, full: true);
            GameArt.Bin(empty.Transform, $"Bin {b + 1}", local, full: false);
        }
        // The smell rises over the full bins and goes with them.
        var over = BinSpot(0, 1, side, kerb) with { Y = 0f };
        AmbientArt.Smell(full.Transform, "Smell", 1.1f, over + new Vector3(0, 1.2f, 0), over + new Vector3(0, 2.1f, 0), over + new Vector3(0, 3.0f, 0), over + new Vector3(0, 3.9f, 0));
        empty.SetActive(false);
        levels.emptyDustbins.Add(empty);

        // The ID is the zero-based index, while the object names count from one.
        var activator = new ObjectActivator { collectorID = index };
        activator.objectDisabled.Add(full);
        trigger.AddComponent(activator);

        // Each truck's list gains one entry per pickup, so a pickup's place in the list matches
        // its index only if pickups are built in ascending order.
        for (var truck = 0; truck < TruckTypes; truck++)
        {
            var cut = CutsceneFactory.Pickup(_root, $"PickUp{index + 1} Truck{truck + 1}", At(data.Position), rotation, truck, data.Bins, side, kerb);
            ListFor(levels, truck).Add(cut);
        }
    }

    /// <summary>
    /// Any number above 1 lands in the third list, so a further truck type needs its own case here.
    /// </summary>
    private static List<SceneObject> ListFor(Levels levels, int truck) => truck switch
    {
        0 => levels.PickUpCutSceneTruck1,
        1 => levels.PickUpCutSceneTruck2,
        _ => levels.PickUpCutSceneTruck3,
    };

    public void BuildFinish(Levels levels)
    {
        var f = _data.Finish;
        var rotation = MathUtil.Yaw(f.Heading);
        var zone = new SceneObject("Finish", _root);
        zone.Transform.LocalPosition = At(f.Position);
        zone.Transform.LocalRotation = rotation;
        var t = zone.Transform;
        GameArt.Box(t, "Chequered", new Vector3(0, 0.05f, 0), new Vector3(6f, 0.02f, 1.2f), Color.White);
        // Six black squares, 1 wide, fill the strip from −3 to 3, alternating between its two
        // halves in depth. They sit 0.01 higher than the white base so they show on top.
        for (var i = 0; i < 6; i++)
            GameArt.Box(t, "Square", new Vector3(-2.5f + i, 0.06f, (i % 2) * 0.6f - 0.3f), new Vector3(1f, 0.02f, 0.6f), Color.Black);
        GameArt.Box(t, "Flag", new Vector3(-3.8f, 2.5f, 0), new Vector3(0.15f, 5f, 0.15f), GameArt.Steel);
        GameArt.Box(t, "Cloth", new Vector3(-3.2f, 4.5f, 0), new Vector3(1.2f, 0.8f, 0.05f), GameArt.GateGreen);
        var trigger = new SceneObject("FinishTrigger", t) { Tag = "finish" };
        trigger.AddComponent(new BoxCollider { IsTrigger = true, Size = new Vector3(6f, 4f, 3f), Center = new Vector3(0, 2f, 0) });
        var activator = new ObjectActivator();
        trigger.AddComponent(activator);

        // The three assignments below need TruckTypes to be at least 3; a smaller value would
        // index past the array.
        var ends = new SceneObject?[TruckTypes];
        for (var truck = 0; truck < TruckTypes; truck++)
            ends[truck] = CutsceneFactory.End(_root, $"EndCutScene Truck{truck + 1}", At(f.Position), rotation, truck);
        levels.EndCutSceneTruck1 = ends[0];
        levels.EndCutSceneTruck2 = ends[1];
        levels.EndCutSceneTruck3 = ends[2];
    }

    // Highest roof the level can have: the tallest the city dressing builds in this district, or a taller one
    // placed by hand.
    private float Roofline()
    {
        var dressed = _data.District switch
        {
            District.Downtown => 34f,
            District.Industrial => 11f,
            _ => 7.5f,
        };
        foreach (var b in _data.Buildings) dressed = MathF.Max(dressed, b.Height);
        return dressed;
    }

    /// <summary>
    /// Uses the level's own camera keys and duration when it has them, otherwise makes four keys
    /// from the finish, route and spawn.
    /// </summary>
    public SceneObject BuildIntro()
    {
        var keys = new List<(float T, Vector3 Pos, Vector3 Look)>();
        var duration = IntroSeconds;
        if (_data.Intro is { } intro)
        {
            duration = intro.Duration;
            foreach (var k in intro.Keys) keys.Add((k.T, new Vector3(k.Pos[0], k.Pos[1], k.Pos[2]), new Vector3(k.Look[0], k.Look[1], k.Look[2])));
        }
        else
        {
            // Fly from above the depot back along the route to just behind the truck.
            var route = _layout.Route;
            var finish = At(_data.Finish.Position);
            var spawn = At(_data.Spawn.Position);
            // The middle is taken by index, not by distance, and needs a route with at least one
            // point.
            var mid = At(route[route.Count / 2]);
            var fwd = Vector3.Transform(-Vector3.UnitZ, MathUtil.Yaw(_data.Spawn.Heading));
            // The flight keeps above the rooftops until it drops into the street behind the truck: between keys
            // the camera cuts across blocks, and downtown towers would stand in its way.
            var roof = Roofline();
            // The fixed heights are minimums. With a roofline of 7.5 the first three keys fly at
            // 26, 34 and 14; with 34 they rise to 42, 44 and 38.
            keys.Add((0f, finish + new Vector3(18, MathF.Max(26f, roof + 8f), 18), finish));
            keys.Add((duration * 0.45f, mid + new Vector3(0, MathF.Max(34f, roof + 10f), 22), mid));
            keys.Add((duration * 0.8f, spawn - fwd * 22f + new Vector3(0, MathF.Max(14f, roof + 4f), 0), spawn));
            // The last fifth of the flight descends to 4.6 up and 11 behind the truck, looking
            // past it along its heading.
            keys.Add((duration, spawn - fwd * 11f + new Vector3(0, 4.6f, 0), spawn + fwd * 6f));
        }
        return CutsceneFactory.Intro(_root, keys, duration, _data.SkipIntro);
    }
}
