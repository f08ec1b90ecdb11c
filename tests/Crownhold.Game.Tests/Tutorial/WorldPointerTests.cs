/*
 * Tests the world-side tutorial pieces on small objects built in code inside an opened tutorial
 * scene. The compass and pointer tests place a compass, give it targets directly or through a
 * stage, and compare its facing or target with worked positions. The trigger tests wire steps
 * together by hand, then enable them and read the player's saved progress. Objects are kept
 * inactive while their fields are set, because enabling a trigger already acts on them.
 */
using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Game.Tests.Fixtures;
using Crownhold.Game.Tutorial;

namespace Crownhold.Game.Tests.Tutorial;

/// <summary>The compass the king carries, the stage's pointers and the authored trigger chains.</summary>
public sealed class WorldPointerTests : IDisposable
{
    private readonly KingdomFixture game = new();

    public WorldPointerTests() => game.Open(KingdomFixture.TutorialScene);

    public void Dispose() => game.Dispose();

    private static TutorialCompass Compass(Vector3 at)
    {
        var compass = new SceneObject("Compass").AddComponent<TutorialCompass>();
        compass.transform.position = at;
        return compass;
    }

    [Fact]
    public void The_compass_faces_its_target_across_the_ground_and_keeps_no_direction_standing_on_it()
    {
        var compass = Compass(new Vector3(1, 0, 1));
        // From (1, 0, 1) the offset is (0, 5, 5); with the height dropped it points along +Z.
        compass.Target = new Vector3(1, 5, 6);
        game.host.Step();
        Assert.Equal(0f, Vector3.Distance(Vector3.UnitZ, compass.transform.forward), 0.001f);

        compass.Target = new Vector3(-4, 0, 1);
        game.host.Step();
        Assert.Equal(0f, Vector3.Distance(-Vector3.UnitX, compass.transform.forward), 0.001f);

        // Only the height differs, so no ground direction is left and the rotation must be
        // identity.
        compass.Target = new Vector3(1, 3, 1);
        game.host.Step();
        Assert.Equal(Quaternion.Identity, compass.transform.rotation);
    }

    [Fact]
    public void A_pointer_shows_the_compass_at_the_ground_below_its_pivot_or_at_the_pivot_over_empty_space()
    {
        var ground = new SceneObject("Ground") { layer = Layers.NameToLayer("Ground") };
        var box = ground.AddComponent<BoxCollider>();
        box.size = new Vector3(10, 1, 10);
        // With a height of 1 and its centre at -0.5 the box's top lies at height 0, and it reaches
        // 5 units from the origin along X and Z.
        box.center = new Vector3(0, -0.5f, 0);
        var compass = Compass(Vector3.Zero);
        compass.sceneObject.SetActive(false);
        var stage = new Crownhold.Game.Tutorial.TutorialManager.TutorialStage(_ => { }, save: false);
        game.host.Step();

        var plain = new SceneObject("Plain");
        plain.SetActive(false);
        // This object has no ArrowPivot child, so it is shown but gives the compass nothing to
        // point at.
        stage.EnableObject(plain, compass);
        Assert.True(plain.activeSelf);
        Assert.False(compass.sceneObject.activeSelf);

        var over = Pointer("OverGround", new Vector3(2, 3, 2));
        stage.EnableObject(over, compass);
        Assert.True(compass.sceneObject.activeSelf);
        // The pivot at height 3 is dropped onto the box's top, giving (2, 0, 2).
        Assert.Equal(new Vector3(2, 0, 2), compass.Target);

        // X 30 is far past the box's edge at 5, so no ground is found and the target stays at the
        // pivot's own height.
        var beyond = Pointer("Beyond", new Vector3(30, 3, 0));
        stage.EnableObject(beyond, compass);
        Assert.Equal(new Vector3(30, 3, 0), compass.Target);

        // One Clear has to hide everything enabled so far, the compass included, and empty the
        // stage's list.
        stage.Clear(compass);
        Assert.False(plain.activeSelf || over.activeSelf || beyond.activeSelf || compass.sceneObject.activeSelf);
        Assert.Empty(stage.EnabledGOs);
    }

    private static SceneObject Pointer(string name, Vector3 pivotAt)
    {
        var pointer = new SceneObject(name);
        pointer.SetActive(false);
        // The child's name is what the stage looks for; another name would make this a plain
        // object that leaves the compass alone.
        var pivot = new SceneObject("ArrowPivot", pointer);
        pivot.transform.position = pivotAt;
        return pointer;
    }

    [Fact]
    public void A_trigger_chain_shows_its_steps_in_turn_and_the_last_marks_the_tutorial_passed_at_the_next_night()
    {
        SceneObject Group(string name)
        {
            var g = new SceneObject(name);
            g.SetActive(false);
            return g;
        }

        var a = Group("StepA");
        var b = Group("StepB");
        var after = Group("After");
        var second = new SceneObject("Second");
        // Switched off before the trigger is added, so it cannot run with its groups and index
        // still unset.
        second.SetActive(false);
        var last = second.AddComponent<TutorialTrigger>();
        last.currentStepGroup = b;
        last.nextStepGroup = after;
        last.isLastStep = true;
        last.tutorialStepIndex = 2;
        var firstObject = new SceneObject("First");
        firstObject.SetActive(false);
        var first = firstObject.AddComponent<TutorialTrigger>();
        first.currentStepGroup = a;
        // The first step names no next group of its own; both groups seen after it come from the
        // trigger it links to.
        first.nextTrigger = last;
        first.tutorialStepIndex = 1;

        firstObject.SetActive(true);
        Assert.True(a.activeSelf);
        first.GetNextStep();
        // Moving on records the index of the step just finished, here 1, which is below the last
        // step's 2 and so lets that one stay when enabled.
        Assert.Equal(1, game.player.TutorialPassed.Value);
        Assert.False(a.activeSelf);
        Assert.True(b.activeSelf && after.activeSelf);

        second.SetActive(true);
        // The last step ends when night falls, not through GetNextStep: it stores the passed value
        // and hides its own group and object, while the following group stays visible.
        game.StartNight();
        Assert.Equal(TutorialTrigger.PassedValue, game.player.TutorialPassed.Value);
        Assert.False(b.activeSelf);
        Assert.True(after.activeSelf);
        Assert.False(second.activeSelf);
    }

    [Fact]
    public void A_step_already_passed_hides_itself_when_enabled()
    {
        // Progress 5 is already beyond step 3, so enabling the step must hide it. The group starts
        // visible, which makes its hiding something the test can see.
        game.player.TutorialPassed.Value = 5;
        var group = new SceneObject("Group");
        var stepObject = new SceneObject("Step");
        stepObject.SetActive(false);
        var step = stepObject.AddComponent<TutorialTrigger>();
        step.currentStepGroup = group;
        step.tutorialStepIndex = 3;
        stepObject.SetActive(true);
        Assert.False(group.activeSelf);
        Assert.False(stepObject.activeSelf);
    }
}
