using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;

namespace Crownhold.Game.Units;

/// <summary>Shared spatial queries.</summary>
public static class Queries
{
    /// <summary>Half the height of the search capsule: the search ignores heights.</summary>
    public const float SearchHalfHeight = 100f;

    /// <summary>
    /// The nearest live <typeparamref name="T"/> whose collider lies within a horizontal circle of
    /// <paramref name="radius"/> around the origin (any height), by 3D distance to the collider's
    /// object; at most as many colliders as the buffer holds are considered, in query order.
    /// </summary>
    public static T? GetClosestTarget<T>(Collider[] buffer, Vector3 origin, float radius, LayerMask mask)
        where T : class, ITargetable
    {
        var up = new Vector3(0f, SearchHalfHeight, 0f);
        int count = Physics.OverlapCapsule(origin + up, origin - up, radius, buffer, mask);
        T? best = null;
        float bestDistance = float.PositiveInfinity;
        for (int i = 0; i < count && i < buffer.Length; i++)
        {
            var collider = buffer[i];
            if (collider is null)
            {
                continue;
            }

            float d = Vector3.Distance(origin, collider.transform.position);
            if (d < bestDistance && collider.GetComponent<T>() is { IsAlive: true } candidate)
            {
                best = candidate;
                bestDistance = d;
            }
        }

        return best;
    }
}
