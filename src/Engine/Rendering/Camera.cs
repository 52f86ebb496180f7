using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly }

/// <summary>
/// A perspective view from its object's transform (looking along forward, −Z). Enabled cameras draw every frame,
/// lowest <see cref="Depth"/> first, each into its <see cref="Rect"/> of the window. Screen points are window pixels
/// with the origin at the top left, as the UI.
/// </summary>
public sealed class Camera : RenderWorldMember
{
    /// <summary>The tag that makes a camera the main one.</summary>
    public const string MainCameraTag = "MainCamera";


    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;
    public float NearClip { get; set; } = 0.3f;
    public float FarClip { get; set; } = 1000f;

    /// <summary>Draw order among cameras: higher draws later (on top).</summary>
    public float Depth { get; set; }
    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.Skybox;

    /// <summary>Fill colour when <see cref="ClearFlags"/> is <see cref="CameraClearFlags.SolidColor"/>.</summary>
    public Color BackgroundColor { get; set; } = new(0.19f, 0.3f, 0.47f);

    /// <summary>The main camera of the running engine (see <see cref="RenderWorld.MainCamera"/>), or null.</summary>
    public static Camera? Main => GameEngine.HasCurrent ? GameEngine.Current.GetSystem<RenderWorld>().MainCamera : null;

    /// <summary>Every enabled camera.</summary>
    public static IReadOnlyList<Camera> AllCameras => GameEngine.Current.GetSystem<RenderWorld>().Cameras;

    private static readonly Vector4 WholeWindow = new(0, 0, 1, 1);

    /// <summary>
    /// The part of the window the camera draws into: x, y, width and height as fractions of the window, measured
    /// from its lower left corner; (0, 0, 1, 1) is the whole window. Kept inside the window.
    /// </summary>
    public Vector4 Rect
    {
        get => field;
        set
        {
            if (!float.IsFinite(value.X) || !float.IsFinite(value.Y) || !float.IsFinite(value.Z) || !float.IsFinite(value.W))
            {
                field = WholeWindow;
                return;
            }
            var x = Math.Clamp(value.X, 0f, 1f);
            var y = Math.Clamp(value.Y, 0f, 1f);
            field = new Vector4(x, y, Math.Clamp(value.Z + Math.Min(value.X, 0f), 0f, 1f - x), Math.Clamp(value.W + Math.Min(value.Y, 0f), 0f, 1f - y));
        }
    } = WholeWindow;

    /// <summary>True when <see cref="Rect"/> is the whole window.</summary>
    public bool CoversWindow => Rect == WholeWindow;

    /// <summary><see cref="Rect"/> in window pixels: x, y of its top left corner, width, height.</summary>
    public Vector4 PixelRect
    {
        get
        {
            var window = SceneObject.Engine.Input.ScreenSize;
            var r = Rect;
            return new Vector4(r.X * window.X, (1f - r.Y - r.W) * window.Y, r.Z * window.X, r.W * window.Y);
        }
    }

    /// <summary>Size of the part of the window the camera draws into, in pixels.</summary>
    public Vector2 PixelSize
    {
        get
        {
            var r = PixelRect;
            return new Vector2(r.Z, r.W);
        }
    }

    public float Aspect => PixelSize.Y > 0 ? PixelSize.X / PixelSize.Y : 16f / 9f;

    /// <summary>World to view (right-handed, the camera looking along −Z).</summary>
    public Matrix4x4 ViewMatrix
    {
        get
        {
            var p = Transform.Position;
            return Matrix4x4.CreateLookAt(p, p + Transform.Forward, Transform.Up);
        }
    }

    public Matrix4x4 ProjectionMatrix =>
        Matrix4x4.CreatePerspectiveFieldOfView(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad, Aspect, Math.Max(1e-4f, NearClip), Math.Max(NearClip + 1e-3f, FarClip));

    /// <summary>
    /// Where a world point lands on screen: x and y in window pixels (top left origin), z the distance in front of
    /// the camera (negative when behind it).
    /// </summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var view = Vector3.Transform(world, ViewMatrix);
        var clip = Vector4.Transform(new Vector4(view, 1), ProjectionMatrix);
        var r = PixelRect;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3(r.X + (ndcX + 1f) * 0.5f * r.Z, r.Y + (1f - ndcY) * 0.5f * r.W, -view.Z);
    }

    /// <summary>The ray from the camera through a screen point (window pixels, top left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var r = PixelRect;
        var ndcX = r.Z > 0 ? (screen.X - r.X) / r.Z * 2f - 1f : 0f;
        var ndcY = r.W > 0 ? 1f - (screen.Y - r.Y) / r.W * 2f : 0f;
        var tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, -1f));
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
