using Crownhold.Engine.Core;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // Hot path: the pairs of the last step and of this one, sorted by key, swapped every step.
    private ColliderPair[] previousPairs = new ColliderPair[64];
    private ColliderPair[] currentPairs = new ColliderPair[64];
    private int previousCount;
    private int currentCount;
    private ProxySink triggerSink;

    /// <summary>Trigger pairs overlapping after the last step.</summary>
    public int triggerPairCount => previousCount;

    /// <summary>
    /// Finds every overlapping pair with a trigger in it by testing the trigger shapes against the
    /// tree (static and kinematic pairs too, which the solver never looks at), then raises exit for
    /// pairs that ended (a side moved away, was disabled or destroyed), enter for new ones and stay
    /// for the others, in the order of the pairs' collider ids.
    /// </summary>
    private void UpdateTriggers()
    {
        currentCount = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var t = colliders[i];
            if (t.isTrigger && t.shapes.Count > 0)
            {
                CollectTriggerPairs(t);
            }
        }

        currentCount = SortUnique(currentPairs.AsSpan(0, currentCount));

        // Swap before calling out, so that callbacks which enable or disable colliders do not disturb the walk.
        (previousPairs, currentPairs) = (currentPairs, previousPairs);
        int oldCount = previousCount;
        previousCount = currentCount;
        var now = previousPairs;
        var before = currentPairs;

        int a = 0, b = 0;
        while (a < oldCount || b < currentCount)
        {
            if (b >= currentCount || (a < oldCount && before[a].key < now[b].key))
            {
                Raise(before[a], PairEvent.TriggerExit);
                a++;
            }
            else if (a >= oldCount || now[b].key < before[a].key)
            {
                Raise(now[b], PairEvent.TriggerEnter);
                b++;
            }
            else
            {
                Raise(now[b], PairEvent.TriggerStay);
                a++;
                b++;
            }
        }

        Array.Clear(before, 0, oldCount);
    }

    private void CollectTriggerPairs(Collider trigger)
    {
        var box = trigger.shapes[0].WorldBoundingBox;
        for (int i = 1; i < trigger.shapes.Count; i++)
        {
            var other = trigger.shapes[i].WorldBoundingBox;
            box = JBoundingBox.CreateMerged(box, other);
        }

        triggerSink.count = 0;
        world.DynamicTree.Query(ref triggerSink, in box);
        for (int i = 0; i < triggerSink.count; i++)
        {
            var proxy = triggerSink.items[i];
            triggerSink.items[i] = null!;
            if (proxy is not IColliderShape owned)
            {
                continue;
            }

            var other = owned.collider;
            if (ReferenceEquals(other, trigger) || !other.isRegistered || ReferenceEquals(other.body, trigger.body) ||
                !settings.Collides(trigger.sceneObject.layer, other.sceneObject.layer))
            {
                continue;
            }

            // Two triggers find each other twice; the duplicate goes when the pairs are sorted.
            if (other.isTrigger && other.id < trigger.id && other.shapes.Count > 0)
            {
                continue;
            }

            if (Touches(trigger, (RigidBodyShape)proxy))
            {
                AddPair(trigger, other);
            }
        }
    }

    private static bool Touches(Collider trigger, RigidBodyShape shape)
    {
        var shapeBox = shape.WorldBoundingBox;
        var body = shape.RigidBody;
        var pos = body.Position;
        var rot = body.Orientation;
        for (int i = 0; i < trigger.shapes.Count; i++)
        {
            var own = trigger.shapes[i];
            var ownBox = own.WorldBoundingBox;
            if (JBoundingBox.Disjoint(in ownBox, in shapeBox))
            {
                continue;
            }

            if (own is SphereShape sphere)
            {
                var sphereCenter = own.RigidBody.Position;
                bool touches = SphereTests.Overlaps(in sphereCenter, sphere.Radius, shape, out bool handled);
                if (handled)
                {
                    if (touches)
                    {
                        return true;
                    }

                    continue;
                }
            }

            var ownBody = own.RigidBody;
            var ownPos = ownBody.Position;
            var ownRot = ownBody.Orientation;
            if (NarrowPhase.Overlap(in own, in shape, in ownRot, in rot, in ownPos, in pos))
            {
                return true;
            }
        }

        return false;
    }

    private void AddPair(Collider x, Collider y)
    {
        AppendPair(ref currentPairs, ref currentCount, x, y);

        // Both arrays stay the same length: they swap roles every step.
        if (previousPairs.Length < currentPairs.Length)
        {
            Array.Resize(ref previousPairs, currentPairs.Length);
        }
    }
}
