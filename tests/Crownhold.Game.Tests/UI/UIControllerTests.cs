/*
 * Checks how a UIController changes screens and keeps the right nodes visible. A Fixture builds a
 * canvas with four screens and five nodes, all inactive at first; the tests then drive the
 * controller and read active flags, event payloads and call counts. A screen names the nodes it
 * wants by type in Nodes, and visibility is compared against those lists. The fake nodes run their
 * callbacks synchronously, so results are asserted straight after a call, without stepping the
 * host.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;
using Crownhold.Game.UI;

namespace Crownhold.Game.Tests.UI;

public class UIControllerTests
{
    private sealed class DayScreen : UIScreen
    {
        public override IReadOnlyList<Type> Nodes => [typeof(CoinNode), typeof(CounterNode)];
    }

    private sealed class NightScreen : UIScreen
    {
        /// <summary>
        /// Shares the coin and counter nodes with DayScreen and adds the bars, so a switch from day
        /// to night has two nodes to keep and one to show.
        /// </summary>
        public override IReadOnlyList<Type> Nodes => [typeof(CoinNode), typeof(BarsNode), typeof(CounterNode)];
    }

    private sealed class Popup : UIScreen
    {
        public override IReadOnlyList<Type> Nodes => [typeof(HintsNode)];
    }

    /// <summary>
    /// Leaves Nodes at the base class's value; the switching test ends on this screen to see the
    /// remaining nodes hidden.
    /// </summary>
    private sealed class Plain : UIScreen
    {
    }

    /// <summary>
    /// Counts the calls it receives and leaves its own scene object alone, so the active flags the
    /// tests read are not set by these overrides.
    /// </summary>
    private abstract class CountingNode : UINode
    {
        public int shows;
        public int hides;

        public override void Show(Action? callback)
        {
            shows++;
            // Runs before Show returns, so work that a caller hangs on the callback is finished
            // within the same call.
            callback?.Invoke();
        }

        public override void Hide(Action? callback)
        {
            hides++;
            callback?.Invoke();
        }
    }

    private sealed class CoinNode : CountingNode
    {
    }

    private sealed class CounterNode : CountingNode
    {
    }

    private sealed class BarsNode : CountingNode
    {
    }

    private sealed class HintsNode : CountingNode
    {
    }

    private sealed class FingerNode : CountingNode
    {
    }

    private sealed class Fixture : IDisposable
    {
        public Fixture()
        {
            host.NewScene();
            var canvas = new SceneObject("Canvas");
            // The canvas stays inactive while it is put together, so it becomes active with both
            // group fields set and their children in place.
            canvas.SetActive(false);
            var screens = new SceneObject("Screens", canvas).transform;
            var nodes = new SceneObject("Nodes", canvas).transform;
            controller = canvas.AddComponent<UIController>();
            controller.screensGroup = screens;
            controller.nodesGroup = nodes;
            Add<DayScreen>(screens);
            Add<NightScreen>(screens);
            Add<Popup>(screens);
            Add<Plain>(screens);
            Add<CoinNode>(nodes);
            Add<CounterNode>(nodes);
            Add<BarsNode>(nodes);
            Add<HintsNode>(nodes);
            Add<FingerNode>(nodes);
            canvas.SetActive(true);
        }

        /// <summary>
        /// The initializer runs before the constructor body, which is why the constructor can call
        /// NewScene on it at once.
        /// </summary>
        public GameHost host { get; } = new();

        public UIController controller { get; }

        public T Node<T>()
            where T : UINode => controller.GetNode<T>();

        public void Dispose() => host.Dispose();

        private static void Add<T>(Transform group)
            where T : Component, new()
        {
            var obj = new SceneObject(typeof(T).Name, group.sceneObject);
            // Screens and nodes start inactive, so an active flag seen later in a test comes from
            // a controller call.
            obj.SetActive(false);
            obj.AddComponent<T>();
        }
    }

    [Fact]
    public void First_switch_shows_its_screen_and_nodes_and_the_event_carries_it()
    {
        using var f = new Fixture();
        UIScreen? switched = null;
        int callbacks = 0;
        // Subscribed before the first switch, because that switch is the one whose event is
        // checked.
        f.controller.OnScreenSwitched += s => switched = s;
        var day = f.controller.SwitchScreen<DayScreen>(() => callbacks++);
        Assert.Same(day, switched);
        Assert.Same(day, f.controller.GetCurrentScreen());
        Assert.True(day.sceneObject.activeSelf);
        Assert.Equal(1, callbacks);
        Assert.True(f.Node<CoinNode>().sceneObject.activeSelf);
        Assert.False(f.Node<BarsNode>().sceneObject.activeSelf);
    }

    [Fact]
    public void Switching_keeps_shared_nodes_without_a_second_show_and_hides_the_rest()
    {
        using var f = new Fixture();
        var day = f.controller.SwitchScreen<DayScreen>();
        // The finger node is in neither screen's list: this call shows it, and the switch to night
        // has to hide it.
        f.controller.ShowNode<FingerNode>();
        var night = f.controller.SwitchScreen<NightScreen>();
        Assert.False(day.sceneObject.activeSelf);
        Assert.True(night.sceneObject.activeSelf);
        // Both screens list the coin node, so a count of 1 proves it was carried over; a hide and
        // a new show would give 2.
        Assert.Equal(1, f.Node<CoinNode>().shows);
        Assert.Equal(1, f.Node<BarsNode>().shows);
        Assert.False(f.Node<FingerNode>().sceneObject.activeSelf);
        Assert.Equal(1, f.Node<FingerNode>().hides);

        // A screen without nodes hides every active node.
        f.controller.SwitchScreen<Plain>();
        Assert.All(new UINode[] { f.Node<CoinNode>(), f.Node<BarsNode>(), f.Node<CounterNode>() }, n => Assert.False(n.sceneObject.activeSelf));
    }

    [Fact]
    public void Appending_shows_above_the_current_screen_and_removing_leaves_the_node_set()
    {
        using var f = new Fixture();
        var day = f.controller.SwitchScreen<DayScreen>();
        var appended = new List<UIScreen>();
        var removed = new List<UIScreen>();
        f.controller.OnScreenAppended += appended.Add;
        f.controller.OnScreenRemoved += removed.Add;

        var popup = f.controller.AppendScreen<Popup>();
        Assert.NotNull(popup);
        Assert.Same(day, f.controller.GetCurrentScreen());
        // The last sibling index means on top. The Fixture adds Popup third of four screens, so it
        // moves from index 2 to index 3.
        Assert.Equal(popup.transform.parent!.childCount - 1, popup.transform.GetSiblingIndex());
        Assert.True(f.Node<HintsNode>().sceneObject.activeSelf);
        // The popup lists just the hints node, so the day screen's coin is hidden although day is
        // still the current screen.
        Assert.False(f.Node<CoinNode>().sceneObject.activeSelf);

        // With the same popup appended twice, the first removal already deactivates its object,
        // while its node stays visible and the stack still counts 2. The second removal raises the
        // event again.
        f.controller.AppendScreen<Popup>();
        f.controller.RemoveScreen<Popup>();
        Assert.False(popup.sceneObject.activeSelf);
        Assert.True(f.Node<HintsNode>().sceneObject.activeSelf);
        Assert.Equal(2, f.controller.ScreenStack.Count);
        f.controller.RemoveScreen<Popup>();
        Assert.Equal([popup, popup], removed);
        Assert.Equal([popup, popup], appended);

        // The night screen was never appended, so removing it raises no event and the count stays
        // at 2.
        f.controller.RemoveScreen<NightScreen>();
        Assert.Equal(2, removed.Count);
    }

    [Fact]
    public void Appending_the_current_screen_is_refused_with_an_error_line()
    {
        using var f = new Fixture();
        f.controller.SwitchScreen<DayScreen>();
        Assert.Null(f.controller.AppendScreen<DayScreen>());
        Assert.Equal(["Trying to append active screen"], f.host.log.Errors);
        // Empty after a successful switch and a refused append, so a switch alone puts nothing on
        // the stack.
        Assert.Empty(f.controller.ScreenStack);
    }

    [Fact]
    public void Lookups_are_by_exact_class()
    {
        using var f = new Fixture();
        Assert.True(f.controller.HasNode<HintsNode>());
        Assert.IsType<Popup>(f.controller.GetScreen<Popup>());
        // No switch has happened yet, so there is no current screen to return.
        Assert.Null(f.controller.GetCurrentScreen<DayScreen>());
        // UIScreen is the base of the four registered screens, yet asking for it throws, as none
        // of them has exactly that class.
        Assert.Throws<InvalidOperationException>(() => f.controller.GetScreen<UIScreen>());
    }
}
