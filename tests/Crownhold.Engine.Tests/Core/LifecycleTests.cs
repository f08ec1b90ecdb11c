/*
 * Covers the life of objects and components: waking, enabling, starting, updating, spawning from a
 * template, destroying and being found. The constructor opens an empty scene on a fresh GameHost,
 * and new objects join that scene. Probe writes its callbacks to the shared log, Quiet overrides
 * none, and Unit carries the settings and references that spawning has to copy. Most checks
 * compare the whole log, so an extra callback fails them as surely as a missing one.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Core;

public sealed class LifecycleTests : IDisposable
{
    private readonly GameHost host = new();
    private readonly List<string> log = [];

    public LifecycleTests() => host.NewScene();

    public void Dispose() => host.Dispose();

    [Fact]
    public void Awake_and_OnEnable_run_at_once_and_Start_before_the_first_update()
    {
        var obj = new SceneObject("unit");
        // The log is set before Attach because Awake and OnEnable run inside that call; set
        // afterwards, it would miss both.
        var d = new Probe { log = log };
        obj.Attach(d);
        Assert.Equal(["awake unit", "enable unit"], log);
        // Two frames give one Start and two updates.
        host.Step(2);
        Assert.Equal(["awake unit", "enable unit", "start unit", "update unit", "update unit"], log);
    }

    [Fact]
    public void Only_components_that_override_a_callback_are_scheduled()
    {
        // Counts are compared with this starting value, so updates that the host itself may have
        // scheduled do not matter.
        int before = host.runtime.UpdateCount;
        for (int i = 0; i < 100; i++)
        {
            new SceneObject("quiet").AddComponent<Quiet>();
        }

        // A hundred components without an Update override add nothing to the schedule.
        Assert.Equal(before, host.runtime.UpdateCount);
        new SceneObject("busy").AddComponent<Probe>();
        Assert.Equal(before + 1, host.runtime.UpdateCount);
    }

    [Fact]
    public void Disabling_stops_updates_and_deactivating_a_parent_disables_its_subtree()
    {
        var parent = new SceneObject("parent");
        var child = new SceneObject("child", parent);
        var p = new Probe { log = log };
        child.Attach(p);
        host.Step();
        // Drops the awake, enable, start and update lines of the first frame so that only the
        // switching is compared.
        log.Clear();

        p.enabled = false;
        host.Step();
        p.enabled = true;
        parent.SetActive(false);
        // Switching off the parent changes the child's effective state but leaves its own flag on,
        // which is what lets it return with the parent.
        Assert.False(child.activeInHierarchy);
        Assert.True(child.activeSelf);
        host.Step();
        parent.SetActive(true);
        host.Step();

        // Neither frame run while the component was off adds an update; the single one comes from
        // the last Step.
        Assert.Equal(["disable child", "enable child", "disable child", "enable child", "update child"], log);
    }

    [Fact]
    public void An_object_made_inactive_under_an_inactive_parent_wakes_when_the_parent_activates()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child", parent);
        var p = new Probe { log = log };
        child.Attach(p);
        // Attaching under an inactive parent runs nothing, not even Awake.
        Assert.Empty(log);
        parent.SetActive(true);
        Assert.Equal(["awake child", "enable child"], log);
    }

    [Fact]
    public void Spawning_copies_public_settings_remaps_inner_references_and_starts_state_fresh()
    {
        var outside = new SceneObject("outside");
        var template = new Template("grunt", root =>
        {
            var weapon = new SceneObject("Weapon", root);
            // The object named outside is not part of the template, so copies must keep pointing
            // to it, while weapon and self must point into the copy.
            var unit = new Unit { health = 40, tags = ["a", "b"], outside = outside };
            root.Attach(unit);
            unit.weapon = weapon.transform;
            unit.self = unit;
            // Raises the prototype's private count to 1, so the later check for 0 proves that it
            // is not carried over.
            unit.Hurt();
            weapon.transform.localPosition = new Vector3(0.3f, 1, 0.4f);
        });

        var a = World.Spawn(template, new Vector3(5, 0, 0), Quaternion.Identity);
        var b = World.Spawn(template, new Vector3(6, 0, 0), Quaternion.Identity);
        var ua = a.GetComponent<Unit>()!;
        var ub = b.GetComponent<Unit>()!;

        Assert.Equal(40, ua.health);
        Assert.Same(a.transform.Find("Weapon"), ua.weapon);
        Assert.Same(ua, ua.self);
        Assert.Same(outside, ua.outside);
        Assert.Equal(0, ua.hits);            // private run-time state comes from the constructor
        Assert.True(ua.awoken);
        Assert.NotSame(ua.tags, ub.tags);    // lists are copied, not shared
        // Adding to one copy's list must leave the other at two entries.
        ua.tags.Add("c");
        Assert.Equal(2, ub.tags.Count);
        // The spawn position 5 plus the weapon's local offset 0.3 gives 5.3, so the offset set in
        // the template survives spawning.
        Assert.Equal(new Vector3(5.3f, 1, 0.4f), ua.weapon!.position);
        Assert.False(template.root.GetComponent<Unit>()!.awoken); // the prototype never runs
    }

    [Fact]
    public void Destroy_waits_for_the_end_of_the_frame_and_DestroyImmediate_does_not()
    {
        var deferred = new SceneObject("deferred");
        var pd = new Probe { log = log };
        deferred.Attach(pd);
        var now = new SceneObject("now");
        var pn = new Probe { log = log };
        now.Attach(pn);
        var child = new SceneObject("child", deferred);
        log.Clear();

        World.Destroy(deferred);
        // A second request for the same object must not lead to a second OnDestroy; the count of
        // one below checks this together with the late DestroyImmediate.
        World.Destroy(deferred);
        Assert.False(deferred.IsDestroyed);
        Assert.True(deferred.IsDestroyPending);
        World.DestroyImmediate(now);
        Assert.True(now.IsDestroyed);
        // Only the immediate destroy has logged so far; the deferred object waits for the Step.
        Assert.Equal(["disable now", "destroy now"], log);
        host.Step();
        // Called on an object that is already gone, and expected to do nothing.
        World.DestroyImmediate(deferred);

        Assert.True(deferred.IsDestroyed);
        // The child goes with its parent although it was never destroyed directly.
        Assert.True(child.IsDestroyed);
        Assert.False(World.Exists(deferred));
        Assert.Equal(1, log.Count(l => l == "destroy deferred"));
        Assert.DoesNotContain(deferred, host.activeScene.RootObjects);
        Assert.Null(host.activeScene.FindFirst<Probe>(includeInactive: true));
    }

    [Fact]
    public void Find_first_and_all_see_inactive_objects_only_when_asked()
    {
        var hidden = new SceneObject("hidden");
        hidden.AddComponent<Quiet>();
        hidden.SetActive(false);
        Assert.Null(host.activeScene.FindFirst<Quiet>());
        Assert.NotNull(host.activeScene.FindFirst<Quiet>(includeInactive: true));
        new SceneObject("shown").AddComponent<Quiet>();
        var all = new List<Quiet>();
        host.activeScene.FindAll(all, includeInactive: true);
        // The hidden and the shown component are both counted.
        Assert.Equal(2, all.Count);
    }

    private sealed class Quiet : Component
    {
        public int setting = 1;
    }

    private sealed class Unit : Component
    {
        public int health = 10;
        public List<string> tags = [];
        public Transform? weapon;
        public Unit? self;
        public SceneObject? outside;
        public bool awoken;
        private int hitsValue;

        public int hits => hitsValue;

        public void Hurt() => hitsValue++;

        protected override void Awake() => awoken = true;
    }

    private sealed class Probe : Component
    {
        /// <summary>
        /// May stay null, as in the scheduling test, where AddComponent creates a Probe that logs
        /// nothing.
        /// </summary>
        public List<string>? log;

        protected override void Awake() => log?.Add("awake " + name);

        protected override void OnEnable() => log?.Add("enable " + name);

        protected override void Start() => log?.Add("start " + name);

        protected override void Update() => log?.Add("update " + name);

        protected override void OnDisable() => log?.Add("disable " + name);

        protected override void OnDestroy() => log?.Add("destroy " + name);
    }
}
