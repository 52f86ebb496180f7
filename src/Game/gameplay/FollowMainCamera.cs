using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Rendering;

namespace Curbside.Game.Gameplay;

/// <summary>Keeps weather effects around whichever camera is showing the scene.</summary>
public sealed class FollowMainCamera : Component
{
    public Vector3 offset = new(0, 12f, 0);

    protected override void LateUpdate()
    {
        if (Camera.Main is { } cam) Transform.Position = cam.Transform.Position + offset;
    }
}
