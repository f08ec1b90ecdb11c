/*
 * Covers how templates, scenes and the build list turn from YAML into live objects. The tests
 * write files into a TempContent and load the database, then inspect the prototype tree under
 * Template.root or compare the single error text. The last test goes further: it hands db.scenes
 * to a GameHost, loads a scene by index and later by name, and reads the lifecycle log that Mover
 * writes. The Unit text is the template shared by several of them.
 */
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using Crownhold.Engine.Hosting;

namespace Crownhold.Engine.Tests.Content;

public class ObjectContentTests
{
    /// <summary>
    /// References start at the root object's own name and walk down by child name; a part after the
    /// colon picks a component on the object reached. Speed 3 on the root's Mover and 5 on Arm's
    /// lets tests tell the two apart.
    /// </summary>
    private const string Unit = """
        name: Unit
        layer: Water
        rotation: [0, 90, 0]
        scale: 2
        components:
          - type: Mover
            speed: 3
            target: "#Unit/Arm/Hand"
            buddy: "#Unit/Arm:Mover"
          - type: Marker
            note: body
        children:
          - name: Arm
            position: [1, 2, 3]
            components:
              - type: Mover
                speed: 5
            children:
              - name: Hand
        """;

    [Fact]
    public void Template_builds_a_prototype_tree_with_fields_and_references()
    {
        using var content = new TempContent().With("templates/unit.yaml", Unit);
        var db = content.LoadAll();
        Assert.Empty(db.errors);
        var root = db.Get<Template>("templates/unit").root;
        Assert.True(root.isPrototype);
        // The file gives the layer by name: Water is layer 4.
        Assert.Equal(4, root.layer);
        // A single number for scale fills all three axes: 2 becomes (2, 2, 2).
        Assert.Equal(new Vector3(2), root.transform.localScale);
        var arm = root.transform.Find("Arm")!;
        Assert.Equal(new Vector3(1, 2, 3), arm.localPosition);
        var mover = root.GetComponent<Mover>()!;
        Assert.Equal(3f, mover.speed);
        Assert.Same(arm.Find("Hand"), mover.target);
        Assert.Same(arm.sceneObject.GetComponent<Mover>(), mover.buddy);
        Assert.Equal("body", root.GetComponent<Marker>()!.note);
    }

    [Fact]
    public void Instance_overrides_root_fields_components_by_type_and_children_by_name()
    {
        // The overrides find their targets in turn: the Mover entry takes the root's only Mover,
        // the first Marker entry takes the template's Marker, and the second finds none left and
        // is added. Arm is matched by name and changed in place, while Extra has no match and
        // becomes a new child.
        using var content = new TempContent()
            .With("templates/unit.yaml", Unit)
            .With("templates/squad.yaml", """
                name: Squad
                children:
                  - template: "@templates/unit"
                    name: Captain
                    position: [5, 0, 0]
                    components:
                      - type: Mover
                        speed: 9
                      - type: Marker
                        note: chief
                      - type: Marker
                        note: added
                    children:
                      - name: Arm
                        active: false
                        components:
                          - type: Mover
                            data: "@data/p"
                      - name: Extra
                        components:
                          - type: Mover
                            target: "#Squad/Captain/Arm/Hand"
                """)
            .With("data/p.yaml", "type: Probe\n");
        var db = content.LoadAll();
        Assert.Empty(db.errors);
        var captain = db.Get<Template>("templates/squad").root.transform.Find("Captain")!.sceneObject;
        Assert.Equal(new Vector3(5, 0, 0), captain.transform.localPosition);
        Assert.Equal(4, captain.layer);
        Assert.Equal(9f, captain.GetComponent<Mover>()!.speed);
        Assert.Equal(["chief", "added"], captain.GetComponents<Marker>().Select(m => m.note));
        var arm = captain.transform.Find("Arm")!.sceneObject;
        Assert.False(arm.activeSelf);
        // The override of Arm's Mover sets only data, so speed keeps the template's 5.
        Assert.Equal(5f, arm.GetComponent<Mover>()!.speed);
        Assert.Same(db.Get<Probe>("data/p"), arm.GetComponent<Mover>()!.data);
        // Arm was merged and Extra added; a third child would mean Arm had been duplicated.
        Assert.Equal(2, captain.transform.childCount);

        // The copy's own references point into the copy; the template stays as it was.
        Assert.Same(arm.transform.Find("Hand"), captain.GetComponent<Mover>()!.target);
        // Squad's own path goes through the new name Captain, while Unit's text still says #Unit;
        // both end at the same Hand.
        Assert.Same(arm.transform.Find("Hand"), captain.transform.Find("Extra")!.sceneObject.GetComponent<Mover>()!.target);
        var unit = db.Get<Template>("templates/unit").root;
        Assert.Equal(3f, unit.GetComponent<Mover>()!.speed);
        Assert.Single(unit.GetComponents<Marker>());
    }

