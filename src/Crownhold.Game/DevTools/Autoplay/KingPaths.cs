using System.Numerics;
using Crownhold.Game.Buildings;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>Where the king stands to build and how he walks round the castle (the computer player's and the tests' drivers share these).</summary>
public static class KingPaths
{
    /// <summary>Where in the upgrade area the king stands with the area shown (just inside the building's trigger).</summary>
    public static Vector3 StandPoint(Building site)
    {
        var area = site.upgradeArea!.transform.position;
        var trigger = site.buildingTrigger!;
        var toTrigger = Flat(trigger.transform.position - area);
        float distance = toTrigger.Length();
        float inward = Math.Clamp(distance - (trigger.radius - 0.6f), 0f, site.upgradeArea.size.Z - 0.3f);
        return distance > 0f ? area + (toTrigger / distance * inward) : area;
    }

    /// <summary>The stick towards a goal, bent round the castle when it stands in the way.</summary>
    public static Vector2 AroundCastle(Vector3 from, Vector2 gap)
    {
        var direction = Vector2.Normalize(gap);
        if (Castle.Instance is not { } castle)
        {
            return direction;
        }

        var c = Flat(castle.transform.position - from);
        var toCastle = new Vector2(c.X, c.Z);
        float ahead = Vector2.Dot(toCastle, direction);
        float aside = MathF.Abs((toCastle.X * direction.Y) - (toCastle.Y * direction.X));
        if (ahead <= 0f || ahead > gap.Length() || aside > 8f)
        {
            return direction;
        }

        var tangent = new Vector2(-toCastle.Y, toCastle.X);
        tangent = Vector2.Normalize(Vector2.Dot(tangent, direction) >= 0f ? tangent : -tangent);
        return toCastle.Length() < 8.5f ? tangent : Vector2.Normalize(direction + tangent);
    }

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
