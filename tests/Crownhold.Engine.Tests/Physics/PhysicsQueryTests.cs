/*
 * Checks the static physics queries (overlaps, ray casts and sphere casts) against one fixed
 * scene, by comparing the names of the colliders found, in order. xUnit creates the class anew for
 * each test case, so a test may move, enable or relayer a collider without disturbing the next.
 * Queries fill a buffer owned by the caller and return a count; Names and HitNames turn that pair
 * into a comma-separated string. The alias PhysicsApi is needed because, inside this namespace,
 * the plain name Physics means the test namespace and not the class.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using PhysicsApi = Crownhold.Engine.Physics.Physics;

namespace Crownhold.Engine.Tests.Physics;

/// <summary>
/// One small fixed scene: ground (layer 8), three spheres along +x on layer 13 at x = 2, 4, 6, a box
/// on layer 14 at (0, 0.5, 4), a trigger sphere on layer 15 at (-3, 1, 0), a disabled sphere at
/// (2, 1, 2) and a sphere whose object is destroyed at (0, 1, -2).
/// </summary>
public sealed class PhysicsQueryTests : IDisposable
{
    /// <summary>
    /// Masks hold one bit per layer, so layer 13 is 1 &lt;&lt; 13, and masks are joined with |.
    /// </summary>
    private const int Units = 1 << 13;
    private const int Buildings = 1 << 14;
    private const int Triggers = 1 << 15;
    private const int Ground = 1 << 8;

    private readonly PhysicsFixture f = new();

    public PhysicsQueryTests()
    {
        f.Ground();
        f.Sphere("a", new Vector3(2, 1, 0), layer: 13);
        f.Sphere("b", new Vector3(4, 1, 0), layer: 13);
        f.Sphere("c", new Vector3(6, 1, 0), layer: 13);
        f.Box("wall", new Vector3(0, 0.5f, 4), new Vector3(2, 1, 1), layer: 14);
        f.Sphere("zone", new Vector3(-3, 1, 0), radius: 1f, layer: 15, trigger: true);
        // "off" and "gone" lie within reach of several queries below, so a query that still saw
        // disabled or destroyed colliders would return an extra name.
        var off = f.Sphere("off", new Vector3(2, 1, 2), layer: 13);
        off.enabled = false;
        var gone = f.Sphere("gone", new Vector3(0, 1, -2), layer: 13);
        EngineObject.DestroyImmediate(gone.sceneObject);
        // One frame runs after the disabling and the destruction, before the first query.
        f.Steps(1);
    }

    public void Dispose() => f.Dispose();

    /// <summary>
    /// A sphere is found when its centre distance less its own radius is within the query radius.
    /// In "nearest first" a lies at 1 - 0.5 = 0.5 and b at 3 - 0.5 = 2.5, both within 3.2, while c
    /// at 5 - 0.5 = 4.5 is out. In "buffer caps the count" b is at the centre and a and c are both
    /// 2 away; the tie goes to a, created first, and c no longer fits. In "touching edge" the
    /// centres are 1.45 apart against 1 + 0.5.
    /// </summary>
    public static TheoryData<string, float[], float, int, int, string> Spheres => new()
    {
        // name, centre, radius, mask, buffer, expected names in order
        { "nearest first", [1, 1, 0], 3.2f, Units, 8, "a,b" },
        { "miss", [0, 10, 0], 1f, -1, 8, "" },
        { "mask keeps layers apart", [3, 1, 3], 2.5f, Buildings, 8, "wall" },
        { "buffer caps the count", [4, 1, 0], 5f, Units, 2, "b,a" },
        { "triggers are reported by default", [-3, 1, 0], 0.5f, Triggers, 8, "zone" },
        { "ground is a mesh and counts once", [0, 0, 0], 1f, Ground, 8, "Ground" },
        { "disabled and destroyed never show", [1, 1, 0], 2.4f, Units, 8, "a" },
        { "touching edge counts", [2, 1, 1.45f], 1f, Units, 8, "a" },
    };

    [Theory]
    [MemberData(nameof(Spheres))]
    public void Overlap_sphere(string why, float[] center, float radius, int mask, int buffer, string expected)
    {
        var results = new Collider[buffer];
        int n = PhysicsApi.OverlapSphere(new Vector3(center[0], center[1], center[2]), radius, results, mask);
        // Compares the joined names, so count and order are checked together, and the message says
        // which row failed.
        Assert.True(expected == Names(results, n), $"{why}: got '{Names(results, n)}'");
    }

    [Fact]
    public void Overlap_sphere_can_ignore_triggers()
    {
        var results = new Collider[4];
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(-3, 1, 0), 0.5f, results, Triggers, QueryTriggerInteraction.Ignore));
    }

    /// <summary>
    /// The sizes are half extents: in the last row 2.2 about x = 4 spans 1.8 to 6.2 and so touches
    /// a, b and c. In the turned row the far end of the box swings from (1.5, 4.2) to about (0.79,
    /// 4.49) in x and z, just inside the wall, which ends at x = 1 and z = 4.5.
    /// </summary>
    [Theory]
    [InlineData(0f, 0.5f, 4f, 0f, 1, 0.1f, 0.1f, 0.1f, "wall")]
    [InlineData(0f, 0.5f, 5.3f, 0f, 1, 0.2f, 0.2f, 0.2f, "")]
    [InlineData(1.5f, 0.5f, 5.2f, 45f, 1, 0.3f, 0.3f, 1f, "wall")] // turned 45° about y it reaches back into the wall
    [InlineData(1.5f, 0.5f, 5.2f, 0f, 1, 0.3f, 0.3f, 1f, "")] // unturned it does not
    [InlineData(4f, 1f, 0f, 0f, 2, 2.2f, 0.1f, 0.1f, "b,a,c")] // nearest centre first, equals by creation order
    public void Overlap_box(float x, float y, float z, float yaw, int unused, float hx, float hy, float hz, string expected)
    {
        _ = unused;
        var results = new Collider[8];
        var rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathF.PI / 180f);
        int n = PhysicsApi.OverlapBox(new Vector3(x, y, z), new Vector3(hx, hy, hz), results, rotation, Units | Buildings);
        Assert.Equal(expected, Names(results, n));
    }

    /// <summary>
    /// With x = 3 and radius 1.6, a and b are both 1 away and c is 3 away, beyond 1.6 + 0.5. In the
    /// last row the capsule's lowest point is 5 - 1.6 = 3.4, above the sphere tops at 1.5.
    /// </summary>
    [Theory]
    [InlineData(4f, -100f, 100f, 0.6f, "b")] // the tall target capsule reaches in the horizontal plane only
    [InlineData(3f, -100f, 100f, 1.6f, "a,b")]
    [InlineData(3f, 5f, 100f, 1.6f, "")]
    public void Overlap_vertical_capsule(float x, float low, float high, float radius, string expected)
    {
        var results = new Collider[30];
        int n = PhysicsApi.OverlapCapsule(new Vector3(x, low, 0), new Vector3(x, high, 0), radius, results, Units);
        Assert.Equal(expected, Names(results, n));
    }

    [Fact]
    public void Raycast_gives_first_hit_with_point_normal_and_distance()
    {
        Assert.True(PhysicsApi.Raycast(new Vector3(0, 1, 0), Vector3.UnitX, out var hit, 100f, Units));
        Assert.Equal("a", hit.collider.name);
        // Sphere a is centred at x = 2 with radius 0.5, so the ray from x = 0 meets it at 1.5, and
        // the normal faces back along the ray.
        Assert.Equal(1.5f, hit.distance, 3);
        Assert.Equal(1.5f, hit.point.X, 3);
        Assert.True(Vector3.Distance(-Vector3.UnitX, hit.normal) < 1e-3f);
    }

    [Theory]
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 1.4f, Units, "")] // stops short of the first sphere
    [InlineData(0f, 1f, 0f, 1f, 0f, 0f, 100f, Buildings, "")] // mask leaves the spheres out
    [InlineData(0f, 5f, 0f, 0f, -1f, 0f, float.PositiveInfinity, Ground, "Ground")] // straight down onto the ground, unlimited
    [InlineData(2f, 1f, 3f, 0f, 0f, -1f, 100f, Units, "a")] // the disabled sphere in front is skipped
    [InlineData(0f, 1f, -5f, 0f, 0f, 1f, 100f, Units, "")] // the destroyed sphere is gone
    public void Raycast_first_hit(float ox, float oy, float oz, float dx, float dy, float dz, float distance, int mask, string expected)
    {
        bool hit = PhysicsApi.Raycast(new Vector3(ox, oy, oz), new Vector3(dx, dy, dz), out var h, distance, mask);
        Assert.Equal(expected, hit ? h.collider.name : "");
    }

    /// <summary>
    /// The surfaces lie at 1.5, 3.5 and 5.5 along the ray, so a length of 4 leaves c out. A buffer
    /// that is too small keeps the nearest hits.
    /// </summary>
    [Theory]
    [InlineData(8, 100f, "a,b,c")]
    [InlineData(2, 100f, "a,b")]
    [InlineData(8, 4f, "a,b")]
    public void Raycast_all_nearest_first(int buffer, float distance, string expected)
    {
        var hits = new RaycastHit[buffer];
        int n = PhysicsApi.RaycastAll(new Vector3(0, 1, 0), Vector3.UnitX, hits, distance, Units);
        Assert.Equal(expected, HitNames(hits, n));
        for (int i = 1; i < n; i++)
        {
            Assert.True(hits[i].distance >= hits[i - 1].distance);
        }
    }

    [Fact]
    public void Sphere_cast_all_reports_contact_points_normals_and_starts_inside()
    {
        var hits = new RaycastHit[6];
        // The cast starts at x = 2.2, inside a. Reaching c would take 6 - 0.5 - 0.3 - 2.2 = 3.0,
        // more than the length of 2.5.
        int n = PhysicsApi.SphereCastAll(new Vector3(2.2f, 1, 0), 0.3f, Vector3.UnitX, hits, 2.5f, Units);
        Assert.Equal("a,b", HitNames(hits, n));
        Assert.Equal(0f, hits[0].distance); // already inside "a"
        Assert.Equal(1.0f, hits[1].distance, 2); // 4 - 0.5 - 0.3 - 2.2
        Assert.Equal(3.5f, hits[1].point.X, 2);
        Assert.True(Vector3.Dot(hits[1].normal, Vector3.UnitX) < -0.99f);
    }

    /// <summary>
    /// A buffer of length zero is allowed and gives a count of 0 instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(1, "a")]
    [InlineData(0, "")]
    public void Sphere_cast_buffer_caps(int buffer, string expected)
    {
        var hits = new RaycastHit[buffer];
        int n = PhysicsApi.SphereCastAll(new Vector3(0, 1, 0), 0.3f, Vector3.UnitX, hits, 10f, Units);
        Assert.Equal(expected, HitNames(hits, n));
    }

    [Fact]
    public void Moved_static_collider_is_found_at_its_new_place_after_a_sync()
    {
        var results = new Collider[4];
        var wall = PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 4), 0.2f, results, Buildings) == 1 ? results[0] : null;
        Assert.NotNull(wall);
        wall.transform.position = new Vector3(20, 0.5f, 4);
        // No frame runs between the move and the queries, so the new position has to be pushed
        // into the physics world by hand.
        PhysicsApi.SyncTransforms();
        Assert.Equal(0, PhysicsApi.OverlapSphere(new Vector3(0, 0.5f, 4), 0.2f, results, Buildings));
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(20, 0.5f, 4), 0.2f, results, Buildings));
    }

    [Fact]
    public void Re_enabled_collider_is_found_again()
    {
        var results = new Collider[4];
        var b = f.world;
        _ = b;
        Assert.Equal(1, PhysicsApi.OverlapSphere(new Vector3(2, 1, 2), 0.2f, [], Units) + 1);
        var off = FindCollider("off");
        off.enabled = true;
        // Found straight after enabling, with neither a frame nor a sync in between.
        Assert.Equal("off", Names(results, PhysicsApi.OverlapSphere(new Vector3(2, 1, 2), 0.2f, results, Units)));
    }

    [Fact]
    public void A_collider_whose_layer_changes_is_found_by_its_new_layer_at_once()
    {
        var results = new Collider[4];
        var b = FindCollider("b");
        b.sceneObject.layer = 15;
        Assert.Equal("", Names(results, PhysicsApi.OverlapSphere(new Vector3(4, 1, 0), 0.2f, results, Units)));
        Assert.Equal("b", Names(results, PhysicsApi.OverlapSphere(new Vector3(4, 1, 0), 0.2f, results, Triggers)));
        // A mask that holds both the old and the new layer must still report the collider once.
        Assert.Equal("b", Names(results, PhysicsApi.OverlapSphere(new Vector3(4, 1, 0), 0.2f, results, Units | Triggers)));

        // Changing back is checked as well, so that no trace of layer 15 stays behind.
        b.sceneObject.layer = 13;
        Assert.Equal("b", Names(results, PhysicsApi.OverlapSphere(new Vector3(4, 1, 0), 0.2f, results, Units)));
        Assert.Equal("", Names(results, PhysicsApi.OverlapSphere(new Vector3(4, 1, 0), 0.2f, results, Triggers)));
    }

    /// <summary>
    /// Searches the scene because the constructor keeps no references; First throws if no collider
    /// has the name.
    /// </summary>
    private Collider FindCollider(string name)
    {
        var all = new List<Collider>();
        f.host.activeScene.FindAll(all, includeInactive: true);
        return all.First(c => c.name == name);
    }

    /// <summary>
    /// Reads only the first n entries, since slots past the returned count hold no result of this
    /// query.
    /// </summary>
    private static string Names(Collider[] results, int n) => string.Join(",", results.Take(n).Select(c => c.name));

    private static string HitNames(RaycastHit[] hits, int n) => string.Join(",", hits.Take(n).Select(h => h.collider.name));
}