    [Fact]
    public void A_template_may_hold_itself_as_a_value_and_be_a_variant_of_another()
    {
        // Spark only stores a reference to itself in a field, which needs no copy of its tree, so
        // it is no cycle; naming itself as a child is one, as the self.yaml row in BadObjects
        // shows. Fast puts template at the top level of its file and so overrides the root of
        // Unit.
        using var content = new TempContent()
            .With("templates/unit.yaml", Unit)
            .With("templates/spark.yaml", "components:\n  - type: Mover\n    prefab: \"@templates/spark\"\n")
            .With("templates/fast.yaml", "template: \"@templates/unit\"\nname: Fast\ncomponents:\n  - type: Mover\n    speed: 30\n");
        var db = content.LoadAll();
        Assert.Empty(db.errors);
        var spark = db.Get<Template>("templates/spark");
        Assert.Same(spark, spark.root.GetComponent<Mover>()!.prefab);
        var fast = db.Get<Template>("templates/fast").root;
        Assert.Equal(("Fast", 30f), (fast.name, fast.GetComponent<Mover>()!.speed));
    }

    /// <summary>
    /// Each row holds a path, the file's text and the one error expected. Positions point at what
    /// is wrong: an unknown field at its key, a bad value at the value. For points: ["#T", "#T/X"]
    /// the second entry begins at column 20 and the message calls it points[1]. The error of the
    /// a.yaml row is reported in b.yaml, where the reference that closes the loop stands.
    /// </summary>
    public static TheoryData<string, string, string> BadObjects => new()
    {
        { "templates/t.yaml", "name: T\npositon: [0, 0, 0]\n", "content/templates/t.yaml(2,1): error: SceneObject has no field 'positon'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Mvoer\n", "content/templates/t.yaml(3,11): error: Unknown type 'Mvoer'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Hidden\n", "content/templates/t.yaml(3,11): error: Unknown type 'Hidden'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Wave\n", "content/templates/t.yaml(3,11): error: 'Wave' is not a component" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - speed: 1\n", "content/templates/t.yaml(3,5): error: A component needs a 'type'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Mover\n    sped: 1\n", "content/templates/t.yaml(4,5): error: Mover has no field 'sped'" },
        { "templates/t.yaml", "name: T\nlayer: Sky\n", "content/templates/t.yaml(2,8): error: SceneObject.layer: there is no layer named 'Sky'" },
        { "templates/t.yaml", "name: T\nlayer: 40\n", "content/templates/t.yaml(2,8): error: SceneObject.layer: layer 40 is not between 0 and 31" },
        { "templates/t.yaml", "name: T\nchildren:\n  - template: \"@templates/none\"\n", "content/templates/t.yaml(3,15): error: Missing asset '@templates/none'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Mover\n    target: \"#T/Nope\"\n", "content/templates/t.yaml(4,13): error: Mover.target: no object at '#T/Nope'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Mover\n    buddy: \"#T:Marker\"\n", "content/templates/t.yaml(4,12): error: Mover.buddy: '#T' has no Marker" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Marker\n  - type: Mover\n    buddy: \"#T:Marker\"\n", "content/templates/t.yaml(5,12): error: Mover.buddy expects a Mover, but '#T:Marker' is a Marker" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Mover\n    target: T\n", "content/templates/t.yaml(4,13): error: Mover.target expects a reference (\"#path\") to a Transform, not 'T'" },
        { "templates/t.yaml", "name: T\ncomponents:\n  - type: Mover\n    points: [\"#T\", \"#T/X\"]\n", "content/templates/t.yaml(4,20): error: Mover.points[1]: no object at '#T/X'" },
        { "data/d.yaml", "type: Probe\nlabel: x\nother: \"#T\"\n", "content/data/d.yaml(3,8): error: Probe.other expects an asset reference (\"@path\") to a Probe, not '#T'" },
        { "templates/a.yaml", "children:\n  - template: \"@templates/b\"\n", "content/templates/b.yaml(2,15): error: Reference cycle: templates/a -> templates/b -> templates/a" },
        { "templates/self.yaml", "children:\n  - template: \"@templates/self\"\n", "content/templates/self.yaml(2,15): error: Reference cycle: templates/self -> templates/self" },
        { "scenes/s.yaml", "objects:\n  - name: A\n  - nmae: B\n", "content/scenes/s.yaml(3,5): error: SceneObject has no field 'nmae'" },
        { "scenes/s.yaml", "root: []\n", "content/scenes/s.yaml(1,1): error: Scene has no field 'root'" },
    };

    [Theory]
    [MemberData(nameof(BadObjects))]
    public void Bad_object_reports_its_exact_error(string path, string text, string expected)
    {
        // b.yaml uses a as a child, which gives the a.yaml row the other half of its cycle.
        using var content = new TempContent().With(path, text).With("templates/b.yaml", "children:\n  - template: \"@templates/a\"\n");
        // In the other rows a plain a.yaml keeps b.yaml valid; without it a missing asset would
        // add a second error. The row that supplies a.yaml itself must not have it overwritten.
        if (path != "templates/a.yaml")
        {
            content.With("templates/a.yaml", "name: A\n");
        }

        var db = content.LoadAll();
        Assert.Equal(expected, Assert.Single(db.errors).ToString());
    }

    /// <summary>
    /// Indexes have to run from 0 without gaps or repeats: after 0, an entry of 2 is reported
    /// because 1 is missing. In {index: 0, scene: b} the index value starts at column 13 and the
    /// scene value at column 23, which are the positions expected for a bad index and a missing
    /// scene.
    /// </summary>
    public static TheoryData<string, string> BadBuildLists => new()
    {
        { "scenes:\n  - {index: 0, scene: a}\n  - {index: 0, scene: b}\n", "content/scenes/build.yaml(3,13): error: Build index 0 is listed twice (a and b)" },
        { "scenes:\n  - {index: 0, scene: a}\n  - {index: 2, scene: b}\n", "content/scenes/build.yaml(3,13): error: Build index 1 is missing (the list jumps to 2)" },
        { "scenes:\n  - {index: 0, scene: c}\n", "content/scenes/build.yaml(2,23): error: Missing scene 'c' (no file scenes/c.yaml)" },
        { "scenes:\n  - {index: x, scene: a}\n", "content/scenes/build.yaml(2,13): error: index expects a whole number from 0, not 'x'" },
        { "scenes:\n  - {scene: a}\n", "content/scenes/build.yaml(2,5): error: A build entry needs an 'index' and a 'scene'" },
        { "list: []\n", "content/scenes/build.yaml(1,1): error: The build list has no field 'list'" },
    };

    [Theory]
    [MemberData(nameof(BadBuildLists))]
    public void Bad_build_list_reports_its_exact_error(string text, string expected)
    {
        // Scenes a and b exist, so c is the only name that can be missing.
        using var content = new TempContent()
            .With("scenes/build.yaml", text)
            .With("scenes/a.yaml", "objects: []\n")
            .With("scenes/b.yaml", "objects: []\n");
        var db = content.LoadAll();
        Assert.Equal(expected, Assert.Single(db.errors).ToString());
    }

    [Fact]
    public void Scene_loads_by_build_index_with_every_field_set_before_awake_in_the_documented_order()
    {
        // A refers to B, which comes later in the file, so the reference can only be filled once B
        // exists. Off is inactive and C's Mover is disabled, which gives two different cases of
        // callbacks being held back.
        using var content = new TempContent()
            .With("scenes/build.yaml", "scenes:\n  - {index: 0, scene: first}\n  - {index: 1, scene: second}\n")
            .With("scenes/second.yaml", "objects: []\n")
            .With("templates/unit.yaml", Unit)
            .With("scenes/first.yaml", """
                objects:
                  - name: A
                    components:
                      - type: Mover
                        buddy: "#B:Mover"
                    children:
                      - name: A1
                        components:
                          - type: Mover
                            speed: 2
                      - name: Off
                        active: false
                        components:
                          - type: Mover
                  - template: "@templates/unit"
                    name: B
                  - name: C
                    components:
                      - type: Mover
                        enabled: false
                """);
        var db = content.LoadAll();
        Assert.Empty(db.errors);
        Assert.Equal(["first", "second"], db.BuildList);

        using var host = new GameHost().WithScenes(db.scenes);
        host.LoadScene(0);
        var scene = host.activeScene;
        Assert.Equal(("first", 0), (scene.name, scene.buildIndex));
        Assert.Equal(["A", "B", "C"], scene.RootObjects.Select(r => r.name));
        Assert.Same(scene.FindPath("B")!.GetComponent<Mover>(), scene.FindPath("A")!.GetComponent<Mover>()!.buddy);
        Assert.Same(scene.FindPath("B/Arm/Hand")!.transform, scene.FindPath("B")!.GetComponent<Mover>()!.target);

        host.Step();
        // Awake runs for the whole scene, parents before children, before the first OnEnable, and
        // the OnEnable calls finish before the first Start. Off logs nothing; C logs Awake alone,
        // as a disabled component is still awakened. The very first line already reads buddy=B, so
        // A's reference was set before B had awakened.
        Assert.Equal(
            [
                "Awake A 1 buddy=B", "Awake A1 2 buddy=-", "Awake B 3 buddy=Arm", "Awake Arm 5 buddy=-", "Awake C 1 buddy=-",
                "OnEnable A", "OnEnable A1", "OnEnable B", "OnEnable Arm",
                "Start A", "Start A1", "Start B", "Start Arm",
            ],
            host.log.Texts);

        // A second load builds fresh objects from the same files.
        var oldA = scene.FindPath("A")!;
        host.LoadScene("first");
        Assert.True(oldA.IsDestroyed);
        Assert.False(host.activeScene.FindPath("A")!.IsDestroyed);
    }
}
