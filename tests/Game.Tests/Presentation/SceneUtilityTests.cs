/*
 * Each test builds the few objects it needs in an empty scene, steps the host by hand and compares
 * positions, rotations, colours or bounds with values worked out from the layout. The path tests
 * share PathOf, which lays out the points, the player and the line. Preferences live in a static
 * store, so the constructor swaps in an empty one before the scene loads and Dispose puts the
 * earlier one back after the host has gone. A quality setting has to be stored before PathOf is
 * called, because the redraw rate is read during that set-up.
 */
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Hosting;
using Curbside.Engine.Persistence;
using Curbside.Engine.Physics;
using Curbside.Engine.Rendering;
using Curbside.Game.Presentation;
using Color = Curbside.Engine.Core.Color;

namespace Curbside.Game.Tests.Presentation;

/// <summary>The path line, billboards, collider toggling and mesh merging on a bare scene.</summary>
public sealed class SceneUtilityTests : IDisposable
{
    private readonly HeadlessHost _host = new(frameSeconds: 1f / 30f) { Engine = { RethrowExceptions = true } };
    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the store that was current
    /// before the constructor replaces it.
    /// </summary>
    private readonly Preferences _savedPrefs = PreferenceStore.Current;

    public SceneUtilityTests()
    {
        // An empty store makes the row without a quality value real: no setting from another test
        // can be found.
        PreferenceStore.Current = new Preferences();
        _host.Engine.Scenes.AddToBuild("Bare", _ => { });
        _host.Engine.LoadFirstScene();
    }

    public void Dispose()
    {
        _host.Dispose();
        PreferenceStore.Current = _savedPrefs;
    }

    /// <summary>
    /// Lays the points 10 units apart along -z from the origin, so point 7 is at z = -70. The
    /// player starts at z = 50, too far off to reach a point until a test moves it. SetUpLine also
    /// draws the line, so its positions can be read before a frame has run.
    /// </summary>
    private (LineRendererPathDrawer Drawer, LineRenderer Line, Transform Player, List<Transform> Points) PathOf(int count, bool disableOnEnd = false)
    {
        var player = new SceneObject("Player").Transform;
        player.Position = new Vector3(0, 0, 50);
        var points = Enumerable.Range(0, count).Select(i =>
        {
            var t = new SceneObject($"P{i}").Transform;
            t.Position = new Vector3(0, 0, -i * 10f);
            return t;
        }).ToList();
        var obj = new SceneObject("Path");
        var line = obj.AddComponent(new LineRenderer { Material = new Material("Path", Color.White) });
        var drawer = obj.AddComponent(new LineRendererPathDrawer { player = player, lineRenderer = line, PathHeightOffset = 0.5f, disableOnEnd = disableOnEnd });
        drawer.SetUpLine(points);
        return (drawer, line, player, points);
    }

    /// <summary>
    /// Quality 0, 1 and 2 give a redraw every 3, 2 and 1 frames. A missing value and the
    /// out-of-range 7 both fall back to 3.
    /// </summary>
    [Theory]
    [InlineData(null, 3)]
    [InlineData(0, 3)]
    [InlineData(1, 2)]
    [InlineData(2, 1)]
    [InlineData(7, 3)]
    public void Quality_sets_how_often_the_line_is_redrawn(int? quality, int rate)
    {
        if (quality is { } q) PreferenceStore.SetInt("QualitySetting", q);
        var (drawer, line, _, points) = PathOf(3);
        Assert.Equal(rate, drawer.updateRate);
        var redraws = 0;
        // Twelve divides evenly by 1, 2 and 3, so the expected counts are exact: 12, 6 and 4
        // redraws.
        for (var f = 0; f < 12; f++)
        {
            // The last point moves before each frame, so the line's end matches it just on frames
            // that redraw; on the others it lags by at least one unit.
            points[2].Position += Vector3.UnitX;
            _host.StepFrame();
            if (line.GetPosition(2).X == points[2].Position.X) redraws++;
        }
        Assert.Equal(12 / rate, redraws);
    }

