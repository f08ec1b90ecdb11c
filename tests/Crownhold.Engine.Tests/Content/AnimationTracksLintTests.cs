/*
 * Loads a small content folder in which two templates use the same animator controller, and checks
 * that a clip's bone paths are tested against each template's own child objects.
 */
namespace Crownhold.Engine.Tests.Content;

public sealed class AnimationTracksLintTests
{
    /// <summary>A clip track naming a bone the rig lacks used to leave that bone still without a word.</summary>
    [Fact]
    public void A_track_naming_no_bone_of_the_animated_rig_is_an_error_once()
    {
        using var content = new TempContent()
            .With("anims/wave.yaml", "type: AnimationClip\nlength: 1\ntracks:\n  - path: \"Hips/Arm\"\n    rotationKeys: [{time: 0, value: [0, 0, 0]}]\n  - path: \"Hips/Neck/Head\"\n    rotationKeys: [{time: 0, value: [0, 0, 0]}]\n")
            .With("anims/rig.yaml", "type: AnimatorController\nstates:\n  - {name: Wave, clip: \"@anims/wave\"}\nlayers:\n  - {name: Upper, states: [{name: Wave, clip: \"@anims/wave\"}]}\n")
            .With("templates/good.yaml", "name: Good\ncomponents:\n  - {type: Animator, runtimeAnimatorController: \"@anims/rig\"}\nchildren:\n  - name: Hips\n    children:\n      - {name: Arm}\n      - {name: Neck, children: [{name: Head}]}\n")
            .With("templates/bad.yaml", "name: Bad\nchildren:\n  - name: Model\n    components:\n      - {type: Animator, runtimeAnimatorController: \"@anims/rig\"}\n    children:\n      - name: Hips\n        children: [{name: Arm}, {name: Head}]\n");

        var db = content.LoadAll();

        // Only the bad template lacks Hips/Neck/Head, as its Head sits directly under Hips. The
        // clip is used by a state and by a layer, yet gives one error, placed at the path's value
        // in the clip file.
        Assert.Equal(
            ["content/anims/wave.yaml(6,11): error: Track 'Hips/Neck/Head' names no bone below 'Bad/Model' in '@templates/bad' (controller '@anims/rig')"],
            db.errors.Select(e => e.ToString()));
    }
}
