using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.Buildings;
using Crownhold.Game.Core;
using Crownhold.Game.Player;
using Crownhold.Game.UI;

namespace Crownhold.Game.DevTools.Autoplay;

/// <summary>
/// A computer player for headless runs. It looks at the game freely but acts only through
/// <see cref="PlayerHands"/>: the joystick to walk into upgrade areas, to carry the army flag and to
/// close in on enemies, and taps on the battle and continue buttons.
/// </summary>
public sealed partial class AutoPlayer(PlayerHands hands, AutoplayStrategy strategy)
{
    /// <summary>How far from the castle the king goes after enemies at night.</summary>
    public const float DefenceRadius = 24f;

    private const float NightLimitSeconds = 420f;

    /// <summary>Rounds of listening and building before a day without a battle button counts as stuck.</summary>
    private const int GuidedRounds = 8;

    /// <summary>Seconds without an enemy near the castle before the king goes out after the far ones.</summary>
    private const float GoOutAfterSeconds = 15f;

    /// <summary>The king shoots what is within his reach ring (9 units); he closes in to a little inside it.</summary>
    private const float KeepWithin = 7.5f;

    private const float BackOffWithin = 3.5f;

    private readonly Dictionary<UnitFlagPoint, Vector3> flagTargets = [];
    private int sidestep = 1;

    public AutoplayStrategy strategy { get; } = strategy;

    /// <summary>Raised just before the player presses a battle button (the day's or the adviser's).</summary>
    public event Action? OnBattle;

    /// <summary>The site the player is saving up for, if any (after the day's spending).</summary>
    public string? savingFor { get; private set; }

    private static PlayerMovement King => Level.Instance?.PlayerMovement ?? SceneQuery.FindFirst<PlayerMovement>() ?? throw new AutoplayStuckException("there is no king in the scene");

    private static int Coins => PlayerInfo.Instance?.Coins.Value ?? 0;

    private static UIScreen? Screen => UIController.Instance?.GetCurrentScreen();

    /// <summary>Waits for the day screen of a kingdom (after a start, a won night or a reload).</summary>
    public void WaitForDay(float limitSeconds = 30f)
    {
        if (!hands.RunUntil(() => (Screen is UIMainScreen || Popup is not null) && Level.Instance is { IsNight: false }, limitSeconds))
        {
            throw new AutoplayStuckException($"the day screen did not come (showing {Screen?.GetType().Name ?? "nothing"} in '{hands.host.activeScene.name}')");
        }
    }

    /// <summary>Lets the dawn's income fly into the purse: waits until no coin is on its way (at most a few seconds).</summary>
    public void CollectDawnIncome()
    {
        hands.Step(30);
        hands.RunUntil(() => !SceneQuery.FindAll<CollectableItem>().Any(c => c.sceneObject.activeInHierarchy), 5f);
    }

    /// <summary>Raises what the strategy wants while the coins last (on a guided day only what the adviser asks for).</summary>
    public void SpendTheDay()
    {
        savingFor = null;
        if (IsGuidedDay)
        {
            return;
        }

        var skipped = new HashSet<Building>();
        for (int visits = 0; visits < 40; visits++)
        {
            var sites = SceneQuery.FindAll<Building>();
            if (strategy.Want(sites, skipped) is { } wanted && wanted.CurrentPrice > Coins)
            {
                savingFor = wanted.sceneObject.name;
            }

            if (strategy.Pick(sites, Coins, skipped) is not { } site)
            {
                return;
            }

            if (!Build(site))
            {
                skipped.Add(site);
            }
        }
    }

    /// <summary>Carries each standing army flag to the lane of the next wave that brings the most enemies (not on a guided day).</summary>
    public void PlaceFlags()
    {
        var lanes = BusiestLanes();
        if (lanes.Count == 0 || Castle.Instance is not { } castle || IsGuidedDay)
        {
            return;
        }

        var flags = SceneQuery.FindAll<UnitFlagPoint>().Where(f => f.sceneObject.activeInHierarchy).OrderBy(f => f.sceneObject.name, StringComparer.Ordinal).ToList();
        for (int i = 0; i < flags.Count; i++)
        {
            var flag = flags[i];
            var lane = lanes[i % lanes.Count];
            var toLane = Flat(lane - castle.transform.position);
            var target = castle.transform.position + (Vector3.Normalize(toLane) * MathF.Min(16f, toLane.Length() * 0.6f));
            target += new Vector3(i * 2f, 0f, 0f);
            if (flagTargets.TryGetValue(flag, out var placed) && Vector3.Distance(placed, target) < 1f)
            {
                continue;
            }

            if (CarryFlag(flag, target))
            {
                flagTargets[flag] = target;
            }
        }
    }