    [Fact]
    public void Reaching_a_point_pulls_it_and_all_before_it_onto_the_truck_and_the_end_switches_the_line_off()
    {
        // Quality 2 redraws on each frame; at a slower rate the single steps below could end
        // before the line is updated.
        PreferenceStore.SetInt("QualitySetting", 2);
        var (drawer, line, player, points) = PathOf(8, disableOnEnd: true);
        Assert.Equal(8, line.PositionCount);
        Assert.Equal(new Vector3(0, 0.5f, -70f), line.GetPosition(7));
        // The player jumps to 1.5 units beside point 5 without passing points 0 to 4, so those
        // must be pulled along by their order and not by distance.
        player.Position = points[5].Position + new Vector3(1.5f, 0, 0);
        _host.StepFrame();
        for (var i = 0; i <= 5; i++) Assert.Equal(player.Position, points[i].Position);
        // Earlier positions of the line catch up on the next redraw: then it starts at the truck.
        _host.StepFrame();
        for (var i = 0; i <= 5; i++) Assert.Equal(player.Position + new Vector3(0, 0.5f, 0), line.GetPosition(i));
        Assert.Equal(new Vector3(0, 0.5f, -60f), line.GetPosition(6));
        var ended = false;
        drawer.EndReached += () => ended = true;
        // Point 7 is the last of the eight, so reaching it raises EndReached and, with
        // disableOnEnd set, deactivates the drawer's object in the same frame.
        player.Position = points[7].Position;
        _host.StepFrame();
        Assert.True(ended);
        Assert.False(drawer.SceneObject.ActiveSelf);
    }

    [Fact]
    public void A_blinking_line_fades_to_mid_grey_and_back_every_two_half_periods()
    {
        var (drawer, line, _, _) = PathOf(2);
        drawer.blinkPath = true;
        drawer.pingPongDuration = 1f;
        // The blink fields are set after PathOf has already set the line up; switching the object
        // off and on lets the component start again with them in place.
        drawer.SceneObject.SetActive(false);
        drawer.SceneObject.SetActive(true);
        var greys = new List<float>();
        // 60 frames at 30 a second are 2 s: one half period down to grey and one back to white.
        for (var f = 0; f < 60; f++)
        {
            _host.StepFrame();
            greys.Add(line.Material!.Color.R);
        }
        // An evenly paced fade of 0.5 over 30 frames moves about 0.017 a frame, so a sample can
        // miss the exact ends; the ranges allow for that.
        Assert.InRange(greys.Min(), 0.5f, 0.53f);
        Assert.InRange(greys.Max(), 0.97f, 1f);
        Assert.Equal(1f, line.Material!.Color.A);
    }

    /// <summary>
    /// Both rows leave y free. Locking x and z leaves a turn about the vertical as the one movement
    /// the sign can make.
    /// </summary>
    [Theory]
    [InlineData(false, false, false)]
    [InlineData(true, false, true)]
    public void A_billboard_faces_the_camera_and_locked_axes_keep_their_starting_angle(bool lockX, bool lockY, bool lockZ)
    {
        var cam = new SceneObject("Camera");
        cam.AddComponent(new Camera());
        // The sign stands at the origin, so the camera is up at 45 degrees along +x. A free sign
        // must tilt upwards, while a locked one must face plain +x.
        cam.Transform.Position = new Vector3(10, 10, 0);
        var sign = new SceneObject("Sign");
        sign.Transform.EulerAngles = new Vector3(0, 30, 0);
        var board = sign.AddComponent(new Billboard { lockX = lockX, lockY = lockY, lockZ = lockZ });
        _host.StepFrame();
        var to = Vector3.Normalize(cam.Transform.Position - sign.Transform.Position);
        if (!lockX)
            Assert.True(Vector3.Dot(sign.Transform.Forward, to) > 0.999f);
        else
        {
            // Only turned about the vertical: level, and facing the camera seen from above.
            Assert.Equal(0f, sign.Transform.Forward.Y, 3);
            var flat = Vector3.Normalize(to with { Y = 0 });
            Assert.True(Vector3.Dot(sign.Transform.Forward, flat) > 0.999f);
            // The board keeps the angles it started with in originalRotation, and a locked axis is
            // compared with that.
            Assert.Equal(board.originalRotation.X, sign.Transform.EulerAngles.X, 2);
        }
    }

    [Fact]
    public void A_scripted_camera_posed_inside_a_wall_comes_forward_out_of_it()
    {
        var house = new SceneObject("House");
        // The box spans x and z from -5 to 5 and y from 0 to 6, so the camera at (2, 2, 0) starts
        // inside it.
        house.AddComponent(new BoxCollider { Size = new Vector3(10, 6, 10), Center = new Vector3(0, 3, 0) });
        var cam = new SceneObject("CutsceneCamera");
        cam.AddComponent(new Camera());
        cam.AddComponent<CameraClearance>();
        // Inside the house, looking out of it along +x; and above the roof, where nothing is in the way.
        cam.Transform.Position = new Vector3(2, 2, 0);
        cam.Transform.Rotation = MathUtil.Yaw(-90f);
        _host.StepFrame();
        // Looking along +x, the camera leaves through the face at x = 5; it may stop up to 1.5
        // beyond that, with its height unchanged.
        Assert.InRange(cam.Transform.Position.X, 5f, 6.5f);
        Assert.Equal(2f, cam.Transform.Position.Y, 3);
        // At y = 9 the camera is 3 above the roof, and the position must stay exactly as set,
        // without a small push.
        cam.Transform.Position = new Vector3(2, 9, 0);
        _host.StepFrame();
        Assert.Equal(new Vector3(2, 9, 0), cam.Transform.Position);
    }

