using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

/// <summary>
/// A text standing in the 3-D world at its object's position (a label over a thing, a number over a head), always
/// facing the viewer and drawn under the UI. It shrinks with distance as the world does: a line is
/// <see cref="FontSize"/> × <see cref="CharacterSize"/> / 10 metres tall, times the object's scale. It is not
/// hidden behind geometry. <see cref="Anchor"/> says which point of the text sits on the position; higher
/// <see cref="SortingOrder"/> draws on top, and at equal order the nearer text does.
/// </summary>
public sealed class WorldText : RenderWorldMember
{
    public string Text
    {
        get => field;
        set => field = value ?? "";
    } = "";

    public int FontSize { get; set; } = 40;

    /// <summary>Scales the whole text: metres of line height per ten points of <see cref="FontSize"/>.</summary>
    public float CharacterSize { get; set; } = 0.1f;

    public Color Color { get; set; } = Color.White;
    public TextAlign Anchor { get; set; } = TextAlign.UpperLeft;
    public int SortingOrder { get; set; }

    /// <summary>Line height in metres as placed in the world.</summary>
    public float WorldHeight => FontSize * CharacterSize * 0.1f * MathF.Abs(Transform.LossyScale.Y);

    private protected override void Join(RenderWorld world)
    {
        world.Add(this);
        // The UI system writes the frame's 2-D list, these texts included: a scene without a canvas needs it too.
        SceneObject.Engine.GetSystem<UI.UiSystem>();
    }

    private protected override void Leave(RenderWorld world) => world.Remove(this);

    // Too small to read: left out rather than drawn as a smudge.
    private const float MinPixels = 2f;

    /// <summary>A text seen this frame: where it lands (x, y pixels, z depth) and its line height in pixels.</summary>
    internal readonly record struct Placed(WorldText Text, Vector3 Screen, float Pixels);

    /// <summary>
    /// Adds the world's texts seen by its main camera to <paramref name="list"/> (window pixels), back to front.
    /// The UI system calls this before the canvases, so the UI covers them. <paramref name="visible"/> is the
    /// caller's reused list, so engines running side by side share nothing.
    /// </summary>
    internal static void Populate(UiDrawList list, RenderWorld world, List<Placed> visible)
    {
        var texts = world.WorldTexts;
        if (texts.Count == 0 || world.MainCamera is not { } cam) return;
        var pixelsPerMetreAtOneMetre = cam.PixelSize.Y * 0.5f / MathF.Tan(Math.Clamp(cam.FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        visible.Clear();
        for (var i = 0; i < texts.Count; i++)
        {
            var t = texts[i];
            if (t.Text.Length == 0 || t.Color.A <= 0f) continue;
            var screen = cam.WorldToScreenPoint(t.Transform.Position);
            if (screen.Z < cam.NearClip || screen.Z > cam.FarClip) continue;
            var pixels = t.WorldHeight * pixelsPerMetreAtOneMetre / screen.Z;
            if (pixels < MinPixels) continue;
            var at = visible.Count;
            // Insertion sort by order, then far to near: short and nearly sorted frame to frame.
            while (at > 0 && DrawsAfter(visible[at - 1], t, screen.Z)) at--;
            visible.Insert(at, new Placed(t, screen, pixels));
        }
        foreach (var (t, screen, pixels) in visible)
            list.Text(new Vector2(screen.X, screen.Y), Vector2.Zero, t.Text, pixels, t.Color, t.Anchor);
        visible.Clear();
    }

    private static bool DrawsAfter(Placed placed, WorldText t, float depth) =>
        placed.Text.SortingOrder > t.SortingOrder || (placed.Text.SortingOrder == t.SortingOrder && placed.Screen.Z < depth);
}
