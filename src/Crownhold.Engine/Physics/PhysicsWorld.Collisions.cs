using Crownhold.Engine.Core;
using Jitter2.Dynamics;

namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The touching pairs of the last step and of this one, sorted by key, swapped every step.
    private ColliderPair[] previousContacts = new ColliderPair[64];
    private ColliderPair[] currentContacts = new ColliderPair[64];
    private int previousContactCount;
    private int currentContactCount;

    /// <summary>Pairs of solid colliders touching after the last step.</summary>
    public int collisionPairCount => previousContactCount;

    /// <summary>
    /// Collects the pairs of colliders whose shapes Jitter2 holds contact points for (only pairs with
    /// a dynamic body have them), then raises collision exit for pairs that stopped touching (or lost
    /// a side to disabling or destruction) and collision enter for new ones, in collider-id order.
    /// </summary>
    private void UpdateCollisions()
    {
        currentContactCount = 0;
        for (int i = 0; i < bodies.Count; i++)
        {
            var body = bodies[i].jbody;
            if (body is null || body.MotionType != MotionType.Dynamic)
            {
                continue;
            }

            foreach (var arbiter in body.Contacts)
            {
                ref var data = ref arbiter.Handle.Data;
                if (data.UsageMask == 0)
                {
                    continue;
                }

                var a = ColliderOf(arbiter, data.Key.Key1);
                var b = ColliderOf(arbiter, data.Key.Key2);
                if (a is not null && b is not null && a != b)
                {
                    AddContact(a, b);
                }
            }
        }

        currentContactCount = SortUnique(currentContacts.AsSpan(0, currentContactCount));
        var current = currentContacts.AsSpan(0, currentContactCount);
        var before = previousContacts.AsSpan(0, previousContactCount);

        int p = 0, n = 0;
        while (p < before.Length || n < current.Length)
        {
            if (n >= current.Length || (p < before.Length && before[p].key < current[n].key))
            {
                Raise(before[p], PairEvent.CollisionExit);
                p++;
            }
            else if (p >= before.Length || current[n].key < before[p].key)
            {
                Raise(current[n], PairEvent.CollisionEnter);
                n++;
            }
            else
            {
                p++;
                n++;
            }
        }

        (previousContacts, currentContacts) = (currentContacts, previousContacts);
        previousContactCount = currentContactCount;
    }

    /// <summary>The collider of one of the arbiter's shapes, found on either body.</summary>
    private static Collider? ColliderOf(Arbiter arbiter, ulong shapeId) =>
        ColliderOf(arbiter.Body1, shapeId) ?? ColliderOf(arbiter.Body2, shapeId);

    private static Collider? ColliderOf(RigidBody body, ulong shapeId)
    {
        var shapes = body.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (shapes[i].ShapeId == shapeId && shapes[i] is IColliderShape owned)
            {
                return owned.collider;
            }
        }

        return null;
    }

    private void AddContact(Collider x, Collider y) => AppendPair(ref currentContacts, ref currentContactCount, x, y);
}