    [Fact]
    public void A_pinned_hand_points_the_arm_at_its_target_and_lets_go_when_switched_off()
    {
        var person = new SceneObject("Lifter");
        var arm = new SceneObject("ArmR", person.Transform);
        arm.Transform.LocalPosition = new Vector3(0.3f, 1.4f, 0);
        person.AddComponent(new Engine.Animation.Animator());
        var grip = new SceneObject("BinHandle").Transform;
        // The grip is level with the arm's pivot, 1 to the side and 1 along -z, so an arm that
        // hangs straight down has to swing up by 90 degrees.
        grip.Position = new Vector3(1.3f, 1.4f, -1f);
        var ik = person.AddComponent(new AnimatorIK());
        ik.IKPoints.rightHand = grip;
        _host.StepFrames(3);
        // The arm hangs along its own -y axis, so that axis, turned by the world rotation, is the
        // direction it points in.
        var down = Vector3.Transform(-Vector3.UnitY, arm.Transform.Rotation);
        Assert.True(Vector3.Dot(down, Vector3.Normalize(grip.Position - arm.Transform.Position)) > 0.999f);
        // Repeated passes do not wind the arm further.
        var held = arm.Transform.LocalRotation;
        _host.StepFrames(3);
        Assert.True(Quaternion.Dot(held, arm.Transform.LocalRotation) > 0.99999f);

        ik.ikActive = false;
        _host.StepFrame();
        // The arm was created without a rotation, so letting go has to bring it back to identity
        // within one frame.
        Assert.True(Quaternion.Dot(Quaternion.Identity, arm.Transform.LocalRotation) > 0.99999f);
    }

    [Fact]
    public void Toggling_twice_restores_colliders_and_bodies()
    {
        var root = new SceneObject("Crates");
        var child = new SceneObject("Crate", root.Transform);
        var body = child.AddComponent(new Rigidbody { IsKinematic = true });
        var box = child.AddComponent(new BoxCollider());
        // The toggler sits on the root while the body and the box are on the child, so it has to
        // reach down the hierarchy.
        var toggler = root.AddComponent(new RigidbodyColliderToggler());
        toggler.ToggleColliders();
        toggler.ToggleRigidbodyKinematic();
        Assert.False(box.Enabled);
        // The body began as kinematic, so the first toggle clears the flag: the call flips the
        // present state and does not force it on.
        Assert.False(body.IsKinematic);
        toggler.ToggleColliders();
        toggler.ToggleRigidbodyKinematic();
        Assert.True(box.Enabled);
        Assert.True(body.IsKinematic);
    }

    [Fact]
    public void Merging_children_draws_them_as_one_mesh_where_they_stood()
    {
        var root = new SceneObject("Fence");
        root.Transform.Position = new Vector3(5, 0, 0);
        var combine = root.AddComponent(new RuntimeMeshCombine());
        // Merging is hooked to the start event, which comes with the first frame. Planks added
        // below, after the component, are therefore still included.
        combine.OnStartEvent.AddListener(combine.Combine);
        var parts = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var p = new SceneObject($"Plank {i}", root.Transform);
            p.Transform.LocalPosition = new Vector3(i * 2f, 0.5f, 0);
            p.AddComponent(new MeshRenderer { Mesh = Mesh.UnitBox, Material = new Material("Wood", new Color(0.5f, 0.3f, 0.1f)) });
            parts.Add(p);
        }
        // This child has no mesh renderer, so merging must leave it switched on, unlike the
        // planks.
        var label = new SceneObject("Label", root.Transform);
        // Taken before the frame, while the planks are still active and drawn by their own
        // renderers.
        var before = parts.Select(p => p.GetComponent<MeshRenderer>()!.WorldBounds).Aggregate((a, b) => a.Encapsulate(b));
        _host.StepFrame();
        var merged = root.GetComponent<MeshRenderer>()!;
        Assert.Equal(3 * Mesh.UnitBox.VertexCount, merged.Mesh!.VertexCount);
        Assert.All(parts, p => Assert.False(p.ActiveSelf));
        Assert.True(label.ActiveSelf);
        // The root stands at x = 5. If the merged vertices were kept in world space, the root's
        // transform would move them a second time and the bounds would be 5 too far along x.
        Assert.Equal(before.Min, merged.WorldBounds.Min);
        Assert.Equal(before.Max, merged.WorldBounds.Max);
    }
}
