/*
 * Pins down the conventions of Rotations and Transform with poses small enough to work out by
 * hand. The rotation tests need no objects; the rest build short hierarchies in the scene opened
 * by the constructor and read back poses, root lists, paths and sibling order. Vector results go
 * through Near, which allows for rounding. The last test measures allocations instead of values,
 * so it runs its work once before the run that counts.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Mathematics;

namespace Crownhold.Engine.Tests.Core;

public sealed class TransformTests : IDisposable
{
    private readonly GameHost host = new();

    public TransformTests() => host.NewScene();

    public void Dispose() => host.Dispose();

    /// <summary>
    /// The comparison is strict, and a NaN distance also fails it, because comparing with NaN gives
    /// false.
    /// </summary>
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(0f, 90f, 0f, 1f, 0f, 0f)]   // a turn about y takes +z to +x
    [InlineData(90f, 0f, 0f, 0f, -1f, 0f)]  // a turn about x takes +z down
    [InlineData(0f, 180f, 0f, 0f, 0f, -1f)]
    [InlineData(0f, 0f, 90f, 0f, 0f, 1f)]   // roll keeps the forward axis
    public void Euler_angles_turn_forward_as_the_world_convention_says(float x, float y, float z, float fx, float fy, float fz) =>
        Near(new Vector3(fx, fy, fz), Vector3.Transform(Vector3.UnitZ, Rotations.Euler(x, y, z)));

    [Fact]
    public void Euler_angles_apply_z_then_x_then_y_and_read_back()
    {
        var q = Rotations.Euler(30f, 45f, 60f);
        // A quaternion product applies its right factor first, so this reads from right to left:
        // z, then x, then y.
        var composed = Rotations.Euler(0f, 45f, 0f) * Rotations.Euler(30f, 0f, 0f) * Rotations.Euler(0f, 0f, 60f);
        Assert.True(Rotations.Angle(q, composed) < 1e-3f);
        // The x angle of 30 is well away from 90, where y and z turns merge and the angles could
        // not be read back uniquely. The tolerance is looser because the values are in degrees.
        Near(new Vector3(30f, 45f, 60f), Rotations.ToEuler(q), 1e-2f);
    }

    [Fact]
    public void Look_rotation_points_forward_along_the_direction_with_y_up()
    {
        var dir = Vector3.Normalize(new Vector3(1, 0.5f, -2));
        var q = Rotations.LookRotation(dir);
        Near(dir, Vector3.Transform(Vector3.UnitZ, q));
        // Forward alone leaves the roll open. An upward y axis and a level right axis settle it.
        Assert.True(Vector3.Transform(Vector3.UnitY, q).Y > 0f);
        Assert.Equal(0f, Vector3.Transform(Vector3.UnitX, q).Y, 1e-5f); // right stays level
    }

    [Fact]
    public void World_pose_combines_parents_and_local_pose()
    {
        var parent = new SceneObject("parent").transform;
        parent.position = new Vector3(10, 0, 0);
        parent.rotation = Rotations.Euler(0, 90, 0);
        parent.localScale = new Vector3(2f);
        var child = new SceneObject("child", parent.sceneObject).transform;
        child.localPosition = new Vector3(0, 0, 1);

        // The local (0, 0, 1) is scaled to (0, 0, 2), turned to (2, 0, 0) and moved by the
        // parent's (10, 0, 0), giving (12, 0, 0).
        Near(new Vector3(12, 0, 0), child.position);
        Near(Vector3.UnitX, child.forward);
        child.position = new Vector3(10, 4, 0);
        // The setter runs the same chain backwards: (10, 4, 0) less (10, 0, 0) is (0, 4, 0), the
        // turn about y leaves it alone, and halving gives (0, 2, 0).
        Near(new Vector3(0, 2, 0), child.localPosition);
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose_or_the_local_values_as_asked()
    {
        var a = new SceneObject("a").transform;
        // The new parent is both moved and turned, so keeping the world pose and keeping the local
        // values give different results.
        a.position = new Vector3(5, 0, 0);
        a.rotation = Rotations.Euler(0, 90, 0);
        var kept = new SceneObject("kept").transform;
        kept.position = new Vector3(1, 2, 3);
        var local = new SceneObject("local").transform;
        local.position = new Vector3(1, 2, 3);

        kept.SetParent(a, keepWorld: true);
        local.SetParent(a, keepWorld: false);

        Near(new Vector3(1, 2, 3), kept.position);
        Near(new Vector3(1, 2, 3), local.localPosition);
        // Keeping local (1, 2, 3) puts the object at world (8, 2, -1): the turn gives (3, 2, -1)
        // and the parent adds 5 to x.
        Near(a.TransformPoint(new Vector3(1, 2, 3)), local.position);
        // The scene's root list has to follow the parent: the object leaves it when parented and
        // returns when detached.
        Assert.DoesNotContain(kept.sceneObject, host.activeScene.RootObjects);
        kept.SetParent(null, keepWorld: true);
        Near(new Vector3(1, 2, 3), kept.position);
        Assert.Contains(kept.sceneObject, host.activeScene.RootObjects);
    }

    /// <summary>
    /// Accepting this would make a loop in which a is its own ancestor. Assert.Throws wants exactly
    /// this exception type, not a derived one.
    /// </summary>
    [Fact]
    public void Parenting_under_a_descendant_is_refused() =>
        Assert.Throws<InvalidOperationException>(() =>
        {
            var a = new SceneObject("a");
            var b = new SceneObject("b", a);
            a.transform.SetParent(b.transform);
        });

    [Fact]
    public void Point_transforms_round_trip_through_rotated_and_unevenly_scaled_parents()
    {
        var root = new SceneObject("root").transform;
        root.position = new Vector3(1, 2, 3);
        root.rotation = Rotations.Euler(20, 40, 10);
        // An uneven scale above a rotated child shears the child's space, so the inverse has to
        // undo the whole chain and cannot simply divide by a combined scale.
        root.localScale = new Vector3(1, 3, 0.5f);
        var child = new SceneObject("child", root.sceneObject).transform;
        child.localRotation = Rotations.Euler(0, 35, 15);
        child.localScale = new Vector3(2, 1, 1);
        var p = new Vector3(0.3f, -1.2f, 2.5f);

        Near(p, child.InverseTransformPoint(child.TransformPoint(p)));
        Near(p, root.InverseTransformPoint(root.TransformPoint(p)));
        child.position = new Vector3(4, 5, 6);
        Near(new Vector3(4, 5, 6), child.position);
    }

    [Fact]
    public void Find_by_path_and_sibling_order()
    {
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", root);
        var deep = new SceneObject("deep", b);
        var c = new SceneObject("c", root);

        // Transform.Find takes a path relative to the transform, without its own name, while the
        // scene's FindPath starts with the root object's name.
        Assert.Same(deep.transform, root.transform.Find("b/deep"));
        Assert.Null(root.transform.Find("a/deep"));
        Assert.Same(deep, host.activeScene.FindPath("root/b/deep"));
        // The order goes from a, b, c to b, c, a, and moving c to index 0 then gives c, b, a.
        a.transform.SetAsLastSibling();
        Assert.Equal(["b", "c", "a"], root.transform.Children.Select(t => t.name));
        c.transform.SetSiblingIndex(0);
        Assert.Equal(["c", "b", "a"], root.transform.Children.Select(t => t.name));
        Assert.Equal(2, a.transform.GetSiblingIndex());
    }

    [Fact]
    public void Searching_and_toggling_a_hierarchy_allocates_nothing()
    {
        var root = new SceneObject("root");
        var arm = new SceneObject("arm", root);
        _ = new SceneObject("hand", arm);
        new SceneObject("leg", root).AddComponent<Crownhold.Engine.Rendering.MeshRenderer>();
        // Created outside Walk and reused, so its storage is already large enough in the measured
        // run.
        var found = new List<Crownhold.Engine.Rendering.MeshRenderer>();
        long Walk()
        {
            // Counts this thread only, so tests running in parallel on other threads do not
            // disturb the result.
            long before = GC.GetAllocatedBytesForCurrentThread();
            _ = root.GetComponentInChildren<Crownhold.Engine.Rendering.MeshRenderer>();
            found.Clear();
            root.GetComponentsInChildren(found);
            // Switching off and on again leaves the hierarchy as it was, so both walks do the same
            // work.
            arm.SetActive(false);
            arm.SetActive(true);
            return GC.GetAllocatedBytesForCurrentThread() - before;
        }

        // The first walk absorbs one-time costs such as growing the list; only the second has to
        // allocate nothing.
        Walk();
        Assert.Equal(0, Walk());
        // Shows that the measured search really found the renderer, and that clearing the list
        // kept the first walk's result out.
        Assert.Single(found);
    }
}
