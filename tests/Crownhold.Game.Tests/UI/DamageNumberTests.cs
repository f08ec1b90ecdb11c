/*
 * Spawns damage numbers straight into the FeedbackScene's layer and follows them through their
 * short life. The expected positions rest on the tween height, side speed and world offset that
 * the scene sets, and the timing on 60 steps a second. The scale curve is also checked alone,
 * through ScaleAt.
 */
using System.Numerics;
using Crownhold.Engine.UI;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public sealed class DamageNumberTests : IDisposable
{
    private readonly FeedbackScene scene = new();

    public void Dispose() => scene.Dispose();

    [Theory]
    [InlineData(12.2f, "13")]
    [InlineData(12f, "12")]
    [InlineData(0.01f, "1")]
    [InlineData(0f, "0")]
    public void A_number_shows_the_damage_rounded_up_arcs_over_the_hit_and_is_gone_after_two_thirds_of_a_second(float damage, string shown)
    {
        var hit = new Vector3(1f, 0f, 2f);
        scene.numbers.SpawnDamageInfo(hit, FeedbackScene.Blow(damage));
        var instance = Assert.Single(scene.numbers.Instances);
        var text = instance.text!;
        Assert.Equal(shown, text.text);
        // Read before any step: the number starts at scale 0 and grows from there.
        Assert.Equal(Vector3.Zero, text.transform.localScale);
        Assert.InRange(instance.xSpeed, -90f, 90f);

        // Half way (t = 0.5, a third of a second at 60 frames a second) the number is at the top of
        // its arc, settled at full size.
        scene.host.Step(20);
        var anchor = UIController.WorldToCanvasPosition(hit + scene.numbers.worldOffset);
        var rect = text.GetComponent<UIRect>()!;
        // 70 is the scene's tweenHeight, reached in full at the middle of the arc, while the
        // sideways drift has covered half of xSpeed.
        Assert.Equal(anchor.Y + 70f, rect.anchoredPosition.Y, 1);
        Assert.Equal(anchor.X + (0.5f * instance.xSpeed), rect.anchoredPosition.X, 1);
        Assert.Equal(1f, text.transform.localScale.X, 3);

        // 20 and 19 steps make 39 frames, one short of two thirds of a second; the 40th removes
        // the number.
        scene.host.Step(19);
        Assert.False(text.IsDestroyed);
        scene.host.Step();
        Assert.True(text.IsDestroyed);
        Assert.Empty(scene.numbers.Instances);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(0.15f, 1.5f)]
    [InlineData(0.3f, 1f)]
    [InlineData(0.6f, 1f)]
    [InlineData(0.9f, 1f)]
    [InlineData(0.95f, 0.5f)]
    [InlineData(1f, 0f)]
    public void A_number_pops_past_one_and_a_half_settles_at_one_and_shrinks_away_at_its_end(float t, float scale) =>
        Assert.Equal(scale, UIDamageInfoNode.ScaleAt(t, 0.3f), 3);

    [Fact]
    public void Showing_the_layer_again_drops_the_numbers_left_from_the_last_night()
    {
        scene.numbers.SpawnDamageInfo(Vector3.Zero, FeedbackScene.Blow(3f));
        scene.numbers.SpawnDamageInfo(Vector3.One, FeedbackScene.Blow(4f));
        var left = scene.numbers.Instances[0].text!;
        scene.numbers.Hide(null);
        scene.numbers.Show(null);
        // The list is empty at once, but the text object is only checked for destruction after a
        // step.
        Assert.Empty(scene.numbers.Instances);
        scene.host.Step();
        Assert.True(left.IsDestroyed);
    }
}
