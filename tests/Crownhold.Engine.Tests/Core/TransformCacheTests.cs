/*
 * Checks cached transform state against an independent calculation. The theory plays a script of
 * reads and writes on a small tree; after each step it compares every node's world matrix with
 * FromScratch and its version with a snapshot taken before the step. The other two tests cover
 * writes that change no value and the hasChanged flag. All of them start from the poses set in the
 * constructor and find nodes by name.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Core;

/// <summary>
/// The cached world pose and the version under write sequences that leave parts of a tree dirty:
/// marking stops at nodes already marked, so a read in between must never leave a stale cache below.
/// Tree: root / a / b / c, with d a second child of a and e a separate root.
/// </summary>
public sealed class TransformCacheTests : IDisposable
{
    private readonly GameHost host = new();
    /// <summary>
    /// Keyed by object name. The step scripts use these keys, so a name that is not in the tree
    /// throws when it is looked up.
    /// </summary>
    private readonly Dictionary<string, Transform> nodes = [];

    public TransformCacheTests()
    {
        host.NewScene();
        var root = new SceneObject("root");
        var a = new SceneObject("a", root);
        var b = new SceneObject("b", a);
        var c = new SceneObject("c", b);
        var d = new SceneObject("d", a);
        var e = new SceneObject("e");
        foreach (var o in new[] { root, a, b, c, d, e })
        {
            nodes[o.name] = o.transform;
            // Gives the nodes distinct offsets, such as (4, 1, 17) for root and (1, 1, 1) for b.
            // With the rotation below, a missing or misordered parent shows up in the world
            // matrix.
            o.transform.localPosition = new Vector3(o.name.Length, 1, o.name[0] - 'a');
            o.transform.localRotation = Quaternion.CreateFromYawPitchRoll(0.3f, 0.1f, 0f);
        }
    }

    public void Dispose() => host.Dispose();

    // Steps: "read X" reads X's world pose; "move X", "turn X", "grow X" write X's local position,
    // rotation or scale; "place X" and "face X" write its world position or rotation; "pose X" writes
    // X and its child as an animated pose does (one stamp); "keep X Y" / "drop X Y" re-parent X under Y
    // keeping its world pose or its local values ("-" is no parent).
    [Theory]
    [InlineData("read c; move a; read b; move root; read c")]
    [InlineData("read c; move b; move a; read d")]
    [InlineData("read c; turn root; read a; turn a; read c")]
    [InlineData("read c; move c; read c; move a; read c")]
    [InlineData("read d; grow a; read b; place c; read d")]
    [InlineData("read c; move a; read b; keep b e; read c; move e; read c")]
    [InlineData("read c; drop b -; read c; move root; drop b d; read c")]
    [InlineData("read c; face b; read root; move a; read b; grow root")]
    [InlineData("read c; pose a; read a; pose b; move root; read c")]
    [InlineData("read c; keep c e; move a; read a; drop c b; read c")]
    [InlineData("read c; keep b e; read c; move e; read c")]
    [InlineData("read c; drop b d; read c")]
    public void A_cached_world_pose_is_never_stale_and_versions_grow_below_every_write(string steps)
    {
        foreach (var step in steps.Split(';', StringSplitOptions.TrimEntries))
        {
            var words = step.Split(' ');
            var t = nodes[words[1]];
            // Copies the version numbers before the step, so growth is measured per step and not
            // over the whole script.
            var before = nodes.ToDictionary(n => n.Key, n => n.Value.version);
            bool writes = words[0] != "read";
            switch (words[0])
            {
                case "read":
                    // The value is discarded; the getter is called only so that the world matrix
                    // gets evaluated.
                    _ = t.localToWorldMatrix;
                    break;
                case "move":
                    // The offset is not zero, so the write really changes the pose and the version
                    // has to grow.
                    t.localPosition += new Vector3(0.5f, -0.25f, 1f);
                    break;
                case "turn":
                    t.localRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f);
                    break;
                case "grow":
                    t.localScale *= 1.5f;
                    break;
                case "place":
                    t.position = new Vector3(3, 2, 1);
                    break;
                case "face":
                    t.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.4f);
                    break;
                case "pose":
                    // One stamp is taken and passed to the writes of both the node and its child,
                    // so a child that is already marked by its parent's write is written again
                    // under the same stamp.
                    long stamp = Transform.NextChangeStamp();
                    t.SetLocalRotation(t.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitZ, 0.2f), stamp);
                    t.SetLocalPosition(t.localPosition + Vector3.UnitY, stamp);
                    if (t.childCount > 0)
                    {
                        // Children are in creation order, so "pose a" scales b, not d, and "pose
                        // b" scales c.
                        t.GetChild(0).SetLocalScale(new Vector3(1, 2, 1), stamp);
                    }

                    break;
                case "keep":
                case "drop":
                    // Only "keep" passes true, which preserves the world pose. With "drop" the
                    // local values stay and the world pose follows the new parent.
                    t.SetParent(words[2] == "-" ? null : nodes[words[2]], words[0] == "keep");
                    break;
                default:
                    throw new ArgumentException(step);
            }

            foreach (var (name, node) in nodes)
            {
                var fresh = FromScratch(node);
                Assert.True(Close(fresh, node.localToWorldMatrix), $"after '{step}' {name}'s world matrix is stale");
                // The node itself counts as below itself here, since its own version must grow
                // too. For "move b", b and c must grow while root, a, d and e keep their versions.
                // "keep b e" must also raise b and c, although their world poses stay the same.
                // Read steps take the other branch, so evaluating a matrix must not touch a
                // version.
                bool below = node.IsChildOf(t);
                if (writes && below)
                {
                    Assert.True(node.version > before[name], $"after '{step}' {name}'s version did not grow");
                }
                else
                {
                    Assert.Equal(before[name], node.version);
                }
            }
        }
    }

    [Fact]
    public void A_pose_that_writes_the_values_a_bone_holds_changes_nothing()
    {
        var b = nodes["b"];
        var c = nodes["c"];
        _ = c.localToWorldMatrix;
        long before = c.version;
        long stamp = Transform.NextChangeStamp();
        // All three setters get the value already held, together with a new stamp. The stamp alone
        // must not count as a change, or c's version would grow.
        b.SetLocalPosition(b.localPosition, stamp);
        b.SetLocalRotation(b.localRotation, stamp);
        b.SetLocalScale(b.localScale, stamp);
        Assert.Equal(before, c.version);

        // The counterpart with a real change: the same setter must now reach the child's version
        // and matrix, which shows that the equality above does not come from setters that do
        // nothing.
        b.SetLocalRotation(b.localRotation * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.1f), Transform.NextChangeStamp());
        Assert.True(c.version > before);
        Assert.True(Close(FromScratch(c), c.localToWorldMatrix));
    }

    [Fact]
    public void Has_changed_follows_writes_of_the_transform_and_its_ancestors_until_cleared()
    {
        var c = nodes["c"];
        // Cleared first because the constructor has already written to this transform and its
        // ancestors.
        c.hasChanged = false;
        Assert.False(c.hasChanged);
        // e is a separate root, so its write must not reach c. The write to root below must,
        // through a and b.
        nodes["e"].localPosition = Vector3.One;
        Assert.False(c.hasChanged);
        nodes["root"].localPosition = Vector3.One;
        Assert.True(c.hasChanged);
        c.hasChanged = false;
        Assert.False(c.hasChanged);
        c.hasChanged = true;
        Assert.True(c.hasChanged);
    }

    /// <summary>
    /// Builds the world matrix from local values and parent links only, so it does not depend on
    /// the cache under test. System.Numerics uses row vectors, so factors apply left to right:
    /// scale, rotation, translation, then the parent's matrix. The recursion ends at a node without
    /// a parent.
    /// </summary>
    private static Matrix4x4 FromScratch(Transform t)
    {
        var m = Matrix4x4.CreateScale(t.localScale) * Matrix4x4.CreateFromQuaternion(t.localRotation) * Matrix4x4.CreateTranslation(t.localPosition);
        return t.parent is null ? m : m * FromScratch(t.parent);
    }

    /// <summary>
    /// Compares element by element with an absolute tolerance, because the cached and the
    /// recomputed matrix may round differently.
    /// </summary>
    private static bool Close(Matrix4x4 x, Matrix4x4 y)
    {
        for (int r = 0; r < 4; r++)
        {
            for (int c = 0; c < 4; c++)
            {
                if (MathF.Abs(x[r, c] - y[r, c]) > 1e-4f)
                {
                    return false;
                }
            }
        }

        return true;
    }
}
