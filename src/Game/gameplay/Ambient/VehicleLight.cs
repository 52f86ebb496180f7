using System.Collections;
using Curbside.Engine.Core;
using Curbside.Engine.Physics;

namespace Curbside.Game.Gameplay.Ambient;

/// <summary>
/// On a trigger volume in front of a traffic car: when the player's truck comes into it the car honks and flashes
/// its dipped lights three times (on at 0.35, 2.40 and 3.45 s with the default times), and both stop the moment the
/// truck leaves. Coming back while it still flashes honks again without starting a second sequence.
/// </summary>
public sealed class VehicleLight : Component
{
    public SceneObject? dipperLight;
    public float onTime = 0.35f;
    public float offTime = 0.35f;
    public float waitBetweenCycles = 1f;

    private const int Flashes = 3;
    private bool playerInFront;
    private Routine? sequenceRoutine;

    public bool PlayerInFront => playerInFront;

    /// <summary>True while a flash sequence runs.</summary>
    public bool IsFlashing => sequenceRoutine is not null;

    protected override void OnTriggerEnter(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        playerInFront = true;
        if (GameManager.instance?.hornSoundTraffic is { } horn && horn.IsAlive()) horn.Play();
        sequenceRoutine ??= StartRoutine(Flash());
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (!other.SceneObject.CompareTag("Player")) return;
        playerInFront = false;
        if (sequenceRoutine is not null)
        {
            StopRoutine(sequenceRoutine);
            sequenceRoutine = null;
        }
        dipperLight?.SetActive(false);
        if (GameManager.instance?.hornSoundTraffic is { } horn && horn.IsAlive() && horn.isPlaying) horn.Stop();
    }

    // A car taken back into the traffic pool stops with its routine; it must come back dark and quiet.
    protected override void OnDisable()
    {
        playerInFront = false;
        sequenceRoutine = null;
        dipperLight?.SetActive(false);
    }

    private IEnumerator Flash()
    {
        var flashes = 0;
        // Made once per sequence: the waits recur while the truck drives about.
        var on = new WaitForSeconds(onTime);
        var off = new WaitForSeconds(offTime);
        var between = new WaitForSeconds(waitBetweenCycles);
        while (playerInFront)
        {
            yield return on;
            if (!playerInFront) break;
            dipperLight?.SetActive(true);
            yield return on;
            dipperLight?.SetActive(false);
            yield return off;
            if (!playerInFront) break;
            if (flashes == 0) yield return between;
            if (++flashes >= Flashes) break;
        }
        sequenceRoutine = null;
    }
}
