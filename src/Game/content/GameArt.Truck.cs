/*
 * Assembles a truck from boxes and cylinders in its own space, where y = 0 is the ground and z
 * falls towards the front. BuildTruck places the chassis and cab, then a switch on the type adds
 * the body and loading gear and picks the node that moves, and the tail parts and wheels follow,
 * the tail set out from the rear edge. Moving groups hang from empty, unscaled nodes, so turning
 * the node swings the whole group about it. The depot cutscene picks out body parts by name among
 * the root's direct children, so renaming or reparenting one changes what tips.
 */
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Content;

public static partial class GameArt
{
    private static readonly Color Chassis = Color.FromBytes(0x2b, 0x2d, 0x31);
    private static readonly Color Grille = Color.FromBytes(0x1c, 0x1d, 0x20);
    private static readonly Color Amber = Color.FromBytes(0xff, 0x8c, 0x1a);
    private static readonly Color Chrome = Color.FromBytes(0xd5, 0xd9, 0xdd);
    private static readonly Color Hydraulic = Color.FromBytes(0xc8, 0xcc, 0xd0);

    /// <summary>
    /// A truck's visible model (no physics). Front is −Z; the body is about 2.5 × 3.2 × 8.4 m. Type 0 is the rear
    /// loader (its hopper at the back opens), 1 the side loader (a grabber arm on the <paramref name="armSide"/>
    /// side, +1 right), 2 the front loader (forks over the cab). <see cref="TruckModel.Arm"/> is the part that moves
    /// when bins are emptied.
    /// </summary>
    public static TruckModel BuildTruck(Transform parent, int type, string name = "Body", float armSide = 1f)
    {
        var root = new SceneObject(name, parent);
        var t = root.Transform;
        // The type wraps: type 4 gets colour 1 and, through kind, layout 1. Colour and layout stay
        // paired only while both palettes hold three entries. A negative type gives a negative
        // index and throws here.
        var body = TruckBody[type % TruckBody.Length];
        var cab = TruckCab[type % TruckCab.Length];
        // Scaling the colour may scale its alpha too, so alpha is set back to 1 to keep the darker
        // shade opaque.
        var dark = (body * 0.8f) with { A = 1 };
        var kind = type % 3;
        GroundShadow.Add(t, 3.3f, 9.6f);

        Box(t, "Chassis", new Vector3(0, 0.75f, 0), new Vector3(2.3f, 0.35f, 8.2f), Chassis);
        // The cab: body, a darker roof cap, glass all round, the grille with its bars, lamps, mirrors and a step.
        Box(t, "Cab", new Vector3(0, 1.85f, -3.05f), new Vector3(2.45f, 2.1f, 2.1f), cab);
        Box(t, "CabRoof", new Vector3(0, 2.95f, -3.0f), new Vector3(2.3f, 0.12f, 1.9f), (cab * 0.85f) with { A = 1 });
        // Flat details are set partly into the face they sit on, so no two surfaces share a plane
        // and flicker. The cab's front is at z = -4.10 and the glass reaches -4.135; the pillar
        // reaches -4.14 to show in front of the glass.
        Box(t, "Windscreen", new Vector3(0, 2.3f, -4.11f), new Vector3(2.1f, 0.95f, 0.05f), Glass);
        Box(t, "WindscreenPillar", new Vector3(0, 2.3f, -4.125f), new Vector3(0.08f, 0.95f, 0.03f), Grille);
        // sx mirrors the x positions: -1 is the left side and 1 the right. Sizes stay positive and
        // unmirrored.
        foreach (var sx in new[] { -1f, 1f })
        {
            var side = sx < 0 ? "L" : "R";
            Box(t, "SideWindow" + side, new Vector3(sx * 1.235f, 2.3f, -3.35f), new Vector3(0.05f, 0.85f, 1.2f), Glass);
            Box(t, "DoorLine" + side, new Vector3(sx * 1.232f, 1.6f, -2.55f), new Vector3(0.03f, 1.6f, 0.05f), Grille);
            Box(t, "Step" + side, new Vector3(sx * 1.15f, 0.6f, -3.3f), new Vector3(0.35f, 0.1f, 0.7f), Steel);
            Box(t, "MirrorArm" + side, new Vector3(sx * 1.42f, 2.45f, -3.95f), new Vector3(0.4f, 0.05f, 0.05f), Grille);
            Box(t, "Mirror" + side, new Vector3(sx * 1.64f, 2.3f, -3.95f), new Vector3(0.1f, 0.55f, 0.28f), Grille);
            // The housing's rear face is at -3.95 + 0.14 = -3.81, so the glass starts there and
            // looks back along the truck.
            Box(t, "MirrorGlass" + side, new Vector3(sx * 1.64f, 2.3f, -3.8f), new Vector3(0.07f, 0.45f, 0.02f), Glass);
            Box(t, "Indicator" + side, new Vector3(sx * 1.1f, 1.15f, -4.13f), new Vector3(0.18f, 0.16f, 0.04f), Amber, glow: true);
        }
        Box(t, "Grille", new Vector3(0, 1.2f, -4.12f), new Vector3(1.3f, 0.62f, 0.05f), Grille);
        // The bars sit at heights 0.98, 1.13, 1.28 and 1.43, inside the grille's span of 0.89 to
        // 1.51.
        for (var i = 0; i < 4; i++)
            Box(t, "GrilleBar", new Vector3(0, 0.98f + i * 0.15f, -4.15f), new Vector3(1.2f, 0.04f, 0.02f), Chrome);
        Box(t, "Bumper", new Vector3(0, 0.75f, -4.15f), new Vector3(2.5f, 0.3f, 0.2f), Steel);
        // Only the headlights go back to the caller in the model; the beacon, indicators and tail
        // lights glow but are not in this list.
        var lights = new List<SceneObject>
        {
            Box(t, "HeadlightL", new Vector3(-0.85f, 1.2f, -4.13f), new Vector3(0.34f, 0.26f, 0.05f), Glow, glow: true),
            Box(t, "HeadlightR", new Vector3(0.85f, 1.2f, -4.13f), new Vector3(0.34f, 0.26f, 0.05f), Glow, glow: true),
        };
        Box(t, "Beacon", new Vector3(0, 3.1f, -3.05f), new Vector3(0.5f, 0.18f, 0.25f), Amber, glow: true);
        Box(t, "LightBar", new Vector3(0, 3.05f, -3.9f), new Vector3(1.4f, 0.08f, 0.12f), Grille);
        // Up the cab's back corner, just outside the body's width: the body tips at the depot and must not pass through it.
        Cylinder(t, "Exhaust", new Vector3(-1.34f, 2.5f, -2.0f), 0.08f, 1.9f, Chrome);

        // The z of the back edge, from which bumper, tail lights and door are placed. It follows
        // from the bodies below: the long container ends at 0.9 + 2.8 = 3.70, and the rear
        // loader's hopper rim at about 4.05. Change it together with them.
        var rear = kind == 0 ? 4.05f : 3.71f;
        Transform arm;
        switch (kind)
        {
            case 0:
            {
                // Rear loader: a shorter body and the hopper behind it, hinged at the top, with the bin lifter under its mouth.
                Box(t, "Container", new Vector3(0, 2.05f, 0.55f), new Vector3(2.5f, 2.5f, 4.9f), body);
                Box(t, "Stripe", new Vector3(0, 1.35f, 0.55f), new Vector3(2.52f, 0.18f, 4.92f), Color.FromBytes(0xf7, 0xf4, 0xec));
                // The node sits near the top of the container's back face (0.55 + 2.45 = 3.0), so
                // a turn about X swings the mouth outwards from the top edge. Child positions are
                // relative to this hinge.
                var hinge = new SceneObject("Hopper", t);
                hinge.Transform.LocalPosition = new Vector3(0, 3.25f, 3.0f);
                var h = hinge.Transform;
                Box(h, "HopperShell", new Vector3(0, -0.95f, 0.5f), new Vector3(2.45f, 1.9f, 1.0f), dark);
                Box(h, "HopperTop", new Vector3(0, -0.05f, 0.45f), new Vector3(2.5f, 0.15f, 1.05f), body);
                Box(h, "HopperMouth", new Vector3(0, -1.45f, 1.01f), new Vector3(2.0f, 0.8f, 0.04f), Grille);
                Box(h, "HopperRim", new Vector3(0, -1.02f, 1.03f), new Vector3(2.1f, 0.08f, 0.05f), Chrome);
                foreach (var sx in new[] { -1f, 1f })
                    Box(h, "HopperRam", new Vector3(sx * 1.27f, -0.7f, 0.3f), new Vector3(0.1f, 1.2f, 0.1f), Hydraulic);
                // Hung from the root rather than the hinge, so it stays level while the hopper
                // swings.
                Box(t, "Lifter", new Vector3(0, 1.0f, rear + 0.05f), new Vector3(2.0f, 0.15f, 0.15f), Steel);
                arm = h;
                break;
            }
            case 1:
            {
                Box(t, "Container", new Vector3(0, 2.05f, 0.9f), new Vector3(2.5f, 2.5f, 5.6f), body);
                Box(t, "Stripe", new Vector3(0, 1.35f, 0.9f), new Vector3(2.52f, 0.18f, 5.62f), Color.FromBytes(0xf7, 0xf4, 0xec));
                // Side loader: a mast behind the cab and a grabber on a boom that reaches out to the kerb and lifts.
                var s = MathF.Sign(armSide) is 0 ? 1f : MathF.Sign(armSide);
                // s is exactly -1 or 1, whatever the size of armSide, and 0 counts as right. The
                // mast is not among the names the tipper collects, so it stays upright on the
                // chassis when the body tips.
                Box(t, "ArmMast", new Vector3(s * 1.32f, 2.0f, -1.55f), new Vector3(0.16f, 2.6f, 0.3f), Steel);
                Box(t, "ArmRail", new Vector3(s * 1.3f, 0.95f, 0.6f), new Vector3(0.12f, 0.12f, 3.2f), Steel);
                var grab = new SceneObject("SideArm", t);
                // The z of -0.9 matches the spot where the pickup cutscene brings a bin to this
                // truck. The claws below leave 0.41 m free on either side of it, enough for a tub
                // 0.72 m deep.
                grab.Transform.LocalPosition = new Vector3(s * 1.45f, 1.1f, -0.9f);
                var g = grab.Transform;
                Box(g, "Boom", new Vector3(s * 0.1f, 0, 0), new Vector3(0.5f, 0.22f, 0.3f), Hydraulic);
                Box(g, "GripperBar", new Vector3(s * 0.38f, 0, 0), new Vector3(0.1f, 0.3f, 0.95f), Steel);
                foreach (var z in new[] { -0.45f, 0.45f })
                    Box(g, "Claw", new Vector3(s * 0.55f, 0, z), new Vector3(0.35f, 0.22f, 0.08f), Amber);
                arm = g;
                break;
            }
            default:
            {
                Box(t, "Container", new Vector3(0, 2.05f, 0.9f), new Vector3(2.5f, 2.5f, 5.6f), body);
                Box(t, "Stripe", new Vector3(0, 1.35f, 0.9f), new Vector3(2.52f, 0.18f, 5.62f), Color.FromBytes(0xf7, 0xf4, 0xec));
                // Front loader: arms from the body over the cab, rams, and the forks in front of the grille.
                foreach (var sx in new[] { -1f, 1f })
                {
                    // These arms and rams belong to the root and keep still; only the forks node
                    // below is handed out as the moving part.
                    Box(t, sx < 0 ? "ForkArmL" : "ForkArmR", new Vector3(sx * 1.35f, 2.2f, -2.2f), new Vector3(0.14f, 0.2f, 3.6f), Steel);
                    Box(t, "ForkRam", new Vector3(sx * 1.35f, 1.5f, -1.0f), new Vector3(0.1f, 1.2f, 0.1f), Hydraulic);
                }
                var forks = new SceneObject("Forks", t);
                // The tines and their back plate share this node, so the cutscene's lift and 40
                // degree tilt carry them as one piece.
                forks.Transform.LocalPosition = new Vector3(0, 1.0f, -4.4f);
                Box(forks.Transform, "Tines", Vector3.Zero, new Vector3(2.2f, 0.12f, 0.9f), Steel);
                Box(forks.Transform, "ForkBack", new Vector3(0, 0.35f, 0.4f), new Vector3(2.3f, 0.7f, 0.1f), Steel);
                arm = forks.Transform;
                break;
            }
        }
        // The rear loader's body is shorter: one rib fewer.
        for (var i = 0; i < (kind == 0 ? 3 : 4); i++)
        {
            // Ribs stand at -1.3, 0.15, 1.6 and 3.05. The rear loader's container ends at 3.0, so
            // a fourth rib would hang in the air behind it.
            var z = -1.3f + i * 1.45f;
            Box(t, "RibL", new Vector3(-1.27f, 2.05f, z), new Vector3(0.06f, 2.4f, 0.14f), dark);
            Box(t, "RibR", new Vector3(1.27f, 2.05f, z), new Vector3(0.06f, 2.4f, 0.14f), dark);
        }
        Box(t, "RearBumper", new Vector3(0, 0.62f, rear + 0.1f), new Vector3(2.5f, 0.28f, 0.2f), Steel);
        Box(t, "TailLightL", new Vector3(-1.0f, 1.05f, rear + 0.02f), new Vector3(0.32f, 0.26f, 0.05f), TailLight, glow: true);
        Box(t, "TailLightR", new Vector3(1.0f, 1.05f, rear + 0.02f), new Vector3(0.32f, 0.26f, 0.05f), TailLight, glow: true);
        // Red and pale blocks alternate at x = -0.75, -0.25, 0.25 and 0.75, resting on the
        // bumper's rear face at rear + 0.2.
        for (var i = 0; i < 4; i++)
            Box(t, "Chevron", new Vector3(-0.75f + i * 0.5f, 0.62f, rear + 0.21f), new Vector3(0.22f, 0.2f, 0.02f), i % 2 == 0 ? Color.FromBytes(0xe0, 0x3a, 0x2e) : Color.FromBytes(0xf7, 0xf4, 0xec));
        // The rear loader has its hopper here, so only the other two types get a door.
        if (kind != 0) Box(t, "RearDoor", new Vector3(0, 2.05f, rear + 0.01f), new Vector3(2.1f, 2.1f, 0.04f), dark);
        var tires = new List<Transform>();
        // One front axle and two rear ones. The rear pair is 1.3 m apart, which leaves 0.2 m
        // between tyres 1.1 m across.
        foreach (var (x, z) in new[] { (-1.15f, -2.9f), (1.15f, -2.9f), (-1.15f, 1.6f), (1.15f, 1.6f), (-1.15f, 2.9f), (1.15f, 2.9f) })
        {
            Box(t, "Mudguard", new Vector3(x, 1.18f, z), new Vector3(0.5f, 0.08f, 1.25f), Chassis);
            // The node itself stays unrotated and the cylinders below carry the sideways turn, so
            // whoever spins the wheel can turn it about its own X axis. Its height equals the tyre
            // radius, which puts the tread on the ground.
            var wheel = new SceneObject("Wheel", t);
            wheel.Transform.LocalPosition = new Vector3(x, 0.55f, z);
            var across = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI / 2f);
            Cylinder(wheel.Transform, "Tyre", Vector3.Zero, 0.55f, 0.45f, Tyre, across);
            // The sign of x pushes hub, cap and spoke to the outer side. The tyre is 0.225 m from
            // its middle to its face, and these parts reach 0.24, 0.275 and 0.26, so each shows.
            Cylinder(wheel.Transform, "Hub", new Vector3(MathF.Sign(x) * 0.21f, 0, 0), 0.3f, 0.06f, Steel, across);
            Cylinder(wheel.Transform, "HubCap", new Vector3(MathF.Sign(x) * 0.25f, 0, 0), 0.11f, 0.05f, Chrome, across);
            // A spoke across the hub shows the wheel turning.
            Box(wheel.Transform, "Spoke", new Vector3(MathF.Sign(x) * 0.245f, 0, 0), new Vector3(0.03f, 0.5f, 0.1f), Chassis);
            tires.Add(wheel.Transform);
        }
        return new TruckModel(root, tires, arm, lights);
    }
}
