/*
 * Plays whole pointer gestures through the fixture's host and checks which component receives the
 * drop. Build places a draggable cell at the screen centre over one target and puts a second
 * target 400 units to the right; Drag then presses, moves and releases. Cell and targets write the
 * events they receive to their own logs, which the tests compare. The logs grow across the
 * gestures of one test, so a later gesture needs a cleared log or a look at the last entry only.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class DropTests
{
    /// <summary>
    /// Screen point where an element with a zero anchored position has its middle, so a press here
    /// lands on the cell.
    /// </summary>
    private static readonly Vector2 Centre = new(960, 540);

    /// <summary>Follows the pointer and lets hits through while dragged, as an inventory cell does.</summary>
    private sealed class Draggable : Component, IDragHandler
    {
        public readonly List<string> log = [];

        public void OnBeginDrag(PointerEventData e)
        {
            // Without this the cell under the pointer would be hit itself and hide the target
            // below it.
            GetComponent<GroupOpacity>()!.blocksRaycasts = false;
            log.Add("begin");
        }

        public void OnDrag(PointerEventData e) => log.Add("drag");

        public void OnEndDrag(PointerEventData e)
        {
            GetComponent<GroupOpacity>()!.blocksRaycasts = true;
            // The drop target is null when the release hits no target, which gives "end:none".
            log.Add("end:" + ((e.dropTarget as Component)?.name ?? "none"));
        }
    }

    private sealed class Target : Component, IDropHandler
    {
        public readonly List<string> log = [];

        public void OnDrop(PointerEventData e) => log.Add(name + "<-" + e.pointerDrag?.name);
    }

    private static (Draggable cell, Target slot) Build(UIFixture f)
    {
        var slotImage = f.Image("Slot", size: new Vector2(200, 200));
        slotImage.GetComponent<UIRect>()!.anchoredPosition = new Vector2(400, 0);
        var slot = slotImage.sceneObject.AddComponent<Target>();

        // The cell lies over a second target so that a drop on itself would be possible if it kept blocking.
        f.Image("Under", size: new Vector2(200, 200)).sceneObject.AddComponent<Target>();
        var cellImage = f.Image("Cell", size: new Vector2(100, 100));
        cellImage.sceneObject.AddComponent<GroupOpacity>();
        return (cellImage.sceneObject.AddComponent<Draggable>(), slot);
    }

    private static void Drag(UIFixture f, Vector2 to)
    {
        f.host.PointerDown(Centre);
        f.host.Step();
        // The halfway move gives the drag a frame in progress before the release.
        f.host.PointerMove(Vector2.Lerp(Centre, to, 0.5f));
        f.host.Step();
        f.host.PointerMove(to);
        // Move and release arrive in the same step, so the drop has to be judged at the release
        // point.
        f.host.PointerUp(to);
        f.host.Step();
    }

    [Fact]
    public void A_drag_that_ends_over_a_target_drops_there_before_it_ends()
    {
        using var f = new UIFixture();
        var (cell, slot) = Build(f);
        Drag(f, Centre + new Vector2(400, 0));
        Assert.Equal(["Slot<-Cell"], slot.log);
        Assert.Equal("begin", cell.log[0]);
        Assert.Equal("end:Slot", cell.log[^1]);

        // Released over what lay under the cell at the start: the target below it takes the drop, not the cell.
        cell.log.Clear();
        var under = f.canvasObject.transform.Find("Under")!.sceneObject.GetComponent<Target>()!;
        Drag(f, Centre + new Vector2(12, 0));
        Assert.Equal(["Under<-Cell"], under.log);
        Assert.Equal("end:Under", cell.log[^1]);
    }

    [Fact]
    public void A_drag_that_ends_over_nothing_or_a_switched_off_target_drops_nowhere()
    {
        using var f = new UIFixture();
        var (cell, slot) = Build(f);
        Drag(f, Centre + new Vector2(-500, 300));
        Assert.Equal("end:none", cell.log[^1]);

        var group = slot.sceneObject.AddComponent<GroupOpacity>();
        // The slot stays visible here; the group alone makes it refuse the drop.
        group.interactable = false;
        Drag(f, Centre + new Vector2(400, 0));
        Assert.Empty(slot.log);
        Assert.Equal("end:none", cell.log[^1]);

        group.interactable = true;
        slot.enabled = false;
        Drag(f, Centre + new Vector2(400, 0));
        Assert.Empty(slot.log);

        // A short press is a tap, never a drag: nothing is dropped.
        slot.enabled = true;
        f.host.PointerDown(Centre);
        // Three pixels of travel stay a tap, while the 12 pixels used in the test above already
        // count as a drag.
        f.host.PointerUp(Centre + new Vector2(3, 0));
        f.host.Step();
        Assert.Empty(slot.log);
    }
}
