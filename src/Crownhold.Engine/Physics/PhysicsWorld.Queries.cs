/*
 * Answers overlap, ray and sphere-cast queries in two stages. The dynamic tree first collects
 * nearby proxies into querySink; TakeFound then filters them by layer and trigger setting, and
 * exact shape tests turn the rest into candidates. These are reduced to one per collider, sorted
 * nearest first and copied into the caller's buffer. The single-hit Raycast skips this and lets
 * the tree find the nearest hit through a filter. The buffers and filter fields belong to the
 * world, so one query must finish before the next begins.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.DataStructures;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Hot path: queries reuse these buffers; they only grow.
    private ProxySink querySink = new(64);
    private Candidate[] candidates = new Candidate[64];
    /// <summary>
    /// Raycast sets this and queryTriggers just before it casts, because the tree hands AcceptProxy
    /// nothing but the proxy.
    /// </summary>
    private int queryMask;
    private QueryTriggerInteraction queryTriggers;
    /// <summary>
    /// Made once and kept, so that a ray does not allocate a delegate each time.
    /// </summary>
    private DynamicTree.RayCastFilterPre? rayFilter;

    /// <summary>
    /// The id breaks ties, so equal distances give the same order on every call.
    /// </summary>
    private static readonly Comparison<Candidate> byDistanceThenId = static (a, b) =>
        a.distance != b.distance ? a.distance.CompareTo(b.distance) : a.collider.id.CompareTo(b.collider.id);

    /// <summary>
    /// Puts the candidates of one collider side by side with the nearest in front, which is the
    /// order Distinct relies on.
    /// </summary>
    private static readonly Comparison<Candidate> byIdThenDistance = static (a, b) =>
        a.collider.id != b.collider.id ? a.collider.id.CompareTo(b.collider.id) : a.distance.CompareTo(b.distance);

    /// <summary>Colliders touching the sphere, nearest centre first, into the buffer; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, Collider[] results, int mask, QueryTriggerInteraction triggers)
    {
        // A negative radius becomes 0. The value is also passed on as sphereRadius, where 0 or
        // more makes Overlap try the sphere tests first.
        var r = MathF.Max(radius, 0f);
        var box = new JBoundingBox((center - new Vector3(r)).ToJ(), (center + new Vector3(r)).ToJ());
        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        var pos = center.ToJ();
        return Overlap(in sphere, in identity, in pos, in box, center, results, mask, triggers, r);
    }

    /// <summary>Colliders touching the turned box (half-extents along its own axes).</summary>
    public int OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, Collider[] results, int mask, QueryTriggerInteraction triggers)
    {
        var h = Vector3.Abs(halfExtents);
        var m = Matrix4x4.CreateFromQuaternion(orientation);
        // Half-size of the upright box around the turned one: each world axis adds up what the
        // three box axes contribute to it. Half-extents (2, 1, 1) turned 90 degrees about Y give a
        // reach of about (1, 1, 2).
        var reach = new Vector3(
            (MathF.Abs(m.M11) * h.X) + (MathF.Abs(m.M21) * h.Y) + (MathF.Abs(m.M31) * h.Z),
            (MathF.Abs(m.M12) * h.X) + (MathF.Abs(m.M22) * h.Y) + (MathF.Abs(m.M32) * h.Z),
            (MathF.Abs(m.M13) * h.X) + (MathF.Abs(m.M23) * h.Y) + (MathF.Abs(m.M33) * h.Z));
        var box = new JBoundingBox((center - reach).ToJ(), (center + reach).ToJ());
        var shape = SupportPrimitives.CreateBox(h.ToJ());
        var q = Quaternion.Normalize(orientation).ToJ();
        var pos = center.ToJ();
        return Overlap(in shape, in q, in pos, in box, center, results, mask, triggers);
    }

    /// <summary>Colliders touching the capsule around the segment point0–point1.</summary>
    public int OverlapCapsule(Vector3 point0, Vector3 point1, float radius, Collider[] results, int mask, QueryTriggerInteraction triggers)
    {
        var r = MathF.Max(radius, 0f);
        var mid = (point0 + point1) * 0.5f;
        var along = point1 - point0;
        float length = along.Length();
        // The capsule shape stands along Y, so it is turned onto the segment. When the points
        // coincide there is no direction to divide out, and it acts as a sphere.
        var turn = length > 1e-6f ? FromTo(Vector3.UnitY, along / length) : Quaternion.Identity;
        // The box around both end caps holds the whole capsule. Points (0, 1, 0) and (0, 3, 0)
        // with radius 0.5 span y from 0.5 to 3.5.
        var box = new JBoundingBox((Vector3.Min(point0, point1) - new Vector3(r)).ToJ(), (Vector3.Max(point0, point1) + new Vector3(r)).ToJ());
        var shape = SupportPrimitives.CreateCapsule(r, length * 0.5f);
        var q = turn.ToJ();
        var pos = mid.ToJ();
        return Overlap(in shape, in q, in pos, in box, mid, results, mask, triggers);
    }

    /// <summary>The first collider along the ray within maxDistance.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        hit = default;
        if (!Direction(direction, out var dir) || maxDistance <= 0f)
        {
            return false;
        }

        queryMask = mask;
        queryTriggers = triggers;
        rayFilter ??= AcceptProxy;
        float limit = float.IsFinite(maxDistance) ? maxDistance : float.MaxValue;
        if (!world.DynamicTree.RayCast(origin.ToJ(), dir.ToJ(), limit, rayFilter, null, out var proxy, out var normal, out var lambda) || proxy is not IColliderShape owned)
        {
            return false;
        }

        hit.collider = owned.collider;
        // The direction has length 1, so lambda is already a distance in world units.
        hit.distance = lambda;
        hit.point = origin + (dir * lambda);
        hit.normal = normal.ToV();
        return true;
    }

    /// <summary>Every collider along the ray within maxDistance, nearest first; one hit per collider.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        if (!Direction(direction, out var dir) || maxDistance <= 0f || results.Length == 0)
        {
            return 0;
        }

        querySink.count = 0;
        var o = origin.ToJ();
        var d = dir.ToJ();
        bool finite = float.IsFinite(maxDistance);
        // The whole segment as a vector from the origin; for an endless ray it stays zero and is
        // not read.
        var segment = (dir * (finite ? maxDistance : 0f)).ToJ();
        if (finite)
        {
            // A finite ray is looked up by its bounding box, which for a slanted ray also covers
            // shapes far from the line; the segment test below drops those before the exact test.
            // An endless ray has no such box, so the tree is asked with the ray itself.
            var end = origin + (dir * maxDistance);
            var box = new JBoundingBox(Vector3.Min(origin, end).ToJ(), Vector3.Max(origin, end).ToJ());
            world.DynamicTree.Query(ref querySink, in box);
        }
        else
        {
            world.DynamicTree.Query(ref querySink, in o, in d);
        }
        int n = 0;
        for (int i = 0; i < querySink.count; i++)
        {
            if (!TakeFound(i, mask, triggers, out var shape, out var found))
            {
                continue;
            }

            var shapeBox = shape.WorldBoundingBox;
            if (finite && !shapeBox.SegmentIntersect(in o, in segment))
            {
                continue;
            }

            // The shape's own test is given no length, so hits beyond maxDistance are dropped
            // here.
            if (!shape.RayCast(in o, in d, out var normal, out float lambda) || lambda > maxDistance)
            {
                continue;
            }

            AddCandidate(ref n, new Candidate
            {
                collider = found,
                distance = lambda,
                point = origin + (dir * lambda),
                normal = normal.ToV(),
            });
        }

        return WriteHits(n, results);
    }

    /// <summary>Every collider a sphere moved along the direction touches within maxDistance, nearest first.</summary>
    public int SphereCastAll(Vector3 origin, float radius, Vector3 direction, RaycastHit[] results, float maxDistance, int mask, QueryTriggerInteraction triggers)
    {
        // Unlike a ray, a distance of 0 is allowed: it still reports what the sphere overlaps
        // where it stands.
        if (!Direction(direction, out var dir) || results.Length == 0 || maxDistance < 0f)
        {
            return 0;
        }

        // The tree lookup needs a box with finite ends, so an endless cast stops at 100000 units.
        float reach = float.IsFinite(maxDistance) ? maxDistance : 1e5f;
        var r = MathF.Max(radius, 1e-4f);
        var end = origin + (dir * reach);
        var box = new JBoundingBox((Vector3.Min(origin, end) - new Vector3(r)).ToJ(), (Vector3.Max(origin, end) + new Vector3(r)).ToJ());
        querySink.count = 0;
        world.DynamicTree.Query(ref querySink, in box);

        var sphere = SupportPrimitives.CreateSphere(r);
        var identity = JQuaternion.Identity;
        var o = origin.ToJ();
        var sweep = dir.ToJ();
        int n = 0;
        for (int i = 0; i < querySink.count; i++)
        {
            if (!TakeFound(i, mask, triggers, out var shape, out var found))
            {
                continue;
            }

            var body = shape.RigidBody;
            var bodyPos = body.Position;
            var bodyRot = body.Orientation;
            if (NarrowPhase.Overlap(in sphere, in shape, in identity, in bodyRot, in o, in bodyPos))
            {
                // Starting inside: a hit at distance 0, as the backed-up arrow cast expects.
                AddCandidate(ref n, new Candidate { collider = found, distance = 0f, point = origin, normal = -dir });
                continue;
            }

            if (!shape.Sweep(in sphere, in identity, in o, in sweep, out _, out var pointB, out var normal, out float lambda) || lambda > reach)
            {
                continue;
            }

            var nrm = normal.ToV();
            // Makes the normal face against the movement. Moving along (0, -1, 0) with a normal of
            // (0, -1, 0), the dot product is 1 and the normal becomes (0, 1, 0).
            if (Vector3.Dot(nrm, dir) > 0f)
            {
                nrm = -nrm;
            }

            AddCandidate(ref n, new Candidate { collider = found, distance = lambda, point = pointB.ToV(), normal = nrm });
        }

        return WriteHits(n, results);
    }

    /// <summary>
    /// Shared end of the overlap queries. The box must enclose the query shape, since colliders
    /// outside it are not tested. A negative sphereRadius means the shape is not a sphere and goes
    /// straight to the general test.
    /// </summary>
    private int Overlap<T>(in T query, in JQuaternion orientation, in JVector position, in JBoundingBox box, Vector3 center, Collider[] results, int mask, QueryTriggerInteraction triggers, float sphereRadius = -1f)
        where T : ISupportMappable
    {
        if (results.Length == 0)
        {
            return 0;
        }

        querySink.count = 0;
        querySink.mask = mask;
        world.DynamicTree.Query(ref querySink, in box);
        // The casts share this sink and do not set its mask, so it must go back to all layers or
        // they would miss colliders.
        querySink.mask = ~0;
        int n = 0;
        for (int i = 0; i < querySink.count; i++)
        {
            if (!TakeFound(i, mask, triggers, out var shape, out var found))
            {
                continue;
            }

            var shapeBox = shape.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in box, in shapeBox))
            {
                continue;
            }

            bool handled = false;
            // SphereTests reports through handled whether it could decide. If it could not, or was
            // not called, handled is false and the narrow phase decides.
            bool touches = sphereRadius >= 0f && SphereTests.Overlaps(in position, sphereRadius, shape, out handled);
            if (!handled)
            {
                var body = shape.RigidBody;
                var bodyPos = body.Position;
                var bodyRot = body.Orientation;
                touches = NarrowPhase.Overlap(in query, in shape, in orientation, in bodyRot, in position, in bodyPos);
            }

            if (!touches)
            {
                continue;
            }

            // The squared distance is enough for ordering. It runs to the collider's centre, not
            // its surface, so a floor centred 20 units away (400) sorts behind a crate 2 units
            // away (4), even if both touch.
            AddCandidate(ref n, new Candidate { collider = found, distance = Vector3.DistanceSquared(found.SimulatedCenter(), center) });
        }

        if (n == 0)
        {
            return 0;
        }

        n = NearestFirst(n);
        // When the buffer is too small, the farthest colliders are the ones left out.
        int count = Math.Min(n, results.Length);
        for (int i = 0; i < count; i++)
        {
            results[i] = candidates[i].collider;
        }

        // Clears all n entries, not just the copied ones, so the reused buffer does not keep
        // colliders alive.
        ClearCandidates(n);
        return count;
    }

    private int WriteHits(int n, RaycastHit[] results)
    {
        if (n == 0)
        {
            return 0;
        }

        n = NearestFirst(n);
        int count = Math.Min(n, results.Length);
        for (int i = 0; i < count; i++)
        {
            ref var c = ref candidates[i];
            results[i] = new RaycastHit { collider = c.collider, distance = c.distance, point = c.point, normal = c.normal };
        }

        ClearCandidates(n);
        return count;
    }

    /// <summary>Keeps the nearest candidate of each collider and orders them nearest first (ties by collider id); returns how many are left.</summary>
    private int NearestFirst(int n)
    {
        // Distinct must run first, because it sorts by id and would undo the distance order.
        n = Distinct(n);
        candidates.AsSpan(0, n).Sort(byDistanceThenId);
        return n;
    }

    /// <summary>
    /// Takes the i-th proxy the tree query found out of the sink; false when it is not one of our
    /// collider shapes or the mask and trigger setting leave its collider out.
    /// </summary>
    private bool TakeFound(int i, int mask, QueryTriggerInteraction triggers, out RigidBodyShape shape, out Collider collider)
    {
        var proxy = querySink.items[i];
        // Empties the slot so the sink does not hold on to the shape; an index can therefore be
        // taken only once per query.
        querySink.items[i] = null!;
        if (proxy is not IColliderShape owned || !Accept(owned.collider, mask, triggers))
        {
            shape = null!;
            collider = null!;
            return false;
        }

        shape = (RigidBodyShape)proxy;
        collider = owned.collider;
        return true;
    }

    /// <summary>Keeps the nearest candidate of each collider (a mesh gives one per triangle).</summary>
    private int Distinct(int n)
    {
        if (n < 2)
        {
            return n;
        }

        candidates.AsSpan(0, n).Sort(byIdThenDistance);
        // Entries before w are kept. Sorted as A at 1, A at 3, B at 2, the loop skips the second
        // A, moves B to slot 1 and ends with w at 2.
        int w = 1;
        for (int i = 1; i < n; i++)
        {
            if (!ReferenceEquals(candidates[i].collider, candidates[w - 1].collider))
            {
                candidates[w++] = candidates[i];
            }
        }

        // Callers clear only the count returned here, so the leftover slots must be emptied now.
        for (int i = w; i < n; i++)
        {
            candidates[i] = default;
        }

        return w;
    }

    private void AddCandidate(ref int n, in Candidate candidate)
    {
        if (n == candidates.Length)
        {
            Array.Resize(ref candidates, n * 2);
        }

        candidates[n++] = candidate;
    }

    private void ClearCandidates(int n) => Array.Clear(candidates, 0, n);

    private bool AcceptProxy(IDynamicTreeProxy proxy) => proxy is IColliderShape owned && Accept(owned.collider, queryMask, queryTriggers);

    private bool Accept(Collider c, int mask, QueryTriggerInteraction triggers)
    {
        // Each layer is one bit of the mask: layer 8 is tested with 256, and a mask of -1 has
        // every bit set.
        if (!c.isRegistered || c.IsDestroyed || (mask & (1 << c.sceneObject.layer)) == 0)
        {
            return false;
        }

        // Solid colliders pass under any setting. Triggers pass with Collide, or with UseGlobal
        // while the world's settings let queries hit them.
        return !c.isTrigger || triggers == QueryTriggerInteraction.Collide ||
               (triggers == QueryTriggerInteraction.UseGlobal && settings.queriesHitTriggers);
    }

    private static bool Direction(Vector3 direction, out Vector3 unit)
    {
        float length = direction.Length();
        // Written as a negated comparison so that a NaN length is refused too; a plain "less than"
        // would let it through.
        if (!(length > 1e-9f) || !float.IsFinite(length))
        {
            unit = Vector3.Zero;
            return false;
        }

        unit = direction / length;
        return true;
    }

    /// <summary>
    /// The shortest turn from one direction to the other; both must have length 1, or the dot
    /// product is not the cosine of the angle.
    /// </summary>
    private static Quaternion FromTo(Vector3 from, Vector3 to)
    {
        float d = Vector3.Dot(from, to);
        // For nearly parallel directions the cross product is close to zero and gives no usable
        // axis.
        if (d > 0.999999f)
        {
            return Quaternion.Identity;
        }

        if (d < -0.999999f)
        {
            // A half turn works about any axis at right angles to the start. X is one for the Y
            // axis that OverlapCapsule passes; another start direction may need a different axis.
            return Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI);
        }

        var axis = Vector3.Normalize(Vector3.Cross(from, to));
        return Quaternion.CreateFromAxisAngle(axis, MathF.Acos(d));
    }

    private struct Candidate
    {
        public Collider collider;
        /// <summary>
        /// A squared centre distance in overlap queries, the distance travelled in casts. One query
        /// never mixes the two.
        /// </summary>
        public float distance;
        public Vector3 point;
        public Vector3 normal;
    }

    /// <summary>Collects tree proxies into a reusable array (no list, no allocation once grown), leaving
    /// out colliders' shapes whose layer is not in <see cref="mask"/>: on a crowded night a unit's search
    /// for a target passes over a hundred enemies that its mask leaves out.</summary>
    internal struct ProxySink(int capacity) : ISink<IDynamicTreeProxy>
    {
        public IDynamicTreeProxy[] items = new IDynamicTreeProxy[capacity];
        public int count;
        public int mask = ~0;

        public void Add(in IDynamicTreeProxy item)
        {
            // Refusing other layers here spares the buffer and the later tests. Proxies that are
            // not collider shapes are let through, and TakeFound drops them.
            if (mask != ~0 && item is IColliderShape shape && (shape.layerBit & mask) == 0)
            {
                return;
            }

            if (count == items.Length)
            {
                Array.Resize(ref items, count * 2);
            }

            items[count++] = item;
        }
    }
}
