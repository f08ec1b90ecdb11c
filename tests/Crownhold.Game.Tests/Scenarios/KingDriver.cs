using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.UI;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>Plays the king of a running kingdom through the joystick, as a player's thumb would.</summary>
internal sealed class KingDriver(GameHost host)
{
    public PlayerMovement King => host.activeScene.FindFirst<PlayerMovement>() ?? throw new InvalidOperationException("no king in " + host.activeScene.name);

    public int Coins => PlayerInfo.Instance!.Coins.Value;

    public Building Site(string name)
    {
        var sites = new List<Building>();
        host.activeScene.FindAll(sites);
        return sites.Single(b => b.sceneObject.name == name);
    }

    /// <summary>Steers towards the point (on the ground) and lets go of the stick there.</summary>
    public void WalkTo(Vector3 target, float within = 0.25f, float limitSeconds = 15f)
    {
        var king = King;
        float end = Time.time + limitSeconds;
        while (Horizontal(target - king.transform.position) is var gap && gap.Length() > within)
        {
            if (Time.time > end)
            {
                host.SetJoystick(null);
                throw new InvalidOperationException($"the king got stuck at {king.transform.position} on his way to {target}");
            }

            // Full deflection far off, a gentle push for the last step so he does not overshoot.
            float push = MathF.Min(1f, MathF.Max(0.35f, gap.Length() / 1.5f));
            host.SetJoystick(Vector2.Normalize(gap) * push);
            host.Step();
        }

        host.SetJoystick(null);
        host.Step();
    }

    /// <summary>Walks into the site's upgrade area, stands until it has risen one level and steps out of it again.</summary>
    public void Build(Building site, float limitSeconds = 10f)
    {
        int before = site.BuildingLevel;
        var area = site.upgradeArea!.transform.position;
        WalkTo(StandPoint(site), within: 0.2f);
        bool risen = host.RunUntil(() => site.BuildingLevel > before, limitSeconds);
        Assert.True(risen, $"{site.sceneObject.name} stayed at level {site.BuildingLevel}: king at {King.transform.position}, coins {Coins}, price {site.CurrentPrice}, spent {site.BuildingCoinsSpent}");

        // One level per visit: leave the area before the next one.
        WalkTo(area + new Vector3(0f, 0f, -2.5f), within: 0.5f);
    }

    /// <summary>Presses the day screen's battle button and waits out its countdown.</summary>
    public void StartNight()
    {
        var screen = Assert.IsType<UIMainScreen>(UIController.Instance!.GetCurrentScreen());
        var button = screen.battleButton!.GetComponent<UIButton>()!;
        host.Click(PathOf(button.sceneObject));
        Assert.True(host.RunUntil(() => Level.Instance!.IsNight, 5f), "the battle button did not start the night");
    }

    /// <summary>
    /// Waits for the night's card (victory, defeat or the defended kingdom) to wake its continue button,
    /// then presses it with the pointer, as a player would.
    /// </summary>
    public void PressContinue(float limitSeconds = 10f)
    {
        var screen = UIController.Instance!.GetCurrentScreen();
        (Func<bool> ready, SceneObject button) = screen switch
        {
            UIResultScreen result => ((Func<bool>)(() => result.CanContinue), result.continueButton!.sceneObject),
            UIKingdomDefendedScreen card => (() => card.CanContinue, card.continueButton!.sceneObject),
            _ => throw new InvalidOperationException($"no night's card is showing but {screen?.GetType().Name}"),
        };
        Assert.True(host.RunUntil(ready, limitSeconds), $"the continue button of {screen.GetType().Name} never woke");
        host.Click(PathOf(button));
    }

    /// <summary>
    /// Where in the upgrade area the king can stand with the area shown: the area only shows while he is
    /// inside the building's trigger sphere, and the castle's area centre lies just outside it.
    /// </summary>
    public static Vector3 StandPoint(Building site)
    {
        var area = site.upgradeArea!.transform.position;
        var trigger = site.buildingTrigger!;
        var toTrigger = trigger.transform.position - area;
        toTrigger.Y = 0f;
        float distance = toTrigger.Length();
        float inward = Math.Clamp(distance - (trigger.radius - 0.6f), 0f, site.upgradeArea.size.Z - 0.3f);
        return distance > 0f ? area + (toTrigger / distance * inward) : area;
    }

    /// <summary>
    /// Walks the king towards the nearest enemy until it is well inside his reach and stands there while
    /// he shoots on his own, until the won night's screen shows.
    /// </summary>
    public UIWinScreen HuntUntilWon(float limitSeconds = 120f, float closeTo = 6f)
    {
        HuntUntil(() => UIController.Instance!.GetCurrentScreen() is UIWinScreen, limitSeconds, closeTo);
        return (UIWinScreen)UIController.Instance!.GetCurrentScreen()!;
    }

    /// <summary>Hunts the night's enemies the same way until the condition holds (the defended kingdom's card, say).</summary>
    public void HuntUntil(Func<bool> done, float limitSeconds = 120f, float closeTo = 6f)
    {
        float end = Time.time + limitSeconds;
        while (!done())
        {
            Assert.True(Time.time < end, $"the night is not won after {limitSeconds} s: {EnemyController.Instance!.GetAliveEnemies().Count} enemies alive, castle health {Level.Instance!.castle?.CurrentHealth}");
            Assert.False(Level.Instance!.IsPlayerLose, $"the castle fell with {EnemyController.Instance!.GetAliveEnemies().Count} enemies alive");
            var king = King;
            Vector2? stick = null;
            float nearest = float.MaxValue;
            foreach (var enemy in EnemyController.Instance!.GetAliveEnemies())
            {
                var gap = Horizontal(enemy.transform.position - king.transform.position);
                if (gap.Length() < nearest)
                {
                    nearest = gap.Length();
                    stick = gap.Length() > closeTo ? AroundCastle(king.transform.position, gap) : null;
                }
            }

            host.SetJoystick(stick);
            host.Step(5);
        }

        host.SetJoystick(null);
    }

    /// <summary>The stick towards a goal, bent round the castle when it stands in the way.</summary>
    private static Vector2 AroundCastle(Vector3 from, Vector2 gap)
    {
        var direction = Vector2.Normalize(gap);
        if (Castle.Instance is not { } castle)
        {
            return direction;
        }

        var toCastle = Horizontal(castle.transform.position - from);
        float ahead = Vector2.Dot(toCastle, direction);
        float aside = MathF.Abs((toCastle.X * direction.Y) - (toCastle.Y * direction.X));
        if (ahead <= 0f || ahead > gap.Length() || aside > 8f)
        {
            return direction;
        }

        // Walk along the castle's side that turns least from the goal.
        var tangent = new Vector2(-toCastle.Y, toCastle.X);
        tangent = Vector2.Normalize(Vector2.Dot(tangent, direction) >= 0f ? tangent : -tangent);
        return toCastle.Length() < 8.5f ? tangent : Vector2.Normalize(direction + tangent);
    }

    public static string PathOf(SceneObject obj)
    {
        var names = new Stack<string>();
        for (var at = obj.transform; at is not null; at = at.parent)
        {
            names.Push(at.sceneObject.name);
        }

        return string.Join('/', names);
    }

    private static Vector2 Horizontal(Vector3 v) => new(v.X, v.Z);
}
