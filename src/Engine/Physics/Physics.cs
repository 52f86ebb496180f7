namespace Curbside.Engine.Physics;

using System.Numerics;
using Curbside.Engine.Core;

/// <summary>
/// Scene code's face of the current engine's <see cref="PhysicsWorld"/>: queries and the layer collision matrix.
/// Call from updates, fixed updates, routines or contact hooks (never from inside Aether callbacks).
/// </summary>
public static class Physics
{
    /// <summary>Mask of every layer except "Ignore Raycast", the default for queries.</summary>
    public const int DefaultRaycastLayers = ~(1 << 2);

    private static PhysicsWorld World => GameEngine.Current.GetSystem<PhysicsWorld>();

    /// <summary>Stops (or, with false, restores) contacts between two layers.</summary>
    public static void IgnoreLayerCollision(int layerA, int layerB, bool ignore = true) => World.IgnoreLayerCollision(layerA, layerB, ignore);

    public static bool GetIgnoreLayerCollision(int layerA, int layerB) => World.GetIgnoreLayerCollision(layerA, layerB);

    /// <summary>Every collider on the mask whose shape touches the sphere (a new array each call).</summary>
    public static Collider[] OverlapSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = true)
    {
        var list = new List<Collider>();
        World.OverlapSphere(center, radius, list, layerMask, includeTriggers);
        return list.ToArray();
    }

    /// <summary>Overlap into a caller's buffer; returns how many entries were written.</summary>
    public static int OverlapSphereNonAlloc(Vector3 center, float radius, Collider[] results, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        World.OverlapSphereNonAlloc(center, radius, results, layerMask, includeTriggers);

    /// <summary>True when any collider on the mask touches the sphere.</summary>
    public static bool CheckSphere(Vector3 center, float radius, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        World.CheckSphere(center, radius, layerMask, includeTriggers);

    /// <summary>Nearest hit along a ray (see <see cref="PhysicsWorld.Raycast"/>).</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity,
        int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask, includeTriggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask);

    /// <summary>A ray straight down to the highest collider top or the ground plane (see <see cref="PhysicsWorld.RaycastDown"/>).</summary>
    public static bool RaycastDown(Vector3 origin, out float distance, out Collider? collider, float maxDistance = float.PositiveInfinity, int layerMask = DefaultRaycastLayers) =>
        World.RaycastDown(origin, out distance, out collider, maxDistance, layerMask);

    /// <summary>Nearest hit between two points.</summary>
    public static bool Linecast(Vector3 start, Vector3 end, out RaycastHit hit, int layerMask = DefaultRaycastLayers, bool includeTriggers = true) =>
        World.Linecast(start, end, out hit, layerMask, includeTriggers);

    public static bool Linecast(Vector3 start, Vector3 end, int layerMask = DefaultRaycastLayers) => World.Linecast(start, end, out _, layerMask);
}