    /// <summary>
    /// Walks in front of the castle and taps the battle button; waits for the night. On a guided day the
    /// button comes only once the adviser's asks are done: his popups are heard and his pointers followed,
    /// a few rounds, until his own battle button or the day screen's comes.
    /// </summary>
    public void StartNight()
    {
        for (int round = 0; round < GuidedRounds; round++)
        {
            if (HearTheAdviser(round == 0 ? 0.5f : 2f))
            {
                return;
            }

            if (Screen is UIMainScreen { battleButton: { activeInHierarchy: true } button })
            {
                if (Castle.Instance is { } castle)
                {
                    WalkTo(castle.transform.position + new Vector3(0f, 0f, -7f), 1f, 20f);
                }

                OnBattle?.Invoke();
                hands.Tap(button);
                if (!hands.RunUntil(() => Level.Instance is { IsNight: true }, 6f))
                {
                    throw new AutoplayStuckException("the battle button did not start the night");
                }

                return;
            }

            if (FollowTheAdviser())
            {
                return;
            }

            SpendTheDay();
            PlaceFlags();
        }

        throw new AutoplayStuckException($"the battle button is not on the day screen (showing {Screen?.GetType().Name ?? "nothing"}; coins {Coins})");
    }

    /// <summary>
    /// Fights near the castle until the night's card shows; true when the night was won. When no enemy
    /// has come near the castle for a while, the king goes out after the ones that stay away.
    /// </summary>
    public bool FightTheNight()
    {
        float end = Time.time + NightLimitSeconds;
        float lastNear = Time.time;
        while (Screen is not (UIResultScreen or UIKingdomDefendedScreen))
        {
            if (Time.time > end)
            {
                throw new AutoplayStuckException($"the night did not end in {NightLimitSeconds} s ({EnemyController.Instance?.GetAliveEnemies().Count} enemies alive)");
            }

            if (AnyEnemyWithin(DefenceRadius))
            {
                lastNear = Time.time;
            }

            hands.SetJoystick(NightStick(Time.time - lastNear > GoOutAfterSeconds ? float.MaxValue : DefenceRadius));
            hands.Step(5);
        }

        hands.SetJoystick(null);
        return Screen is not UILoseScreen;
    }

    /// <summary>Waits for the card's continue button to wake and taps it.</summary>
    public void PressContinue()
    {
        var screen = Screen;
        (Func<bool> ready, SceneObject? button) = screen switch
        {
            UIResultScreen result => ((Func<bool>)(() => result.CanContinue), result.continueButton?.sceneObject),
            UIKingdomDefendedScreen card => (() => card.CanContinue, card.continueButton?.sceneObject),
            _ => (() => false, null),
        };
        if (button is null || !hands.RunUntil(ready, 15f))
        {
            throw new AutoplayStuckException($"the continue button of {screen?.GetType().Name ?? "no screen"} never woke");
        }

        // A tap during the card's last animation can miss, as a thumb's can: look, and tap again.
        for (int tries = 0; tries < 3; tries++)
        {
            hands.Tap(button);
            if (hands.RunUntil(() => !ReferenceEquals(Screen, screen) || !ready(), 3f))
            {
                return;
            }
        }

        throw new AutoplayStuckException($"three taps on the continue button of {screen?.GetType().Name} did not close it");
    }

    /// <summary>Walks onto the flag and stands there until the king holds it; false when he did not.</summary>
    private bool PickUp(UnitFlagPoint flag) =>
        flag.IsPicked || (WalkTo(flag.transform.position, 0.5f, 20f) && hands.RunUntil(() => flag.IsPicked, flag.pickUpTime + 2f));

    /// <summary>Picks the flag up (unless the king holds it), walks it to the point and stands until it is planted; false when it is not there.</summary>
    private bool CarryFlag(UnitFlagPoint flag, Vector3 target)
    {
        if (!PickUp(flag))
        {
            return false;
        }

        // Stopped short or not, the king stands still and the flag goes down where he is.
        bool arrived = WalkTo(target, 0.5f, 25f);
        return hands.RunUntil(() => !flag.IsPicked, 2f) && arrived;
    }

    /// <summary>Walks into the site's upgrade area and stands there until it rises a level; false when it did not.</summary>
    private bool Build(Building site)
    {
        int before = site.BuildingLevel;
        var stand = KingPaths.StandPoint(site);
        if (!WalkTo(stand, 0.4f, 20f))
        {
            return false;
        }

        bool risen = hands.RunUntil(() => site.BuildingLevel > before, 12f);

        // One level per visit: step out of the area, away from the building.
        var trigger = site.buildingTrigger!.transform.position;
        var away = Flat(stand - trigger);
        away = away.LengthSquared() > 0.01f ? Vector3.Normalize(away) : new Vector3(0f, 0f, -1f);
        WalkTo(stand + (away * 3.5f), 0.6f, 6f);
        return risen;
    }

