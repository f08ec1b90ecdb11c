/*
 * Spawns a hundred fighters in facing lines and steps the fight for ten seconds. Each one is
 * wrapped in a Fighter, whose event handlers note swings, blows and death, and whose Watch is
 * called after every step to sample scale, ragdoll height and dropped gear. Faults are only
 * recorded during the fight; AssertSound judges them once it is over. Two totals are checked
 * first, so that a battle that never got going cannot pass.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>
/// Twenty archers and twenty swordsmen meet sixty enemies of every kind on the main kingdom's field:
/// the bodies, bows, blows and dropped gear of a real fight.
/// </summary>
public sealed class FieldBattleScenario
{
    private const float Frame = 1f / 60f;
    private static readonly string[] EnemyKinds = ["grunt", "raider", "archer", "wisp", "brute", "boss"];

    [Fact]
    public void A_field_battle_keeps_bodies_their_size_lands_every_blow_and_leaves_the_gear_on_the_ground()
    {
        using var host = KingdomScenario.StartInMainKingdom(seed: 11);
        host.runtime.MakeCurrent();
        var fighters = new List<Fighter>();
        for (int i = 0; i < 40; i++)
        {
            var kind = i < 20 ? "soldier-3" : (i % 2 == 0 ? "soldier-1" : "soldier-2");
            // Twenty to a row, 1.5 apart from x = -15 to 13.5: the first twenty stand at z = 16
            // and the rest 2.5 behind, at z = 18.5.
            fighters.Add(Fighter.Spawn(kind, new Vector3(-15f + ((i % 20) * 1.5f), 0f, 16f + (i < 20 ? 0f : 2.5f)), Quaternion.Identity));
        }

        for (int i = 0; i < 60; i++)
        {
            // Sixty enemies over six kinds gives ten of each, mixed along three rows at z = 24, 26
            // and 28.
            var kind = EnemyKinds[i % EnemyKinds.Length];
            fighters.Add(Fighter.Spawn(kind, new Vector3(-15f + ((i % 20) * 1.5f), 0f, 24f + ((i / 20) * 2f)), Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI)));
        }

        for (int frame = 0; frame < 60 * 10; frame++)
        {
            host.Step();
            foreach (var f in fighters)
            {
                f.Watch();
            }
        }

        int dead = fighters.Count(f => f.diedAt is not null);
        Assert.True(dead >= 20, $"the fight was fought ({dead} fell)");
        Assert.True(fighters.Sum(f => f.blows.Count) >= 100, "blows were struck");
        foreach (var f in fighters)
        {
            f.AssertSound();
        }
    }

    private sealed class Fighter
    {
        public readonly List<float> starts = [];
        public readonly List<float> blows = [];
        public float? diedAt;

        private SceneObject obj = null!;
        private string kind = string.Empty;
        private Vector3 scale;
        private float bornAt;
        private UnitAttack attack = null!;
        private RagdollController? ragdoll;
        /// <summary>
        /// Height of each ragdoll body when first sampled with the ragdoll on, the base from which
        /// its rise is measured.
        /// </summary>
        private readonly Dictionary<Rigidbody, float> deathHeights = [];
        private float highestRise;
        private readonly List<(string piece, float y)> gearAtRest = [];
        private bool gearChecked;
        private string? scaleFault;

        public static Fighter Spawn(string kind, Vector3 at, Quaternion rotation)
        {
            var obj = World.Spawn(KingdomScenario.Content.Get<Template>("templates/units/" + kind)!, at, rotation);
            // Scale and birth time are taken, and the handlers below attached, before the next
            // step, so the fighter's swings are recorded from the start.
            var f = new Fighter { obj = obj, kind = kind, scale = obj.transform.localScale, bornAt = Time.timeSinceLevelLoad, attack = obj.GetComponent<UnitAttack>()!, ragdoll = obj.GetComponent<RagdollController>() };
            f.attack.OnStartAttack += () => f.starts.Add(Time.time);
            f.attack.OnAttack += () => f.blows.Add(Time.time);
            obj.GetComponent<UnitHealth>()!.OnDeath += _ => f.diedAt = Time.time;
            return f;
        }

        public void Watch()
        {
            if (obj.IsDestroyed)
            {
                return;
            }

            if (diedAt is null)
            {
                // An enemy pops in with a short punch of its scale when it appears; after that it keeps its size.
                if (Time.timeSinceLevelLoad > bornAt + 0.4f && obj.transform.localScale != scale)
                {
                    // Keeps the first fault only, so the message names the moment the scale went
                    // wrong and not the latest frame.
                    scaleFault ??= $"{kind} changed its scale to {obj.transform.localScale} at {Time.time:F2}";
                }

                return;
            }

            if (ragdoll is not { IsRagdollEnabled: true })
            {
                return;
            }

            foreach (var body in ragdoll.Bodies)
            {
                if (!World.Exists(body))
                {
                    continue;
                }

                float y = body.transform.position.Y;
                // The first sample of a body only sets its base; rises are measured from the next
                // frame on.
                if (!deathHeights.TryGetValue(body, out float start))
                {
                    deathHeights[body] = y;
                    continue;
                }

                highestRise = MathF.Max(highestRise, y - start);
            }

            // Gear gets two seconds to fall and is then sampled once. A fighter destroyed before
            // that leaves the list empty, and the gear check passes for it.
            if (!gearChecked && Time.time >= diedAt + 2f)
            {
                gearChecked = true;
                foreach (var piece in ragdoll.Attachments)
                {
                    gearAtRest.Add((piece.transform.name, piece.transform.position.Y));
                }
            }
        }

        public void AssertSound()
        {
            Assert.True(scaleFault is null, scaleFault);
            Assert.True(highestRise < 3f, $"a fallen {kind}'s body rose {highestRise:F1} m");
            Assert.All(gearAtRest, g => Assert.True(g.y is > -0.1f and < 0.5f, $"a fallen {kind}'s {g.piece} lies at {g.y:F2}"));

            // Every swing lands its blow after its wind-up, unless its attacker fell first.
            float delay = attack.attackDelay;
            int next = 0;
            foreach (float s in starts)
            {
                float due = s + delay;
                // A fighter who fell before the blow was due, or within one frame after, is
                // excused from landing it.
                if (diedAt is { } died && died < due + Frame)
                {
                    continue;
                }

                if (due > Time.time - Frame)
                {
                    continue; // still winding up when the fight was stopped
                }

                // Swings and blows are both in time order, so one index walks the blows and passes
                // over those too early for this swing.
                while (next < blows.Count && blows[next] < due - 1e-4f)
                {
                    next++;
                }

                // With a delay of 0.5, a swing at 2.00 is due at 2.50 and needs a blow between
                // about 2.4999 and 2.5168: one frame of lateness plus a small rounding margin.
                Assert.True(next < blows.Count && blows[next] <= due + Frame + 1e-4f, $"a {kind}'s swing at {s:F2} never landed");
                // A matched blow is used up, so two swings cannot claim the same one.
                next++;
            }
        }
    }
}
