/*
 * Checks how the on-screen joystick turns touches, keys, a gamepad stick and injected values into
 * one direction of length at most 1, with y up. Setup builds a zone with a base and a knob and
 * returns the fixture too, so each test has to dispose it. Touches go through the host and need a
 * step, while keys and stick values are read whenever Direction is asked for. The tests also
 * settle which source wins when several are active.
 */
using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class JoystickTests
{
    /// <summary>
    /// Input source with hand-set state; a test may change it between two reads of Direction
    /// without stepping.
    /// </summary>
    private sealed class Keys : IJoystickKeys
    {
        public readonly HashSet<SteerKey> down = [];

        public Vector2 leftStick { get; set; }

        public bool IsDown(SteerKey key) => down.Contains(key);
    }

    private static (UIFixture f, Joystick stick) Setup()
    {
        var f = new UIFixture();
        var zone = f.Image("Zone", size: new Vector2(800, 600));
        // This puts the zone at 160..960 by 440..1040 on screen, so the press points used below
        // fall inside it.
        zone.GetComponent<UIRect>()!.anchoredPosition = new Vector2(-400, -200);
        var bg = f.Image("Base", zone.sceneObject, new Vector2(200, 200));
        var handle = f.Image("Handle", bg.sceneObject, new Vector2(80, 80));
        var stick = zone.sceneObject.AddComponent<Joystick>();
        stick.background = bg.GetComponent<UIRect>();
        stick.handle = handle.GetComponent<UIRect>();
        // With a range of 100 a pull of 50 pixels gives 0.5, and the dead zone swallows pulls
        // shorter than 20 pixels.
        stick.handleRange = 100;
        stick.deadZone = 0.2f;
        f.Layout();
        return (f, stick);
    }

    // Offsets in screen pixels at 1920 x 1080 (one canvas unit per pixel), y down on screen.
    [Theory]
    [InlineData(50, 0, 0.5f, 0f)]
    [InlineData(0, -100, 0f, 1f)]
    [InlineData(300, 0, 1f, 0f)]
    [InlineData(-300, 400, -0.6f, -0.8f)]
    [InlineData(10, 10, 0f, 0f)]
    public void Dragging_from_the_press_point_steers_with_dead_zone_and_unit_limit(float dx, float dy, float x, float y)
    {
        var (f, stick) = Setup();
        using (f)
        {
            var press = new Vector2(500, 700);
            f.host.PointerDown(press);
            // Screen y runs down and the direction's y runs up, so the sign flips. A pull of
            // (-300, 400) is 500 long, is cut to unit length and becomes (-0.6, -0.8). A pull of
            // (10, 10) is about 0.14 and falls in the dead zone.
            f.host.PointerMove(press + new Vector2(dx, dy));
            f.host.Step();
            Assert.True(stick.isHeld);
            Assert.Equal(x, stick.Direction.X, 3);
            Assert.Equal(y, stick.Direction.Y, 3);
            Assert.True(stick.Direction.Length() <= 1.0001f);

            // The base came to the press point; the knob shows the deflection.
            Assert.Equal(new Vector2(500, 700), f.host.ScreenPointOf("Canvas/Zone/Base"));
            // The knob follows the shaped direction, not the finger: it stops at 100 units and
            // stays centred inside the dead zone.
            Assert.Equal(stick.Direction * 100, stick.handle!.anchoredPosition);

            f.host.PointerUp(press + new Vector2(dx, dy));
            f.host.Step();
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.Equal(Vector2.Zero, stick.handle.anchoredPosition);
        }
    }

    [Theory]
    [InlineData(new[] { SteerKey.W }, 0f, 1f)]
    [InlineData(new[] { SteerKey.Left }, -1f, 0f)]
    [InlineData(new[] { SteerKey.W, SteerKey.D }, 0.70711f, 0.70711f)]
    [InlineData(new[] { SteerKey.Down, SteerKey.A }, -0.70711f, -0.70711f)]
    [InlineData(new[] { SteerKey.Up, SteerKey.S }, 0f, 0f)]
    [InlineData(new[] { SteerKey.W, SteerKey.Up, SteerKey.Right }, 0.70711f, 0.70711f)]
    public void Keys_steer_with_diagonals_normalised(SteerKey[] keys, float x, float y)
    {
        var (f, stick) = Setup();
        using (f)
        {
            var k = new Keys();
            // Opposite keys cancel out, and two keys for the same direction count once: W, Up and
            // Right give the same diagonal as W and D.
            k.down.UnionWith(keys);
            f.host.ui.joystickKeys = k;
            Assert.Equal(x, stick.Direction.X, 4);
            Assert.Equal(y, stick.Direction.Y, 4);
        }
    }

    [Fact]
    public void Gamepad_and_injected_directions_are_shaped_and_bad_values_are_dropped_with_a_log_line()
    {
        var (f, stick) = Setup();
        using (f)
        {
            // About 0.14 long, so below the dead zone of 0.2.
            var k = new Keys { leftStick = new Vector2(0.1f, 0.1f) };
            f.host.ui.joystickKeys = k;
            Assert.Equal(Vector2.Zero, stick.Direction);
            // Length 5 is scaled down to 1 with the angle kept.
            k.leftStick = new Vector2(3, 4);
            Assert.Equal(new Vector2(0.6f, 0.8f), stick.Direction);

            // Keys win over the stick.
            k.down.Add(SteerKey.S);
            Assert.Equal(new Vector2(0, -1), stick.Direction);
            k.down.Clear();

            // One bad component discards the whole vector; the valid y of 1 does not steer either.
            k.leftStick = new Vector2(float.NaN, 1);
            Assert.Equal(Vector2.Zero, stick.Direction);
            Assert.Contains(f.host.log.Errors, l => l.Contains("unusable gamepad stick", StringComparison.Ordinal));

            // The injected value outranks the stick, which still holds NaN at this point, and is
            // limited to unit length as well. Null hands control back to the other sources.
            f.host.SetJoystick(new Vector2(0, 5));
            Assert.Equal(new Vector2(0, 1), stick.Direction);
            f.host.SetJoystick(null);
            k.leftStick = Vector2.Zero;
            Assert.Equal(Vector2.Zero, stick.Direction);
        }
    }

    [Fact]
    public void A_second_finger_does_not_move_a_held_stick()
    {
        var (f, stick) = Setup();
        using (f)
        {
            f.host.PointerDown(new Vector2(500, 700), pointerId: 1);
            f.host.PointerMove(new Vector2(550, 700), pointerId: 1);
            // The second finger also presses inside the zone and pulls 100 pixels left. If the
            // stick followed it, x would be -1 instead of 0.5.
            f.host.PointerDown(new Vector2(300, 800), pointerId: 2);
            f.host.PointerMove(new Vector2(200, 800), pointerId: 2);
            f.host.Step();
            Assert.Equal(0.5f, stick.Direction.X, 3);
            // Lifting the second finger must not release the stick, which belongs to the first.
            f.host.PointerUp(new Vector2(200, 800), pointerId: 2);
            f.host.Step();
            Assert.True(stick.isHeld);
        }
    }
}
