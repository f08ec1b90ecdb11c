/*
 * Checks how scenes replace one another: when a requested load happens, what it destroys, and what
 * an unknown scene does. Scenes are built in code by a CodeSceneSource, whose order of Add calls
 * gives the build indexes. SceneManager.Load only asks for a change at the end of the frame,
 * whereas the host's LoadScene has the scene ready on return. Marker labels show which scene a
 * look-up has reached.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Core;

public sealed class SceneTests : IDisposable
{
    private readonly GameHost host = new();

    public void Dispose() => host.Dispose();

    [Fact]
    public void A_load_runs_at_the_end_of_the_frame_and_look_ups_then_find_the_new_scene()
    {
        var source = new CodeSceneSource()
            .Add("loader", s => new SceneObject("first").AddComponent<Marker>().label = "first")
            .Add("main", s => new SceneObject("second").AddComponent<Marker>().label = "second");
        host.WithScenes(source);
        host.LoadScene(0);
        var first = SceneQuery.FindFirst<Marker>()!;
        var trigger = first.sceneObject.AddComponent<LoadOnUpdate>();
        var seen = new List<string>();
        // Asks for the new scene in the middle of Update and looks up at once, so the entry in
        // seen shows what the rest of the frame still gets.
        trigger.onUpdate = () =>
        {
            SceneManager.Load("main");
            seen.Add(SceneQuery.FindFirst<Marker>()!.label);
        };

        host.Step();

        Assert.Equal(["first"], seen);             // still the old scene during the frame
        Assert.True(first.IsDestroyed);
        Assert.Equal("main", SceneManager.activeScene.name);
        // "main" was added second, so its index is 1.
        Assert.Equal(1, SceneManager.activeScene.buildIndex);
        Assert.Equal("second", SceneQuery.FindFirst<Marker>()!.label);
        // Inactive objects are included, so a leftover from the old scene would make this two.
        Assert.Single(SceneQuery.FindAll<Marker>(includeInactive: true));
        Assert.Equal(0f, Time.timeSinceLevelLoad);
    }

    [Fact]
    public void Loading_destroys_every_object_of_the_old_scene_including_inactive_ones()
    {
        var source = new CodeSceneSource().Add("a", _ => { }).Add("b", _ => { });
        host.WithScenes(source);
        host.LoadScene("a");
        var singleton = new SceneObject("singleton").AddComponent<Marker>();
        // Switched off and without components, so the load has to walk the scene's objects, not
        // just the active ones.
        var hidden = new SceneObject("hidden");
        hidden.SetActive(false);
        host.LoadScene("b");
        Assert.True(singleton.IsDestroyed);
        Assert.True(hidden.IsDestroyed);
        Assert.Empty(host.activeScene.RootObjects);
    }

    [Fact]
    public void Unknown_scenes_are_logged_and_nothing_changes()
    {
        host.WithScenes(new CodeSceneSource().Add("only", _ => { }));
        host.LoadScene("only");
        // Only index 0 exists; both bad requests are logged as errors, throw nothing, and leave
        // the current scene in place after the frame ends.
        SceneManager.Load(5);
        SceneManager.Load("missing");
        host.Step();
        Assert.Equal("only", SceneManager.activeScene.name);
        Assert.Contains("Scene with build index 5 is not in the build list.", host.log.Errors);
        Assert.Contains("Scene 'missing' does not exist.", host.log.Errors);
    }

    private sealed class Marker : Component
    {
        public string label = "";
    }

    private sealed class LoadOnUpdate : Component
    {
        /// <summary>
        /// Set after the component is attached; until then Update does nothing.
        /// </summary>
        public Action? onUpdate;

        protected override void Update() => onUpdate?.Invoke();
    }
}
