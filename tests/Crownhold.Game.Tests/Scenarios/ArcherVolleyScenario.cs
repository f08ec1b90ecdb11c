/*
 * Builds a shooting range in code, with sixty victims in rows ahead of a line of twenty archers
 * assembled from components, then steps the host for fifteen seconds of game time. Each step
 * collects the arrows in the scene and checks the free ones against the flight limit. The arrows
 * seen are kept to the end, so that those already destroyed are judged too. The closing counts
 * prove that enough shots, hits and kills took place for the flight checks to mean something.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Tests.Attacks;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.Scenarios;

/// <summary>
/// Twenty archers with the game's own bows and arrows shoot into sixty enemies for fifteen seconds:
/// no arrow may outlive its flight.
/// </summary>
public sealed class ArcherVolleyScenario : IDisposable
{
    private readonly CombatScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Every_arrow_hits_sticks_explodes_or_is_gone_by_t_ten()
    {
        var db = KingdomScenario.Content;
        string[] bows = ["templates/weapons/bow", "templates/weapons/bow-fire"];
        string[] arrows = ["templates/arrows/arrow", "templates/arrows/arrow-piercing", "templates/arrows/arrow-ice", "templates/arrows/arrow-electric"];
        scene.host.runtime.MakeCurrent();

        var enemies = new List<UnitHealth>();
        for (int i = 0; i < 60; i++)
        {
            // Fifteen to a row, x from -11.2 to 11.2, with rows at z = 14, 16.5, 19 and 21.5.
            // Enemy 17 has column 2 and row 1, so it stands at x = -8, z = 16.5.
            var at = new Vector3(((i % 15) - 7) * 1.6f, 0f, 14f + ((i / 15) * 2.5f));
            enemies.Add(scene.Victim("Enemy" + i, at, health: 40f, more: o =>
            {
                var unit = o.AddComponent<Unit>();
                unit.timeToHide = 0.5f;
                var bone = new SceneObject("mixamorig:Spine", o) { layer = CombatScene.RagdollLayer };
                bone.transform.localPosition = new Vector3(0f, 0.9f, 0f);
                bone.AddComponent<SphereCollider>().radius = 0.35f;
            }));
        }

        for (int i = 0; i < 20; i++)
        {
            var archer = new SceneObject("Archer" + i) { layer = 13 };
            archer.SetActive(false);
            archer.transform.position = new Vector3((i - 10) * 1.2f, 0f, 0f);
            archer.AddComponent<UnitHealth>();
            var detection = archer.AddComponent<UnitTargetDetection>();
            detection.mask = new LayerMask(1 << CombatScene.EnemiesLayer);
            // The farthest pair at the start is about 32 units apart, so all sixty enemies begin
            // within reach of every archer.
            detection.radius = 40f;
            archer.AddComponent<UnitMovement>();
            var attack = archer.AddComponent<UnitAttack>();
            attack.fireRate = 0.8f + (0.05f * (i % 4));
            var unit = archer.AddComponent<Unit>();
            unit.attackDistance = 40f;
            var hand = new SceneObject("mixamorig:RightHand", archer);
            hand.transform.localPosition = new Vector3(0.3f, 1.3f, 0.2f);
            var bow = World.Spawn(db.Get<Template>(bows[i % 2]), hand.transform);
            // Even archers get the plain bow and take the four arrow templates in turn: archers 0,
            // 2, 4 and 6 get arrows 0 to 3, and archer 8 starts again at 0. Odd archers keep the
            // arrow their fire bow came with.
            if (i % 2 == 0)
            {
                // The archer is still inactive here, so the search has to include inactive objects
                // to find the weapon.
                bow.GetComponentInChildren<RangedWeapon>(includeInactive: true)!.arrow = db.Get<Template>(arrows[i / 2 % arrows.Length]);
            }

            archer.SetActive(true);
        }

        var seen = new Dictionary<Arrow, float>();
        var buffer = new List<Arrow>();
        int stuck = 0;
        float end = Time.time + 15f;
        while (Time.time < end)
        {
            scene.host.Step();
            buffer.Clear();
            scene.host.activeScene.FindAll(buffer);
            foreach (var arrow in buffer)
            {
                seen.TryAdd(arrow, Time.time);
                if (!arrow.IsAttached && !arrow.sceneObject.IsDestroyPending)
                {
                    Assert.True(arrow.T < Arrow.MaxT, $"{arrow.sceneObject.name} flies on at t = {arrow.T}");
                }

                // Adds one per attached arrow per step, so this is no count of distinct arrows; it
                // only serves to show that at least one stuck.
                stuck += arrow.IsAttached ? 1 : 0;
            }
        }

        Assert.True(seen.Count > 150, $"only {seen.Count} arrows were fired");
        Assert.True(stuck > 0, "no arrow stuck in a body");
        Assert.True(enemies.Count(e => !e.IsAlive) > 20, "the volleys killed too few");
        foreach (var (arrow, firstSeen) in seen)
        {
            bool gone = arrow.sceneObject.IsDestroyed || arrow.sceneObject.IsDestroyPending;
            // An attached arrow counts as held only while the bone it sits in still exists;
            // outliving that bone fails the test unless the arrow is still below the flight limit.
            bool held = arrow.IsAttached && arrow.AttachedTransform is { } bone && !bone.sceneObject.IsDestroyed;
            Assert.True(gone || held || arrow.T < Arrow.MaxT, $"an arrow fired at {firstSeen:0.00} s lives on");
        }
    }
}
