/*
 * Checks that a component marked DependsOn wakes after the component it needs, and that a scene
 * which cannot meet this is reported and refused. Scene text goes into a temporary content folder,
 * LoadAll turns it into scenes plus a list of errors, and a GameHost then loads the scene by name.
 * Keeper and Asker form the working pair, while Ping and Pong depend on each other to make a
 * circle. The components write their Awake to the log, which is where the tests read the order.
 */
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Content;

public sealed class SceneDependencyTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_declared_dependency_is_awake_before_the_component_that_needs_it_whatever_the_files_order(bool askerFirst)
    {
        string asker = "  - name: A\n    components:\n      - type: Asker\n";
        // Keeper sits on a child object, one level deeper than Asker, so the dependency has to be
        // met across the whole scene and not just within one object.
        string keeper = "  - name: K\n    children:\n      - name: Deep\n        components:\n          - type: Keeper\n";
        using var content = new TempContent().With("scenes/s.yaml", "objects:\n" + (askerFirst ? asker + keeper : keeper + asker));
        var db = content.LoadAll();
        Assert.Empty(db.errors);

        using var host = new GameHost().WithScenes(db.scenes);
        host.LoadScene("s");

        var a = host.activeScene.FindFirst<Asker>()!;
        Assert.True(a.keeperWasReady);
        // With askerFirst true the file lists Asker first, yet Keeper must still wake first.
        Assert.Equal(["Awake Keeper", "Awake Asker"], host.log.Texts.Where(t => t.StartsWith("Awake", StringComparison.Ordinal)));
    }

    public static TheoryData<string, string, string> BrokenScenes => new()
    {
        {
            "objects:\n  - name: Root\n    children:\n      - name: A\n        components:\n          - type: Asker\n",
            "(6,13)",
            "Asker on 'Root/A' depends on Keeper, and no object of the scene has one"
        },
        {
            "objects:\n  - name: P\n    components:\n      - type: Pong\n      - type: Ping\n",
            "(4,9)",
            "Components depend on each other in a circle: Ping -> Pong -> Ping"
        },
    };

    [Theory]
    [MemberData(nameof(BrokenScenes))]
    public void A_missing_or_circular_dependency_is_a_content_error_at_the_component_and_the_scene_does_not_start(string scene, string at, string problem)
    {
        using var content = new TempContent().With("scenes/s.yaml", scene);
        var db = content.LoadAll();
        Assert.Equal($"content/scenes/s.yaml{at}: error: {problem}", Assert.Single(db.errors).ToString());

        using var host = new GameHost().WithScenes(db.scenes);
        // The scene is still handed over after a content error, so starting it has to fail by
        // itself, before any Awake.
        var e = Assert.Throws<SceneDependencyException>(() => host.LoadScene("s"));
        Assert.Equal($"Scene 's': {problem}.", Assert.Single(e.problems));
        Assert.DoesNotContain(host.log.Texts, t => t.StartsWith("Awake", StringComparison.Ordinal));
    }
}

[ContentType]
public sealed class Keeper : Component
{
    public bool ready;

    protected override void Awake()
    {
        ready = true;
        Log.Info("Awake Keeper");
    }
}

[ContentType]
[DependsOn(typeof(Keeper))]
public sealed class Asker : Component
{
    public bool keeperWasReady;

    protected override void Awake()
    {
        // Reads the flag during Awake, since a later look would find it true in either order.
        keeperWasReady = sceneObject.scene!.FindFirst<Keeper>(includeInactive: true)!.ready;
        Log.Info("Awake Asker");
    }
}

[ContentType]
[DependsOn(typeof(Pong))]
public sealed class Ping : Component
{
    protected override void Awake() => Log.Info("Awake Ping");
}

[ContentType]
[DependsOn(typeof(Ping))]
public sealed class Pong : Component
{
    protected override void Awake() => Log.Info("Awake Pong");
}
