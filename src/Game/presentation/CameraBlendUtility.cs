using Curbside.Engine.Core;

namespace Curbside.Game.Presentation;

/// <summary>
/// The blend times of the menu's camera moves: how long the garage camera glides from one view to the next. The
/// camera moves read <see cref="defaultBlendTime"/> when they start.
/// </summary>
public sealed class CameraBrain : Component
{
    public float defaultBlendTime = 1.5f;

    /// <summary>The glide after a hand-over is the shorter half of a blend: the flight has done most of the way.</summary>
    public float HandOverBlendTime => defaultBlendTime * 0.55f;
}

/// <summary>Changes the blend time of the camera brain it sits beside.</summary>
public sealed class CameraBlendUtility : Component
{
    public CameraBrain? cBrain;

    protected override void Start()
    {
        if (cBrain is not null && cBrain.GetComponent<CameraBlendUtility>() is null) cBrain.SceneObject.AddComponent(new CameraBlendUtility { cBrain = cBrain });
    }

    public void ChangeBlendTime(float _time)
    {
        if (cBrain is not null) cBrain.defaultBlendTime = Math.Max(0f, _time);
    }
}
