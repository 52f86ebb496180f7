using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Engine.Rendering;

public enum CameraClearFlags { Skybox, SolidColor, DepthOnly }

/// <summary>
/// A perspective view from its object's transform (looking along forward, −Z). Enabled cameras draw every frame,
/// lowest <see cref="Depth"/> first. Screen points are window pixels with the origin at the top left, as the UI.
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

    /// <summary>Size of the window the camera draws into, in pixels.</summary>
    public Vector2 PixelSize => SceneObject.Engine.Input.ScreenSize;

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
        var size = PixelSize;
        var w = MathF.Abs(clip.W) < 1e-6f ? 1e-6f : clip.W;
        var ndcX = clip.X / w;
        var ndcY = clip.Y / w;
        return new Vector3((ndcX + 1f) * 0.5f * size.X, (1f - ndcY) * 0.5f * size.Y, -view.Z);
    }

    /// <summary>The ray from the camera through a screen point (window pixels, top left origin).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        var size = PixelSize;
        var ndcX = size.X > 0 ? screen.X / size.X * 2f - 1f : 0f;
        var ndcY = size.Y > 0 ? 1f - screen.Y / size.Y * 2f : 0f;
        var tanHalf = MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad * 0.5f);
        var local = Vector3.Normalize(new Vector3(ndcX * tanHalf * Aspect, ndcY * tanHalf, -1f));
        var dir = Vector3.Normalize(Vector3.Transform(local, Transform.Rotation));
        return new Ray(Transform.Position + dir * NearClip, dir);
    }

    private protected override void Join(RenderWorld world) => world.Add(this);

    private protected override void Leave(RenderWorld world) => world.Remove(this);
}
