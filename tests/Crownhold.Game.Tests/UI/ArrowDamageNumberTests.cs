/*
 * Fires arrows from a CombatScene and reads the damage numbers that a FeedbackScene's layer puts
 * up. Both scenes work on one GameHost, so a single Step moves the arrow and the numbers together.
 * Each test steps until a number appears, or until its step limit runs out, and then checks the
 * text and the world point.
 */
using System.Numerics;
using Crownhold.Game.Tests.Attacks;
using Crownhold.Game.Units;

namespace Crownhold.Game.Tests.UI;

public sealed class ArrowDamageNumberTests : IDisposable
{
    private readonly FeedbackScene scene = new();
    /// <summary>
    /// Built on the host that scene owns, so disposing scene is the only clean-up done here.
    /// </summary>
    private readonly CombatScene combat;

    public ArrowDamageNumberTests() => combat = new CombatScene(scene.host);

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(true, 1)]
    [InlineData(false, 0)]
    public void An_arrow_that_shows_labels_pops_its_damage_over_the_body_it_hit(bool labels, int numbers)
    {
        var victim = combat.Victim("Orc", new Vector3(8f, 0f, 0f));
        var arrow = combat.Fire(CombatScene.ArrowTemplate(a => a.damage = 12.2f), new Vector3(0f, 1f, 0f), victim);
        arrow.ShowDamageLabel = labels;
        var seen = new List<string>();
        // Stopping at the first number keeps one number from being collected twice; without labels
        // the loop runs all 120 steps to show that none comes.
        for (int i = 0; i < 120 && seen.Count == 0; i++)
        {
            scene.host.Step();
            seen.AddRange(scene.numbers.Instances.Select(n => n.text!.text));
        }

        Assert.Equal(numbers, seen.Count);
        if (labels)
        {
            Assert.Equal("13", seen[0]);
            Assert.Equal(victim.transform.position, scene.numbers.Instances[0].worldPoint);
        }
    }

    [Fact]
    public void A_blast_that_shows_labels_pops_one_number_over_every_body_it_caught()
    {
        var a = combat.Victim("A", new Vector3(0f, 0f, 8f));
        // B stands about 0.89 from A (0.8 across, 0.4 deep), inside the blast radius of 1.5.
        var b = combat.Victim("B", new Vector3(0.8f, 0f, 8.4f));
        var arrow = combat.Fire(CombatScene.ArrowTemplate(x =>
        {
            x.damageArea = 1.5f;
            x.damage = 9f;
        }), Vector3.Zero, a);
        arrow.ShowDamageLabel = true;
        for (int i = 0; i < 180 && scene.numbers.Instances.Count == 0; i++)
        {
            scene.host.Step();
        }

        Assert.Equal(91f, a.CurrentHealth);
        Assert.Equal(91f, b.CurrentHealth);
        Assert.Equal(["9", "9"], scene.numbers.Instances.Select(n => n.text!.text));
        // Sorted by X, as the order in which the bodies are caught is not part of the test.
        Assert.Equal(
            new[] { a.transform.position, b.transform.position }.OrderBy(p => p.X),
            scene.numbers.Instances.Select(n => n.worldPoint).OrderBy(p => p.X));
    }
}
