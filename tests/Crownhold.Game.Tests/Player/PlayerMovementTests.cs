/*
 * Covers the king's walk: speed from stick deflection, facing, the first-touch report, death and
 * revival, and the limits of walkable ground. Most tests use KingFixture, which opens the tutorial
 * scene and has already run one frame, so positions and facings are read after that frame. They
 * set RawInput directly and step the host; only the joystick test lets the scene's controller
 * write it. The last tests build a bare king on a hand-made NavArea, without a level.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Navigation;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Player;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Testing;

namespace Crownhold.Game.Tests.Player;

public sealed class PlayerMovementTests
{
    private const string FirstTouch = "01_2_PlayerTouchedJoystickFirstTime";

    /// <summary>
    /// The fractions fit deflection to the power 0.4: 0.5 gives 0.758, 0.1 gives 0.398 and 0.05
    /// gives 0.302. IsMoving goes by the deflection and not by the speed: 0.1 by night walks at
    /// about 1.6 and counts as moving, while 0.05 by day walks at about 2.1 and does not.
    /// </summary>
    [Theory]
    [InlineData(false, 1f, 1f, true)]
    [InlineData(false, 0.5f, 0.758f, true)]
    [InlineData(true, 1f, 1f, true)]
    [InlineData(true, 0.5f, 0.758f, true)]
    [InlineData(true, 0.1f, 0.398f, true)]
    [InlineData(false, 0.05f, 0.302f, false)]
    public void The_walk_answers_the_deflection_concavely_at_the_speed_of_day_or_night(
        bool night, float deflection, float fractionOfFull, bool moving)
    {
        using var k = new KingFixture();
        if (night)
        {
            k.game.StartNight();
        }

        Assert.Equal(night, k.game.level.IsNight);

        // Diagonal, so both stick axes count.
        k.king.RawInput = Vector2.Normalize(new Vector2(1, 1)) * deflection;
        var start = k.king.transform.position;
        k.game.host.Step(30);

        float full = night ? KingFixture.NightSpeed : KingFixture.DaySpeed;
        var walked = k.king.transform.position - start;
        // Distance over 30 frames divided by their time gives the average speed, compared to two
        // decimals because the fractions are rounded.
        Assert.Equal(full * fractionOfFull, walked.Length() / (30 * k.frameTime), 2);
        Assert.Equal(0f, walked.Y);
        Assert.True(walked.X > 0 && MathF.Abs(walked.X - walked.Z) < 1e-4f);
        Assert.Equal(moving, k.king.IsMoving);
        Assert.Equal(full * fractionOfFull, k.king.Velocity.Length(), 2);
    }

    [Fact]
    public void Without_input_the_king_stands_keeps_his_facing_and_reports_nothing()
    {
        using var fresh = new KingFixture();
        // Taken after the fixture's opening frame, which turns the king by itself; a facing from
        // before that frame would not match.
        var facing = fresh.king.transform.forward;
        var position = fresh.king.transform.position;
        fresh.game.host.Step(10);

        Assert.Equal(position, fresh.king.transform.position);
        Assert.Equal(Vector3.Zero, fresh.king.Velocity);
        Assert.True(Vector3.Distance(facing, fresh.king.transform.forward) < 1e-6f);
        Assert.False(fresh.king.IsMoving);
        Assert.DoesNotContain(FirstTouch, fresh.game.flowStages);
    }

    [Fact]
    public void Walking_turns_the_king_to_face_his_way_and_stopping_keeps_it()
    {
        using var k = new KingFixture();
        k.king.RawInput = new Vector2(-1, 0);
        k.game.host.Step(3);
        AssertFacing(new Vector3(-1, 0, 0), k.king.Orientation);

        k.king.RawInput = Vector2.Zero;
        k.game.host.Step(3);
        // With no movement there is no direction to face, so the last one has to be kept instead
        // of being worked out from a zero velocity.
        AssertFacing(new Vector3(-1, 0, 0), k.king.Orientation);
        Assert.Equal(Vector3.Zero, k.king.Velocity);
    }

    [Fact]
    public void The_first_step_measures_from_the_origin_so_the_king_faces_away_from_it()
    {
        // The spawn point is (3, 0, -2); the first step has no input at all.
        using var k = new KingFixture();
        // The first velocity is measured from (0, 0, 0) to the spawn point, so it points along (3,
        // 0, -2) although the king has not walked. Only his facing is affected; the position stays
        // the spawn point.
        AssertFacing(Vector3.Normalize(new Vector3(3, 0, -2)), k.king.transform.forward);
        Assert.Equal(new Vector3(3, 0, -2), k.king.transform.position);
    }

    [Fact]
    public void The_first_touch_is_reported_once_per_king()
    {
        using var k = new KingFixture();
        k.game.host.Step(2);
        Assert.DoesNotContain(FirstTouch, k.game.flowStages);

        k.king.RawInput = new Vector2(0.3f, 0);
        k.game.host.Step(5);
        // Letting go and pushing again makes a second touch, which must not send a second report.
        k.king.RawInput = Vector2.Zero;
        k.game.host.Step();
        k.king.RawInput = new Vector2(0, 1);
        k.game.host.Step(5);
        Assert.Single(k.game.flowStages, s => s == FirstTouch);
        Assert.Equal(2, k.game.store.GetInt("FlowId", 0));

        // A new king tries again; with the counter wound back, his report goes out.
        k.game.Open(KingdomFixture.TutorialScene);
        // The counter is written back before analytics is started again, and both come before the
        // new king's first input. The king property reads the current level, so from here on it
        // gives the new king.
        k.game.store.SetInt("FlowId", 1);
        TestGame.StartAnalytics(k.game.host.runtime);
        k.king.RawInput = new Vector2(0, 1);
        k.game.host.Step(2);
        // The list of stages runs on across both openings, so 2 means one report from each king.
        Assert.Equal(2, k.game.flowStages.Count(s => s == FirstTouch));
    }

    [Theory]
    [InlineData(float.NaN, 0f)]
    [InlineData(0.5f, float.NaN)]
    [InlineData(float.PositiveInfinity, 0f)]
    [InlineData(0f, float.NegativeInfinity)]
    public void An_unusable_stick_value_is_no_input(float x, float y)
    {
        using var k = new KingFixture();
        var position = k.king.transform.position;
        var facing = k.king.transform.forward;
        // One bad axis spoils the whole input: with (0.5, NaN) the good X value must not move him
        // either.
        k.king.RawInput = new Vector2(x, y);
        k.game.host.Step(5);

        Assert.Equal(position, k.king.transform.position);
        Assert.Equal(Vector3.Zero, k.king.Velocity);
        Assert.True(Vector3.Distance(facing, k.king.transform.forward) < 1e-6f);
        Assert.DoesNotContain(FirstTouch, k.game.flowStages);
    }

    [Fact]
    public void A_dead_king_does_not_move_and_walks_again_once_alive()
    {
        using var k = new KingFixture();
        k.health.alive = false;
        var position = k.king.transform.position;
        k.king.RawInput = new Vector2(1, 0);
        k.game.host.Step(10);
        Assert.Equal(position, k.king.transform.position);
        Assert.DoesNotContain(FirstTouch, k.game.flowStages);

        // The input was never cleared, so coming back to life is enough to set him walking; no new
        // push on the stick is needed.
        k.health.alive = true;
        k.game.host.Step(10);
        Assert.True(k.king.transform.position.X > position.X + 1f);
    }

    [Fact]
    public void Revival_switches_the_collider_and_the_avoidance_agent_back_on()
    {
        using var k = new KingFixture();
        // Both parts are switched off by hand, so the test covers what PlayerRevive restores and
        // not what a death turns off.
        k.king.col!.enabled = false;
        k.king.avoidanceAgent!.enabled = false;

        k.game.level.PlayerRevive();

        Assert.True(k.king.col.enabled);
        Assert.True(k.king.avoidanceAgent.enabled);
    }

    [Fact]
    public void The_controller_feeds_the_scene_stick_to_the_king_every_frame()
    {
        using var k = new KingFixture(withJoystick: true);
        k.game.host.SetJoystick(new Vector2(0, 0.5f));
        k.game.host.Step(2);
        // The fixture sets the stick's dead zone to 0, so a push of 0.5 arrives unchanged. With a
        // stick in the scene, a RawInput set by hand would be overwritten by the next frame.
        Assert.Equal(new Vector2(0, 0.5f), k.king.RawInput);
        var start = k.king.transform.position;
        k.game.host.Step(30);
        Assert.Equal(0.758f * KingFixture.DaySpeed, (k.king.transform.position - start).Z / (30 * k.frameTime), 2);

        // The controller keeps writing while the king is dead.
        k.health.alive = false;
        k.game.host.SetJoystick(new Vector2(-1, 0));
        k.game.host.Step();
        Assert.Equal(new Vector2(-1, 0), k.king.RawInput);
    }

    [Fact]
    public void The_king_stays_on_his_walkable_ground_and_the_renderer_learns_where_he_is()
    {
        using var host = new GameHost();
        host.NewScene();
        // A square of side 10 around the origin with an agent radius of 0 has its edge exactly at
        // x = 5, half a unit ahead of the king.
        Area(graphIndex: 1, size: new Vector2(10, 10));
        var king = King(new Vector3(4.5f, 0, 1));
        host.Step();

        king.RawInput = new Vector2(1, 0);
        host.Step(20);

        // Pressed against the edge x = 5 of the square, he slides nowhere else.
        Assert.Equal(new Vector3(5, 0, 1), king.transform.position);
        Assert.Equal(new Vector4(5, 0, 1, 0), Shader.GetGlobalVector("_PlayerPosition"));

        // The measured velocity is this step's own walk, not the snap back onto the mesh.
        float step = 6f * host.frameTime;
        // He makes no headway at the edge, yet the velocity stays 6, the speed of a PlayerMovement
        // left at its defaults. Measured after the snap it would be zero.
        Assert.Equal(step / host.frameTime, king.Velocity.Length(), 3);
    }

    [Fact]
    public void Only_the_kings_own_graph_holds_him()
    {
        using var host = new GameHost();
        host.NewScene();
        // The same ground as in the test above except for graph index 0; the king is held by index
        // 1 only, so he walks on past the edge at x = 5.
        Area(graphIndex: 0, size: new Vector2(10, 10));
        var king = King(new Vector3(4.5f, 0, 1));
        king.RawInput = new Vector2(1, 0);
        host.Step(30);
        Assert.True(king.transform.position.X > 6f);
    }

    /// <summary>
    /// A king with nothing but PlayerMovement: no health, collider or agent, and default speeds. A
    /// scene has to be open before the call.
    /// </summary>
    private static PlayerMovement King(Vector3 position)
    {
        var o = new SceneObject("King");
        o.transform.position = position;
        return o.AddComponent<PlayerMovement>();
    }

    /// <summary>
    /// The radius of 0 keeps the walkable edge at half the size; the expected stopping point relies
    /// on that.
    /// </summary>
    private static void Area(int graphIndex, Vector2 size)
    {
        var area = new SceneObject("Ground").AddComponent<NavArea>();
        area.graphIndex = graphIndex;
        area.size = size;
        area.agentRadius = 0f;
    }

    /// <summary>
    /// Compares the whole vectors within a small tolerance, so the expected direction must have
    /// length 1.
    /// </summary>
    private static void AssertFacing(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"faces {actual}, expected {expected}");
}