    /// <summary>Steers to the point; a king who stops making way steps aside for a moment. False when he did not arrive.</summary>
    private bool WalkTo(Vector3 target, float within, float limitSeconds)
    {
        float end = Time.time + limitSeconds;
        var lastCheck = King.transform.position;
        int framesSinceCheck = 0;
        int sidestepFrames = 0;
        while (Flat(target - King.transform.position) is var gap && gap.Length() > within)
        {
            if (Time.time > end || Screen is not UIMainScreen)
            {
                hands.SetJoystick(null);
                hands.Step();
                return false;
            }

            var direction = KingPaths.AroundCastle(King.transform.position, new Vector2(gap.X, gap.Z));
            if (sidestepFrames > 0)
            {
                sidestepFrames--;
                direction = new Vector2(-direction.Y, direction.X) * sidestep;
            }

            float push = MathF.Min(1f, MathF.Max(0.35f, gap.Length() / 1.5f));
            hands.SetJoystick(Quantise(direction * push));
            hands.Step();
            if (++framesSinceCheck >= 30)
            {
                if (Vector3.Distance(lastCheck, King.transform.position) < 0.3f && sidestepFrames == 0)
                {
                    sidestepFrames = 25;
                    sidestep = -sidestep;
                }

                lastCheck = King.transform.position;
                framesSinceCheck = 0;
            }
        }

        hands.SetJoystick(null);
        hands.Step();
        return true;
    }

    /// <summary>At night: after the nearest enemy within reach of the castle, else back to the castle's side.</summary>
    private static bool AnyEnemyWithin(float radius)
    {
        var home = Castle.Instance?.transform.position ?? Vector3.Zero;
        return EnemyController.Instance?.GetAliveEnemies().Exists(e => Flat(e.transform.position - home).Length() <= radius) ?? false;
    }

    private static Vector2? NightStick(float radius)
    {
        var level = Level.Instance;
        if (level?.PlayerMovement?.GetComponent<PlayerHealth>() is { IsAlive: false })
        {
            return null;
        }

        var king = King.transform.position;
        var home = Castle.Instance?.transform.position ?? Vector3.Zero;
        Vector3? nearest = null;
        float best = float.MaxValue;
        foreach (var enemy in EnemyController.Instance?.GetAliveEnemies() ?? [])
        {
            var at = enemy.transform.position;
            if (Flat(at - home).Length() > radius)
            {
                continue;
            }

            float d = Flat(at - king).Length();
            if (d < best)
            {
                best = d;
                nearest = at;
            }
        }

        if (nearest is { } enemyAt)
        {
            // Keep inside the king's reach but out of the enemies' arms: close in, hold, or back off home.
            var gapToEnemy = Flat(enemyAt - king);
            if (best > KeepWithin)
            {
                return Quantise(KingPaths.AroundCastle(king, new Vector2(gapToEnemy.X, gapToEnemy.Z)));
            }

            if (best < BackOffWithin)
            {
                var away = Vector2.Normalize(new Vector2(-gapToEnemy.X, -gapToEnemy.Z));
                return Quantise(away);
            }

            return null;
        }

        var gap = Flat(home + new Vector3(0f, 0f, -7f) - king);
        return gap.Length() <= 1.5f ? null : Quantise(KingPaths.AroundCastle(king, new Vector2(gap.X, gap.Z)));
    }

    /// <summary>The lanes' spawn points of the next wave, busiest first.</summary>
    private static List<Vector3> BusiestLanes()
    {
        var level = Level.Instance;
        var controller = EnemyController.Instance;
        if (level?.LevelInfo is not { } info || controller is null)
        {
            return [];
        }

        var wave = info.GetWave(level.CurrentWave, 0, out _, out _);
        return wave.spawnInfos
            .Where(e => e.pointTag is not null)
            .GroupBy(e => e.pointTag!)
            .Select(g => (lane: controller.GetLane(g.Key), count: g.Sum(e => e.count)))
            .Where(l => l.lane is not null)
            .OrderByDescending(l => l.count)
            .ThenBy(l => l.lane!.sceneObject.name, StringComparer.Ordinal)
            .Select(l => l.lane!.SpawnZone?.transform.position ?? l.lane!.transform.position)
            .ToList();
    }

    /// <summary>Stick values in steps of 1/64, as a recording writes them back exactly.</summary>
    private static Vector2 Quantise(Vector2 v) => new(MathF.Round(v.X * 64f) / 64f, MathF.Round(v.Y * 64f) / 64f);

    private static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);
}
