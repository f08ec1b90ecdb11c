using Crownhold.Engine.Core;

namespace Crownhold.Engine.Physics;

public sealed partial class PhysicsWorld
{
    private static readonly Comparison<ColliderPair> byPairKey = static (a, b) => a.key.CompareTo(b.key);

    /// <summary>Appends the pair, lower collider id first, growing the array when it is full.</summary>
    private static void AppendPair(ref ColliderPair[] pairs, ref int count, Collider x, Collider y)
    {
        if (count == pairs.Length)
        {
            Array.Resize(ref pairs, count * 2);
        }

        var (low, high) = x.id < y.id ? (x, y) : (y, x);
        pairs[count++] = new ColliderPair { key = ((long)low.id << 32) | (uint)high.id, a = low, b = high };
    }

    /// <summary>Sorts the pairs by key and drops repeats (a pair found from both of its sides counts once); returns how many are left.</summary>
    private static int SortUnique(Span<ColliderPair> pairs)
    {
        pairs.Sort(byPairKey);
        int w = 0;
        for (int r = 0; r < pairs.Length; r++)
        {
            if (w == 0 || pairs[w - 1].key != pairs[r].key)
            {
                pairs[w++] = pairs[r];
            }
        }

        return w;
    }

    /// <summary>Tells both sides of the pair.</summary>
    private static void Raise(in ColliderPair pair, PairEvent kind)
    {
        Send(pair.a, pair.b, kind);
        Send(pair.b, pair.a, kind);
    }

    /// <summary>Calls the callback on every live component of the collider's object (disabled ones too, as with any physics message).</summary>
    private static void Send(Collider self, Collider other, PairEvent kind)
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
                switch (kind)
                {
                    case PairEvent.CollisionEnter:
                        c.OnCollisionEnter(other);
                        break;
                    case PairEvent.CollisionExit:
                        c.OnCollisionExit(other);
                        break;
                    case PairEvent.TriggerEnter:
                        c.OnTriggerEnter(other);
                        break;
                    case PairEvent.TriggerStay:
                        c.OnTriggerStay(other);
                        break;
                    default:
                        c.OnTriggerExit(other);
                        break;
                }
            }
            catch (Exception e)
            {
                string what = kind is PairEvent.CollisionEnter or PairEvent.CollisionExit ? "collision" : "trigger";
                Log.Error($"{c.GetType().Name} on '{obj.name}' failed in a {what} callback: {e}");
            }
        }
    }

    private enum PairEvent
    {
        CollisionEnter,
        CollisionExit,
        TriggerEnter,
        TriggerStay,
        TriggerExit,
    }

    /// <summary>Two colliders touching or overlapping, keyed by their ids (lower id in the high half).</summary>
    private struct ColliderPair
    {
        public long key;
        public Collider a;
        public Collider b;
    }
}
