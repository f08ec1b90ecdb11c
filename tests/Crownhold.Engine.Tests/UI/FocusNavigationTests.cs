/*
 * Drives the UI focus with simulated keys, gamepad and pointer, and checks which button is
 * focused, which is clicked and which presses are left for the game. Each test builds buttons
 * through Grid, Card or its own panel, queues an input and then steps the host, since the input
 * takes effect in that step. PressReader plays the part of game code: it counts the presses it can
 * still see after the UI has had its turn.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Input;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

/// <summary>Keyboard and gamepad focus over the buttons of the top-most panel.</summary>
public class FocusNavigationTests
{
    private static UIFocusNavigator Focus(UIFixture f) => f.host.ui.focus;

    /// <summary>
    /// Null when no button holds the focus.
    /// </summary>
    private static string? Focused(UIFixture f) => Focus(f).focused?.name;

    /// <summary>A 2 x 2 grid of buttons: A B on top, C D below.</summary>
    private static UIButton[] Grid(UIFixture f, SceneObject? parent = null) =>
    [
        f.Button("A", new Vector2(-200, 150), new Vector2(160, 100), parent),
        f.Button("B", new Vector2(200, 150), new Vector2(160, 100), parent),
        f.Button("C", new Vector2(-200, -150), new Vector2(160, 100), parent),
        f.Button("D", new Vector2(200, -150), new Vector2(160, 100), parent),
    ];

    /// <summary>A result card: a veil over the whole screen and a panel with one continue button.</summary>
    private static UIButton Card(UIFixture f)
    {
        // A zero size with the anchors on the parent's opposite corners leaves no margin, so the
        // veil fills its parent and covers what was created before it.
        var veil = f.Image("Card", size: Vector2.Zero);
        var r = veil.GetComponent<UIRect>()!;
        r.anchorMin = Vector2.Zero;
        r.anchorMax = Vector2.One;
        return f.Button("Continue", new Vector2(0, -200), new Vector2(300, 90), veil.sceneObject);
    }

    [Fact]
    public void Tab_and_shift_tab_go_round_in_reading_order_and_arrows_go_to_the_neighbour()
    {
        using var f = new UIFixture();
        Grid(f);
        Assert.Equal(["A", "B", "C", "D"], Focus(f).Focusable(f.host.ui).Select(b => b.name));

        // The first Tab only brings the focus up on the first button; it does not move on to B.
        f.host.PressKey(Key.Tab);
        f.host.Step();
        Assert.Equal("A", Focused(f));
        Assert.True(Focus(f).visible);
        var steps = new List<string?>();
        // Four steps from A pass B, C and D and wrap round to A.
        foreach (var key in new[] { Key.Tab, Key.Tab, Key.Tab, Key.Tab })
        {
            f.host.PressKey(key);
            f.host.Step();
            steps.Add(Focused(f));
        }

        Assert.Equal(["B", "C", "D", "A"], steps);
        // Shift has to be down during the step that handles Tab, and is released afterwards so
        // that it does not alter the keys that follow. Going back from A wraps to D.
        f.host.HoldKey(Key.LeftShift);
        f.host.PressKey(Key.Tab);
        f.host.Step();
        f.host.ReleaseKey(Key.LeftShift);
        Assert.Equal("D", Focused(f));

        steps.Clear();
        // Starting on D: up to B, left to A, down to C, right to D, and a last right that finds no
        // neighbour. Unlike Tab, the arrows do not wrap.
        foreach (var key in new[] { Key.UpArrow, Key.LeftArrow, Key.DownArrow, Key.RightArrow, Key.RightArrow })
        {
            f.host.PressKey(key);
            f.host.Step();
            steps.Add(Focused(f));
        }

        // Right of D there is nothing: the focus stays.
        Assert.Equal(["B", "A", "C", "D", "D"], steps);
    }

    [Fact]
    public void The_gamepad_moves_with_the_pad_and_the_stick_and_A_presses_the_focused_button_once()
    {
        using var f = new UIFixture();
        var grid = Grid(f);
        var clicks = new List<string>();
        foreach (var b in grid)
        {
            b.OnClick += () => clicks.Add(b.name);
        }

        // The first push shows the focus where it is, the next ones move it.
        f.host.PressButton(GamepadButton.DpadRight);
        f.host.Step();
        Assert.Equal("A", Focused(f));
        f.host.PressButton(GamepadButton.DpadRight);
        f.host.Step();
        Assert.Equal("B", Focused(f));

        // A held stick moves once, then repeats after a pause (in real time).
        f.host.SetStick(new Vector2(0, -1));
        f.host.Step();
        Assert.Equal("D", Focused(f));
        // The stick swings from down to left without passing the centre; the new direction moves
        // the focus at once, from D to C.
        f.host.SetStick(new Vector2(-1, 0));
        f.host.Step();
        Assert.Equal("C", Focused(f));
        f.host.Step(5);
        Assert.Equal("C", Focused(f));
        f.host.SetStick(Vector2.Zero);
        f.host.Step();

        f.host.PressButton(GamepadButton.South);
        // Added before the step that handles the button, so the reader looks at the same frame as
        // the click. It sees nothing because the UI has used the press up.
        var reader = new SceneObject("Reader").AddComponent<PressReader>();
        f.host.Step();
        Assert.Equal(["C"], clicks);
        Assert.Equal(0, reader.presses);
    }

    [Fact]
    public void A_panel_over_the_screen_takes_the_focus_and_its_back_button_answers_escape_and_B()
    {
        using var f = new UIFixture();
        Grid(f);
        var veil = f.Image("Menu", size: Vector2.Zero);
        var vr = veil.GetComponent<UIRect>()!;
        vr.anchorMin = Vector2.Zero;
        vr.anchorMax = Vector2.One;
        var resume = f.Button("Resume", new Vector2(0, 100), new Vector2(300, 90), veil.sceneObject);
        var quit = f.Button("Quit", new Vector2(0, -100), new Vector2(300, 90), veil.sceneObject);
        // The scope overrides the reading order: Resume stands above Quit on screen, yet Quit
        // comes first and takes the first focus.
        var scope = veil.sceneObject.AddComponent<UIFocusScope>();
        scope.firstFocus = quit;
        scope.order = [quit, resume];
        scope.backButton = resume;
        int resumed = 0;
        resume.OnClick += () =>
        {
            resumed++;
            // Closing the menu from inside its own click is part of the test: the focus must cope
            // with its panel vanishing during the step.
            veil.sceneObject.SetActive(false);
        };

        Assert.Equal(["Quit", "Resume"], Focus(f).Focusable(f.host.ui).Select(b => b.name));
        f.host.PressKey(Key.Tab);
        f.host.Step();
        Assert.Equal("Quit", Focused(f));
        f.host.PressKey(Key.Tab);
        f.host.Step();
        Assert.Equal("Resume", Focused(f));

        // Escape presses the back button and is gone for the rest of the frame.
        var reader = new SceneObject("Reader").AddComponent<PressReader>();
        // Any key other than None makes the reader watch that key instead of the gamepad's South
        // button.
        reader.key = Key.Escape;
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.Equal(1, resumed);
        Assert.Equal(0, reader.presses);

        // With the menu gone the focus is back on the grid underneath; without a back button Escape stays the game's.
        f.host.Step();
        Assert.Equal("A", Focused(f));
        f.host.PressKey(Key.Escape);
        f.host.Step();
        Assert.Equal(1, reader.presses);

        // The scope keeps its back button while inactive, so the reopened menu answers East
        // without being set up again.
        veil.sceneObject.SetActive(true);
        f.host.PressButton(GamepadButton.East);
        f.host.Step();
        Assert.Equal(2, resumed);
    }

    [Fact]
    public void A_result_card_answers_enter_space_and_A_with_one_click_each()
    {
        using var f = new UIFixture();
        Grid(f);
        var next = Card(f);
        int clicks = 0;
        next.OnClick += () => clicks++;
        // The grid buttons are still active, but the veil over them takes them out of the focus
        // list.
        Assert.Equal(["Continue"], Focus(f).Focusable(f.host.ui).Select(b => b.name));
        // No Tab comes first: the card's button answers a confirming press even though no focus
        // has been shown yet.
        f.host.PressKey(Key.Enter);
        f.host.Step();
        f.host.PressKey(Key.Space);
        f.host.Step();
        f.host.PressButton(GamepadButton.South);
        f.host.Step();
        Assert.Equal(3, clicks);
    }

    [Fact]
    public void Where_the_king_walks_the_arrows_steer_him_and_only_tab_and_the_pad_move_the_focus()
    {
        using var f = new UIFixture();
        var zone = f.Image("JoystickZone", size: Vector2.Zero);
        var zr = zone.GetComponent<UIRect>()!;
        zr.anchorMin = Vector2.Zero;
        zr.anchorMax = Vector2.One;
        // An active joystick marks a screen where the player walks, which leaves the arrows and
        // Space to the game. The grid is created after the zone and so lies over it, which keeps
        // its buttons focusable.
        zone.sceneObject.AddComponent<Joystick>();
        var grid = Grid(f);
        int clicks = 0;
        grid[0].OnClick += () => clicks++;

        f.host.PressKey(Key.DownArrow);
        f.host.Step();
        Assert.False(Focus(f).visible);
        var reader = new SceneObject("Reader").AddComponent<PressReader>();
        reader.key = Key.Space;
        f.host.PressKey(Key.Space);
        f.host.Step();
        // Space reached the reader and clicked nothing, as no focus is shown yet.
        Assert.Equal((0, 1), (clicks, reader.presses));

        // The first Tab shows the focus on A, the second moves it to B; the down arrow afterwards
        // must not carry it on to D.
        f.host.PressKey(Key.Tab);
        f.host.Step();
        f.host.PressKey(Key.Tab);
        f.host.Step();
        Assert.Equal("B", Focused(f));
        f.host.PressKey(Key.DownArrow);
        f.host.Step();
        Assert.Equal("B", Focused(f));

        // Enter and A still press; a pointer press hides the mark.
        f.host.PressKey(Key.Tab);
        f.host.Step();
        // Tab has gone from B to C; two steps back under Shift lead over B to A, the button whose
        // clicks are counted.
        f.host.HoldKey(Key.LeftShift);
        f.host.PressKey(Key.Tab);
        f.host.Step();
        f.host.PressKey(Key.Tab);
        f.host.Step();
        f.host.ReleaseKey(Key.LeftShift);
        f.host.PressKey(Key.Enter);
        f.host.Step();
        Assert.Equal(1, clicks);
        // This corner is clear of the grid buttons, so the mark is hidden by the press itself and
        // not by a click on a button.
        f.host.SetPointer(new Vector2(5, 5), down: true);
        f.host.Step();
        Assert.False(Focus(f).visible);
    }

    [Fact]
    public void Hidden_faded_and_switched_off_buttons_take_no_focus_and_a_vanished_focus_moves_on()
    {
        using var f = new UIFixture();
        var grid = Grid(f);
        // Two different reasons to be skipped: A is switched off but still shown, B is active but
        // faded to nothing by its group.
        grid[0].interactable = false;
        grid[1].sceneObject.AddComponent<GroupOpacity>().opacity = 0f;
        Assert.Equal(["C", "D"], Focus(f).Focusable(f.host.ui).Select(b => b.name));
        f.host.PressKey(Key.Tab);
        f.host.Step();
        Assert.Equal("C", Focused(f));
        // No key is pressed after this. The step alone must notice that the focused button is gone
        // and choose D, the only one left.
        grid[2].sceneObject.SetActive(false);
        f.host.Step();
        Assert.Equal("D", Focused(f));
    }

    private sealed class PressReader : Component
    {
        public Key key = Key.None;
        public int presses;

        protected override void Update()
        {
            // With the key left at None it polls the gamepad's South button, so one reader serves
            // both kinds of test.
            if (key == Key.None ? Engine.Input.Input.GetButtonDown(GamepadButton.South) : Engine.Input.Input.GetKeyDown(key))
            {
                presses++;
            }
        }
    }
}
