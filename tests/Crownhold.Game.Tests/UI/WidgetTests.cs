/*
 * Exercises four separate UI pieces in small scenes built by hand: the main panel's buttons,
 * floating hints, the border line and the UI controller's canvas mapping. The tests share no
 * state; each one opens its own host and scene before it creates objects. Timed behaviour is
 * checked by stepping the host for a number of seconds and reading values at chosen moments.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.UI;
using Crownhold.Game.Core;
using Crownhold.Game.UI;
using Color = Crownhold.Engine.Mathematics.Color;

namespace Crownhold.Game.Tests.UI;

public sealed class WidgetTests
{
    /// <summary>
    /// There are four buttons, with indexes 0 to 3. Both -1 and 7 match none of them, so the
    /// expected selection is -1 and every button must end inactive.
    /// </summary>
    [Theory]
    [InlineData(-1, -1)]
    [InlineData(0, 0)]
    [InlineData(2, 2)]
    [InlineData(7, -1)]
    public void The_panel_selects_at_most_one_button(int value, int selected)
    {
        using var host = new GameHost();
        host.NewScene();
        var panel = new SceneObject("Panel").AddComponent<UIMainPanel>();
        for (int i = 0; i < 4; i++)
        {
            var obj = new SceneObject("Button" + i, panel.sceneObject);
            var button = obj.AddComponent<UIMainPanelButton>();
            button.layoutElement = obj.AddComponent<LayoutElement>();
            button.activeState = new SceneObject("On", obj);
            button.inactiveState = new SceneObject("Off", obj);
            panel.buttons.Add(button);
        }

        panel.SetActiveButton(value);

        for (int i = 0; i < 4; i++)
        {
            var b = panel.buttons[i];
            bool on = i == selected;
            Assert.Equal(on, b.activeState!.activeSelf);
            // The two state objects are opposites, so exactly one of them is active on a button
            // whatever the selection.
            Assert.Equal(!on, b.inactiveState!.activeSelf);
            Assert.Equal(on, b.layoutElement!.enabled);
            // The selected button gets a minimum width of 150 and the others 0, so a deselected
            // button must not keep the wide value.
            Assert.Equal(on ? 150f : 0f, b.layoutElement.minWidth);
        }
    }

    [Fact]
    public void A_hint_pops_to_its_scale_rises_and_is_gone_after_a_second()
    {
        using var host = new GameHost();
        host.NewScene();
        var layer = new SceneObject("Hints");
        layer.AddComponent<UIRect>();
        var hints = layer.AddComponent<UIHints>();
        // Supplies what the test reads back: a rect for the position, a group opacity for the fade
        // and a text on a child object.
        hints.hintPrefab = new Template("Hint", h =>
        {
            h.AddComponent<UIRect>();
            h.AddComponent<GroupOpacity>();
            new SceneObject("Text", h).AddComponent<UIText>();
        });

        var hint = hints.SpawnHint("+1 level", new Vector3(20f, 30f, 0f), 2f, Color.FromHex("#5BBF4A"))!;
        var rect = hint.GetComponent<UIRect>()!;
        Assert.Equal("+1 level", hint.GetComponentInChildren<UIText>()!.text);
        // The hint starts at scale zero, so it is invisible until the pop has begun.
        Assert.Equal(Vector3.Zero, hint.transform.localScale);

        host.StepSeconds(0.5f);
        Assert.Equal(2f, hint.transform.localScale.X, 3);
        host.StepSeconds(0.45f);
        Assert.InRange(hint.GetComponent<GroupOpacity>()!.opacity, 0f, 0.1f);
        // It was spawned at y = 30, so after 0.95 s it has risen by 90 to 100.
        Assert.InRange(rect.anchoredPosition.Y, 120f, 130f);
        // Brings the total to 1.05 s, just past the one-second life.
        host.StepSeconds(0.1f);
        Assert.True(hint.IsDestroyed);
    }

    [Fact]
    public void A_border_line_fades_in_while_a_collider_of_the_watched_layer_stands_in_its_trigger()
    {
        using var host = new GameHost();
        host.NewScene();
        var obj = new SceneObject("Border") { layer = 15 };
        var area = obj.AddComponent<Engine.Physics.BoxCollider>();
        // Centred on the origin, the box reaches from -2 to 2 in x and z, so x = 10 and x = -10
        // are outside and x = 1 is inside.
        area.size = new Vector3(4f, 2f, 4f);
        area.isTrigger = true;
        var border = obj.AddComponent<BorderLine>();
        border.line = obj.AddComponent<LineRenderer>();
        border.line.sharedMaterial = new Material("line");
        var stone = new SceneObject("Stone") { layer = 3 };
        stone.AddComponent<Engine.Physics.SphereCollider>().radius = 0.3f;
        stone.transform.position = new Vector3(10f, 0f, 0f);
        var king = new SceneObject("King") { layer = BorderLine.WatchedLayer };
        var watch = king.AddComponent<Engine.Physics.SphereCollider>();
        watch.radius = 0.3f;
        watch.isTrigger = true;
        king.transform.position = new Vector3(-10f, 0f, 0f);
        host.StepSeconds(0.2f);
        Assert.Equal(0f, border.Alpha);

        // The stone stands in the middle of the trigger for longer than a full fade, but its layer
        // is not the watched one, so alpha stays 0.
        stone.transform.position = Vector3.Zero;
        host.StepSeconds(1.1f);
        Assert.Equal(0f, border.Alpha);

        king.transform.position = new Vector3(1f, 0f, 0f);
        host.StepSeconds(1.1f);
        Assert.Equal(1f, border.Alpha);
        // The stone is still inside when the king leaves, so the fade back to 0 also shows that it
        // does not hold the line visible.
        king.transform.position = new Vector3(-10f, 0f, 0f);
        host.StepSeconds(1.1f);
        Assert.Equal(0f, border.Alpha);
    }

    [Fact]
    public void The_view_centre_maps_to_the_canvas_pivot()
    {
        using var host = new GameHost();
        host.NewScene();
        // The tag marks this as the main camera; the static mapping call below is given no camera
        // of its own.
        var cam = new SceneObject("Main Camera") { tag = "MainCamera" };
        cam.AddComponent<Camera>();
        cam.transform.position = new Vector3(0f, 10f, -10f);
        cam.transform.rotation = Engine.Mathematics.Rotations.Euler(45f, 0f, 0f);

        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<UIRect>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<GroupOpacity>();
        canvas.AddComponent<UIController>();
        host.Step();

        var controller = UIController.Instance!;
        Assert.NotNull(controller.Canvas);
        // A point straight along the camera's forward axis projects to the middle of the view at
        // any distance, so the 12 is a free choice.
        var ahead = cam.transform.position + (cam.transform.forward * 12f);
        var p = UIController.WorldToCanvasPosition(ahead);
        Assert.Equal(0f, p.X, 2);
        Assert.Equal(0f, p.Y, 2);

        // SwitchUI is a toggle: the first call takes the group opacity to 0 and the second returns
        // it to 1.
        controller.SwitchUI();
        Assert.Equal(0f, canvas.GetComponent<GroupOpacity>()!.opacity);
        controller.SwitchUI();
        Assert.Equal(1f, canvas.GetComponent<GroupOpacity>()!.opacity);
    }
}
