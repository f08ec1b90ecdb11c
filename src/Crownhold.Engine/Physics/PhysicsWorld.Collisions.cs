using Crownhold.Engine.Core;
using Jitter2.Dynamics;

namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    // The touching pairs of the last step and of this one, sorted by key, swapped every step.
    private CollisionPair[] previousContacts = new CollisionPair[64];
    private CollisionPair[] currentContacts = new CollisionPair[64];
    private int previousContactCount;
    private int currentContactCount;

    private static readonly Comparison<CollisionPair> byContactKey = static (a, b) => a.key.CompareTo(b.key);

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

        var current = currentContacts.AsSpan(0, currentContactCount);
        current.Sort(byContactKey);
        currentContactCount = Dedupe(current);
        current = currentContacts.AsSpan(0, currentContactCount);
        var before = previousContacts.AsSpan(0, previousContactCount);

        int p = 0, n = 0;
        while (p < before.Length || n < current.Length)
        {
            if (n >= current.Length || (p < before.Length && before[p].key < current[n].key))
            {
                SendCollision(before[p].a, before[p].b, entered: false);
                SendCollision(before[p].b, before[p].a, entered: false);
                p++;
            }
            else if (p >= before.Length || current[n].key < before[p].key)
            {
                SendCollision(current[n].a, current[n].b, entered: true);
                SendCollision(current[n].b, current[n].a, entered: true);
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

    private void AddContact(Collider x, Collider y)
    {
        if (currentContactCount == currentContacts.Length)
        {
            Array.Resize(ref currentContacts, currentContactCount * 2);
        }

        var (low, high) = x.id < y.id ? (x, y) : (y, x);
        currentContacts[currentContactCount++] = new CollisionPair { key = ((long)low.id << 32) | (uint)high.id, a = low, b = high };
    }

    /// <summary>A pair met through both of its bodies' contact lists counts once.</summary>
    private static int Dedupe(Span<CollisionPair> sorted)
    {
        int w = 0;
        for (int r = 0; r < sorted.Length; r++)
        {
            if (w == 0 || sorted[w - 1].key != sorted[r].key)
            {
                sorted[w++] = sorted[r];
            }
        }

        return w;
    }

    /// <summary>Calls the callback on every live component of the collider's object.</summary>
    private static void SendCollision(Collider self, Collider other, bool entered)
    {
        var obj = self.sceneObject;
        if (obj is null || obj.IsDestroyed)
        {
            return;
        }

        var list = obj.Components;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (c.IsDestroyed)
            {
                continue;
            }

            try
            {
                if (entered)
                {
                    c.OnCollisionEnter(other);
                }
                else
                {
                    c.OnCollisionExit(other);
                }
            }
            catch (Exception e)
            {
                Log.Error($"{c.GetType().Name} on '{obj.name}' failed in a collision callback: {e}");
            }
        }
    }

    private struct CollisionPair
    {
        public long key;
        public Collider a;
        public Collider b;
    }
}
