using Crownhold.Engine.Core;
using Jitter2.Collision;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Moved colliders per chunk of pose work handed to a thread, and the fewest worth waking threads for.
    private const int MoveChunk = 64;
    private const int MoveParallelFrom = 256;

    private PendingMove[] moves = new PendingMove[64];
    private int moveCount;
    private MoveJob? moveJob;

    /// <summary>How often a moving collider left its enlarged box and was put back in the tree.</summary>
    internal int treeReinsertions { get; private set; }

    /// <summary>
    /// Brings colliders' own static bodies onto their transforms. Reading the transforms and anything
    /// that rebuilds or re-inserts a body stays on this thread, in collider order; writing a moved
    /// body's pose and its shapes' boxes touches only that collider, so those run on several threads
    /// (on a crowded night nearly every unit's capsule and helmet moves every step). Shapes that left
    /// the box the tree holds for them, and bodies touching another (which take the library's own move),
    /// are re-inserted afterwards, in collider order again; the moves
    /// gathered so far are finished before any other change to the tree, so the tree sees its changes
    /// in the same order as when each collider was handled in turn.
    /// </summary>
    private void SyncColliders()
    {
        moveCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (c.GeometryChanged())
            {
                FinishMoves();
                Unbind(c);
                Bind(c);
                continue;
            }

            if (!c.ownsBody)
            {
                continue;
            }

            // One walk up the ancestors gives the version and, when it moved, the world position too.
            var t = c.transform;
            var world = t.GetLocalToWorld(out long version);
            if (version == c.syncedVersion)
            {
                continue;
            }

            var scale = t.lossyScale;
            if (scale != c.builtScale)
            {
                FinishMoves();
                if (!Resize(c, scale))
                {
                    Unbind(c);
                    Bind(c);
                    continue;
                }
            }

            var position = new System.Numerics.Vector3(world.M41, world.M42, world.M43).ToJ();
            var orientation = t.rotation.ToJ();
            c.syncedVersion = version;
            if (moveCount == moves.Length)
            {
                Array.Resize(ref moves, moveCount * 2);
            }

            moves[moveCount++] = new PendingMove { collider = c, position = position, orientation = orientation };
        }

        FinishMoves();
    }

    /// <summary>Writes the gathered moves (on several threads when there are many), then re-inserts what left its box.</summary>
    private void FinishMoves()
    {
        if (moveCount == 0)
        {
            return;
        }

        moveJob ??= new MoveJob(this);
        ParallelJobs.For(moveCount, MoveChunk, MoveParallelFrom, moveJob);
        for (int i = 0; i < moveCount; i++)
        {
            ref var m = ref moves[i];
            if (m.touching)
            {
                // Touching a body: the library's own move also drops the contact cache and wakes what
                // touches it, so take its full path (with grown boxes).
                Reinsert(m.collider, m.collider.body!, m.position, m.orientation, poseWritten: false, m.moved);
            }
            else if (!m.inside)
            {
                Reinsert(m.collider, m.collider.body!, m.position, m.orientation, poseWritten: true, m.moved);
            }

            m.collider = null!;
        }

        moveCount = 0;
    }

    /// <summary>
    /// Moves a collider's own static body that touches nothing (checked on the worker: the body's
    /// contacts only change in a step or when a body leaves the world, neither of which happens meanwhile). Setting a body's pose makes the physics
    /// library take its shapes out of its tree and put them back; a move that keeps every shape inside
    /// the box the tree holds for it only needs the new pose and the shapes' new boxes. A move out of it
    /// re-inserts the shapes (afterwards, on the main thread) under boxes grown around them and
    /// ahead along the move (see <see cref="FatBox"/>), so the next moves of a walk stay inside. Writes only this collider's body and shapes.
    /// </summary>
    private static bool MoveInsideBox(Collider c, in JVector position, in JQuaternion orientation, ReadOnlySpan<DynamicTree.Node> nodes, out JVector moved)
    {
        ref var data = ref c.body!.Data;
        moved = position - data.Position;
        data.Position = position;
        data.Orientation = orientation;
        bool inside = true;
        foreach (var shape in c.shapes)
        {
            shape.UpdateWorldBoundingBox();
            var box = shape.WorldBoundingBox;
            if (!nodes[((IDynamicTreeProxy)shape).NodePtr].ExpandedBox.Contains(box))
            {
                inside = false;
            }
        }

        return inside;
    }

    private struct PendingMove
    {
        public Collider collider;
        public JVector position;
        public JQuaternion orientation;
        public JVector moved;
        public bool touching;
        public bool inside;
    }

    /// <summary>Writes the poses of a range of the moved colliders' bodies and finds which left their boxes.</summary>
    private sealed class MoveJob(PhysicsWorld owner) : IParallelJob
    {
        public void Run(int begin, int end, int worker)
        {
            var moves = owner.moves;
            var nodes = owner.world.DynamicTree.Nodes;
            for (int i = begin; i < end; i++)
            {
                ref var m = ref moves[i];
                var body = m.collider.body!;
                m.touching = body.Connections.Count > 0;
                if (m.touching)
                {
                    // Left for the main thread (the library's own move), in order.
                    m.moved = m.position - body.Position;
                    continue;
                }

                m.inside = MoveInsideBox(m.collider, m.position, m.orientation, nodes, out m.moved);
            }
        }
    }
}
