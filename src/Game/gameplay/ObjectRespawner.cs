/*
 * Records the prop's pose at Start; Reset, which TruckManager calls when the truck knocks the
 * prop, then runs a routine that waits, polls until the spot is clear and restores that pose.
 */
using System.Collections;
using System.Numerics;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Gameplay;

/// <summary>Puts a loose prop back at its start pose once nothing on the blocking layers stands there.</summary>
public sealed class ObjectRespawner : Component
{
    private Vector3 originalPosition;
    private Quaternion originalRotation;
    private Rigidbody? rb;

    public float respawnDelay = 5f;
    public float checkRadius = 2f;
    public LayerMask vehicleLayer;

    protected override void Start()
    {
        originalPosition = Transform.Position;
        originalRotation = Transform.Rotation;
        rb = GetComponent<Rigidbody>();
    }

    /// <summary>
    /// Each call starts its own routine: with a 5 s delay, knocks at 0 s and 3 s bring returns at 5
    /// s and 8 s at the earliest.
    /// </summary>
    public void Reset() => StartRoutine(RespawnAfterDelay());

    private IEnumerator RespawnAfterDelay()
    {
        yield return new WaitForSeconds(respawnDelay);
        var retry = new WaitForSeconds(0.5f);
        while (Physics.CheckSphere(originalPosition, checkRadius, vehicleLayer)) yield return retry;
        // Without this the prop would carry the knock's motion on from its start pose.
        if (rb is not null)
        {
            rb.Velocity = Vector3.Zero;
            rb.AngularVelocity = Vector3.Zero;
        }
        Transform.SetPositionAndRotation(originalPosition, originalRotation);
    }
}
