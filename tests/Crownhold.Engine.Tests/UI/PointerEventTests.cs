/*
 * Checks which element receives a pointer and what it does with it, from plain buttons to scroll
 * views and a joystick. The tests send screen positions or element paths to the fixture's host,
 * which queues them until a step delivers them to the UI. Track records a button's events in a
 * shared log, so the tests can compare both which button reacted and in what order. Screen y grows
 * downward while anchored positions grow upward, so a drag towards smaller screen y raises the
 * content's anchored Y.
 */
using System.Numerics;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class PointerEventTests
{
    /// <summary>
    /// The middle of the fixture's default 1920 x 1080 screen, where elements with a zero position
    /// sit.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>
    /// Writes entries as "name:event". A full click leaves three of them, in the order press,
    /// release, click, which is why some tests only check for a count of 3.
    /// </summary>
    private static void Track(UIButton b, List<string> log)
    {
        b.OnClick += () => log.Add(b.name + ":click");
        b.OnPress += () => log.Add(b.name + ":press");
        b.OnRelease += () => log.Add(b.name + ":release");
    }

    [Fact]
    public void The_top_most_target_takes_the_click()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var below = f.Button("Below", Vector2.Zero, new Vector2(300, 300));
        var above = f.Button("Above", Vector2.Zero, new Vector2(100, 100));
        Track(below, log);
        Track(above, log);
        f.host.Click("Canvas/Above");
        Assert.Equal(["Above:press", "Above:release", "Above:click"], log);

        // Moving the lower one last in sibling order puts it on top.
        log.Clear();
        below.GetComponent<UIRect>()!.SetAsLastSibling();
        // The path only supplies the point to click. Whatever is on top there takes the event, so
        // Below answers although Above is named.
        f.host.Click("Canvas/Above");
        Assert.Equal(["Below:press", "Below:release", "Below:click"], log);

        // Outside the top element but inside the lower one.
        log.Clear();
        // 120 px from the centre is past Above's half width of 50 but within Below's 150.
        f.host.PointerDown(Centre + new Vector2(120, 0));
        f.host.PointerUp(Centre + new Vector2(120, 0));
        f.host.Step();
        Assert.Equal(["Below:press", "Below:release", "Below:click"], log);
    }

    [Fact]
    public void Hidden_transparent_and_pass_through_layers_block_nothing()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var button = f.Button("Button", Vector2.Zero, new Vector2(200, 200));
        Track(button, log);
        var cover = f.Image("Cover", size: new Vector2(400, 400));
        var group = cover.sceneObject.AddComponent<GroupOpacity>();

        // The cover was added last and is larger than the button, so it takes the click. This is
        // the baseline: each case below switches off one blocking condition and first restores the
        // one before it.
        f.host.Click("Canvas/Button");
        Assert.Empty(log);

        group.opacity = 0f;
        f.host.Click("Canvas/Button");
        Assert.Equal(3, log.Count);

        log.Clear();
        group.opacity = 1f;
        group.blocksRaycasts = false;
        f.host.Click("Canvas/Button");
        Assert.Equal(3, log.Count);

        log.Clear();
        group.blocksRaycasts = true;
        cover.raycastTarget = false;
        f.host.Click("Canvas/Button");
        Assert.Equal(3, log.Count);

        log.Clear();
        cover.raycastTarget = true;
        cover.sceneObject.SetActive(false);
        f.host.Click("Canvas/Button");
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void Non_interactable_buttons_and_groups_ignore_the_pointer_but_still_block_it()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var under = f.Button("Under", Vector2.Zero, new Vector2(400, 400));
        // Under is tracked as well, so an empty log proves two things: Inner did not react, and
        // the click did not fall through to the button behind it.
        Track(under, log);
        var panel = f.Rect("Panel", size: new Vector2(200, 200));
        var group = panel.sceneObject.AddComponent<GroupOpacity>();
        var inner = f.Button("Inner", Vector2.Zero, new Vector2(100, 100), panel.sceneObject);
        Track(inner, log);

        group.interactable = false;
        f.host.Click("Canvas/Panel/Inner");
        Assert.Empty(log);

        group.interactable = true;
        inner.interactable = false;
        f.host.Click("Canvas/Panel/Inner");
        Assert.Empty(log);
        // The disabled button still counts as UI under the pointer.
        Assert.True(f.host.ui.IsOverUI(Centre));
    }

    [Fact]
    public void Releasing_away_from_the_pressed_button_does_not_click_and_restores_its_look()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var b = f.Button("B", Vector2.Zero, new Vector2(100, 100));
        Track(b, log);
        var image = b.GetComponent<UIImage>()!;
        f.host.PointerDown(Centre);
        // A step between press and release lets the pressed look be applied, so it can be checked
        // before it is undone.
        f.host.Step();
        Assert.True(b.isPressed);
        Assert.Equal(b.pressedScale, b.transform.localScale.X, 4);
        Assert.NotEqual(Crownhold.Engine.Mathematics.Color.white, image.color);

        // 300 px is well outside the button's half width of 50. The button still gets its release,
        // but no click.
        f.host.PointerMove(Centre + new Vector2(300, 0));
        f.host.PointerUp(Centre + new Vector2(300, 0));
        f.host.Step();
        Assert.Equal(["B:press", "B:release"], log);
        Assert.Equal(1f, b.transform.localScale.X);
        Assert.Equal(Crownhold.Engine.Mathematics.Color.white, image.color);
    }

    [Fact]
    public void Dragging_inside_a_scroll_view_scrolls_instead_of_clicking()
    {
        using var f = new UIFixture();
        var log = new List<string>();
        var view = f.Image("View", size: new Vector2(300, 300));
        view.sceneObject.AddComponent<RectMask>();
        var scroll = view.sceneObject.AddComponent<ScrollView>();
        // Without inertia the content stops where the drag ends, so its position can be checked
        // exactly.
        scroll.inertia = false;
        var content = f.Rect("Content", view.sceneObject, new Vector2(300, 900));
        // With anchor and pivot both at the top left, the anchored Y is the scrolled distance: 0
        // at the top, growing as the content moves up.
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        scroll.content = content;
        var cell = f.Button("Cell", new Vector2(150, -150), new Vector2(200, 200), content.sceneObject);
        var cr = cell.GetComponent<UIRect>()!;
        // Measured from the content's top left, (150, -150) is the middle of the 300 x 300 view,
        // so a press at Centre lands on the cell.
        cr.anchorMin = cr.anchorMax = new Vector2(0, 1);
        Track(cell, log);

        // A short press and release clicks.
        f.host.Click("Canvas/View/Content/Cell");
        Assert.Contains("Cell:click", log);

        // Press, move 100 px up, release: the cell lets go without a click and the content moves up.
        log.Clear();
        f.host.PointerDown(Centre);
        f.host.Step();
        f.host.PointerMove(Centre - new Vector2(0, 50));
        f.host.PointerMove(Centre - new Vector2(0, 100));
        f.host.PointerUp(Centre - new Vector2(0, 100));
        f.host.Step();
        Assert.Equal(["Cell:press", "Cell:release"], log);
        // The canvas scale is 1 at this screen size, so 100 screen pixels move the content by 100
        // units.
        Assert.Equal(100, content.anchoredPosition.Y, 2);

        // The wheel scrolls, and the content never leaves the view (at most 900 - 300 up).
        f.host.Wheel(Centre, -20);
        f.host.Step();
        Assert.Equal(600, content.anchoredPosition.Y, 2);

        // The mask clips hits: a point inside the content but outside the view finds nothing of it.
        Assert.False(f.host.ui.IsOverUI(Centre + new Vector2(0, 200)));
    }

    [Fact]
    public void A_flung_scroll_view_keeps_moving_and_slows_down()
    {
        using var f = new UIFixture();
        var view = f.Image("View", size: new Vector2(300, 300));
        var scroll = view.sceneObject.AddComponent<ScrollView>();
        // The content can travel 3000 - 300 = 2700, so the fling does not run into the end and
        // stop for that reason.
        var content = f.Rect("Content", view.sceneObject, new Vector2(300, 3000));
        content.anchorMin = content.anchorMax = new Vector2(0, 1);
        content.pivot = new Vector2(0, 1);
        scroll.content = content;
        f.host.PointerDown(Centre);
        f.host.Step();
        for (int i = 1; i <= 3; i++)
        {
            f.host.PointerMove(Centre - new Vector2(0, 30 * i));
            // Stepping after each move spreads the drag over several frames, which gives the view
            // a speed to carry on with.
            f.host.Step();
        }

        // Released at the last drag position, so movement after this comes from inertia and not
        // from the pointer.
        f.host.PointerUp(Centre - new Vector2(0, 90));
        f.host.Step();
        float released = content.anchoredPosition.Y;
        float v0 = scroll.Velocity.Y;
        f.host.Step(10);
        Assert.True(content.anchoredPosition.Y > released + 10, "inertia carries the content on");
        Assert.True(scroll.Velocity.Y < v0, "and slows down");
    }

    [Fact]
    public void A_press_on_a_button_over_the_joystick_zone_does_not_steer()
    {
        using var f = new UIFixture();
        var zone = f.Image("Zone", size: new Vector2(1920, 1080));
        var stick = zone.sceneObject.AddComponent<Joystick>();
        // Added after the full-screen zone, so it lies on top and gets the press first.
        var b = f.Button("Button", Vector2.Zero, new Vector2(100, 100));
        f.host.PointerDown(Centre);
        // 80 px leaves the button but stays inside the zone. The button keeps the pointer it
        // captured, so the joystick must not pick it up halfway.
        f.host.PointerMove(Centre + new Vector2(80, 0));
        f.host.Step();
        Assert.False(stick.isHeld);
        Assert.Equal(Vector2.Zero, stick.Direction);
        Assert.True(f.host.ui.IsPointerCaptured(0));
        Assert.True(b.isPressed);
    }
}
