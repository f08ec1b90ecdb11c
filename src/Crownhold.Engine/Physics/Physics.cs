using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Physics;

/// <summary>
/// Queries against the physics of the current runtime. Results go into the caller's buffer, nearest
/// first (ties by collider creation order); the buffer's length caps the count; nothing is
/// allocated. Disabled colliders and those of destroyed or inactive objects are never reported.
/// Queries see the poses of the last physics step; call <see cref="SyncTransforms"/> first to see
/// static colliders moved since.
/// </summary>
public static class Physics
{
    public const int AllLayers = -1;

    private static PhysicsWorld World => PhysicsWorld.Current ?? throw new InvalidOperationException("Physics queries need a running engine.");

    public static Vector3 gravity
    {
        get => World.gravity;
        set => World.gravity = value;
    }

    public static void SyncTransforms() => World.SyncTransforms();

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapSphere(center, radius, results, layerMask.value, triggers);

    public static int OverlapSphere(Vector3 center, float radius, Collider[] results) =>
        World.OverlapSphere(center, radius, results, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>A box given by its centre, half-extents and rotation.</summary>
    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results, Quaternion orientation, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapBox(center, halfExtents, orientation, results, layerMask.value, triggers);

    public static int OverlapBox(Vector3 center, Vector3 halfExtents, Collider[] results) =>
        World.OverlapBox(center, halfExtents, Quaternion.Identity, results, AllLayers, QueryTriggerInteraction.UseGlobal);

    /// <summary>A capsule around the segment between the centres of its two end caps.</summary>
    public static int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.OverlapCapsule(point0, point1, radius, results, layerMask.value, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance = float.PositiveInfinity) =>
        World.Raycast(origin, direction, out hit, maxDistance, AllLayers, QueryTriggerInteraction.UseGlobal);

    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.Raycast(origin, direction, out hit, maxDistance, layerMask.value, triggers);

    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, LayerMask layerMask) =>
        World.Raycast(origin, direction, out _, maxDistance, layerMask.value, QueryTriggerInteraction.UseGlobal);

    public static int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.RaycastAll(origin, direction, results, maxDistance, layerMask.value, triggers);

    public static int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal) =>
        World.SphereCastAll(origin, radius, direction, results, maxDistance, layerMask.value, triggers);

    /// <summary>The nearest hit of a sphere cast.</summary>
    public static bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, LayerMask layerMask, QueryTriggerInteraction triggers = QueryTriggerInteraction.UseGlobal)
    {
        var one = SingleHit;
        int n = World.SphereCastAll(origin, radius, direction, one, maxDistance, layerMask.value, triggers);
        hit = n > 0 ? one[0] : default;
        one[0] = default;
        return n > 0;
    }

    [ThreadStatic]
    private static RaycastHit[]? singleHit;

    private static RaycastHit[] SingleHit => singleHit ??= new RaycastHit[1];
}
