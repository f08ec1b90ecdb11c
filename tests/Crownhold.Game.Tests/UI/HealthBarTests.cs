/*
 * Follows a unit's health bar from Setup through damage to death, on the layer of a FeedbackScene.
 * Setup enters a hidden bar in the layer's map, damage pops it in, and death takes it out of the
 * map before its object has finished shrinking. Tests step the host by small times to catch each
 * stage part way.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class HealthBarTests : IDisposable
{
    private readonly FeedbackScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void A_bar_stays_hidden_at_full_health_then_pops_in_and_its_white_trail_follows_half_a_second_later()
    {
        var unit = scene.Unit("Grunt", Vector3.Zero);
        unit.GetComponent<HealthBar>()!.Setup();
        scene.host.StepSeconds(1f);
        var bar = scene.BarOf(unit);
        Assert.Equal(Vector3.Zero, bar.transform.localScale);
        Assert.False(bar.Showing);

        unit.TakeDamage(FeedbackScene.Blow(40f), Vector3.Zero, false);
        var fill = bar.fillBar!;
        var trail = bar.secondBar!;
        Assert.Equal(Engine.Mathematics.Color.FromHex("#D8362F"), fill.color);
        // The hit of 40 from 100 puts the fill at 0.6 almost at once, while the bar is still
        // growing and the trail has not moved.
        scene.host.StepSeconds(0.12f);
        Assert.Equal(0.6f, fill.fillAmount, 3);
        Assert.Equal(1f, trail.fillAmount);
        Assert.InRange(bar.transform.localScale.X, 0.5f, 0.99f);

        // 0.32 seconds after the hit the pop-in is over, yet the trail still waits. At 0.62 it is
        // on its way down, and by 1.07 it has met the fill.
        scene.host.StepSeconds(0.2f);
        Assert.Equal(1f, bar.transform.localScale.X, 3);
        Assert.Equal(1f, trail.fillAmount);
        scene.host.StepSeconds(0.3f);
        Assert.InRange(trail.fillAmount, 0.61f, 0.99f);
        scene.host.StepSeconds(0.45f);
        Assert.Equal(0.6f, trail.fillAmount, 3);
    }

    [Fact]
    public void A_bar_follows_its_unit_in_the_same_frame_it_moves_from_the_frame_it_shows()
    {
        var unit = scene.Unit("Grunt", Vector3.Zero);
        unit.GetComponent<HealthBar>()!.Setup();
        var bar = scene.BarOf(unit);
        scene.host.Step(2);
        // Moves the unit in Update on every step, so a bar placed before that would trail one
        // frame behind.
        var mover = unit.sceneObject.AddComponent<Mover>();
        mover.step = new Vector3(0.5f, 0f, 0f);
        // Walking unhurt, the bar is hidden; the first hit shows it over the unit where it now is.
        scene.host.Step(4);
        unit.TakeDamage(FeedbackScene.Blow(10f), Vector3.Zero, false);
        for (int i = 0; i < 5; i++)
        {
            scene.host.Step();
            // 100 is the bar offset that FeedbackScene.Unit sets, added on the canvas and not in
            // the world.
            var expected = UIController.WorldToCanvasPosition(unit.transform.position) + new Vector2(0f, 100f);
            Assert.Equal(expected, bar.RectTransform!.anchoredPosition);
        }

        // Makes sure the unit has really travelled; a bar that never moved could otherwise pass
        // beside a unit standing still.
        Assert.True(UIController.WorldToCanvasPosition(unit.transform.position).X > 50f);
    }

    [Fact]
    public void A_second_set_up_keeps_one_bar_and_death_hides_then_removes_it()
    {
        var unit = scene.Unit("Grunt", Vector3.Zero);
        var healthBar = unit.GetComponent<HealthBar>()!;
        healthBar.Setup();
        healthBar.Setup();
        scene.host.Step();
        Assert.Single(scene.bars.Bars);
        Assert.Single(scene.bars.GetComponentsInChildren<UIHealthBar>());

        unit.TakeDamage(FeedbackScene.Blow(30f), Vector3.Zero, false);
        scene.host.StepSeconds(0.4f);
        var bar = scene.BarOf(unit);
        // 30 and 80 exceed the health of 100, so this blow kills.
        unit.TakeDamage(FeedbackScene.Blow(80f), Vector3.Zero, false);
        Assert.Empty(scene.bars.Bars);
        Assert.False(healthBar.enabled);
        scene.host.StepSeconds(0.15f);
        // The map is already empty, but the object lives on to play its shrink: still there after
        // 0.15 seconds, gone by 0.3.
        Assert.False(bar.IsDestroyed);
        Assert.InRange(bar.transform.localScale.X, 0.01f, 0.99f);
        scene.host.StepSeconds(0.15f);
        Assert.True(bar.IsDestroyed);

        // A dead health raises nothing more; nothing comes back.
        healthBar.Setup();
        unit.TakeDamage(FeedbackScene.Blow(5f), Vector3.Zero, false);
        scene.host.Step();
        // Setup does enter a new bar, but it stays hidden because the blow on a dead unit raises
        // no event.
        Assert.Single(scene.bars.Bars);
        Assert.False(scene.BarOf(unit).Showing);
    }

    [Fact]
    public void Hiding_the_layer_destroys_every_bar_at_once_without_their_hide()
    {
        var a = scene.Unit("A", Vector3.Zero);
        var b = scene.Unit("B", new Vector3(2f, 0f, 0f));
        a.GetComponent<HealthBar>()!.Setup();
        b.GetComponent<HealthBar>()!.Setup();
        // Only A is hurt, so the layer holds one shown and one hidden bar when it is closed.
        a.TakeDamage(FeedbackScene.Blow(10f), Vector3.Zero, false);
        scene.host.StepSeconds(0.5f);
        var shown = scene.BarOf(a);

        scene.bars.Hide(null);
        Assert.Empty(scene.bars.Bars);
        // One step is far shorter than the shrink played at death, so the bar cannot have gone
        // through it.
        scene.host.Step();
        Assert.True(shown.IsDestroyed);
        Assert.Empty(scene.bars.GetComponentsInChildren<UIHealthBar>());
    }

    /// <summary>
    /// Walks its unit a fixed distance on every update, so tests can have a moving target without
    /// the game's own movement.
    /// </summary>
    private sealed class Mover : Component
    {
        public Vector3 step;

        protected override void Update() => transform.position += step;
    }
}
