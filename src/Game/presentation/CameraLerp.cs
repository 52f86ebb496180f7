using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;

namespace Curbside.Game.Presentation;

/// <summary>
/// Flies its camera toward <see cref="target"/>, turning to look at it; once within <see cref="VehicleDistance"/> it
/// waits half a second and hands over to the orbit camera at the same spot, switching itself off.
/// </summary>
public sealed class CameraLerp : Component
{
    public float speed;
    public float rotationSpeed = 2f;
    public Transform? target;
    public float VehicleDistance = 3f;
    public SceneObject? orbitCam;
    public bool isLerping;
    private bool isDriverDrop;

    /// <summary>Raised when the orbit camera has taken over.</summary>
    public event Action? HandedOver;

    public void lerpingStart(bool lerpStart) => isLerping = lerpStart;

    protected override void Update()
    {
        if (!isLerping || !target.IsAlive()) return;
        var dt = Time.DeltaTime;
        var t = Transform;
        var to = target!.Position;
        if (Vector3.Distance(t.Position, to) < VehicleDistance)
        {
            if (!isDriverDrop)
            {
                isDriverDrop = true;
                StartRoutine(HandOver());
            }
        }
        else
        {
            t.Position += (to - t.Position) * Math.Clamp(speed * dt, 0f, 1f);
        }
        var look = to - t.Position;
        if (look.LengthSquared() > 1e-8f)
            t.Rotation = Quaternion.Slerp(t.Rotation, MathUtil.LookRotation(Vector3.Normalize(look), Vector3.UnitY), Math.Clamp(dt * rotationSpeed, 0f, 1f));
    }

    private IEnumerator HandOver()
    {
        yield return new WaitForSeconds(0.5f);
        isDriverDrop = false;
        if (orbitCam is not null)
        {
            if (orbitCam.GetComponent<SmoothOrbitCam>() is { } orbit)
            {
                orbit.orbitingSpeed = 0.01f;
                orbit.PlaceAt(Transform.Position);
            }
            else orbitCam.Transform.Position = Transform.Position;
        }
        isLerping = false;
        SceneObject.SetActive(false);
        orbitCam?.SetActive(true);
        HandedOver?.Invoke();
    }
}
