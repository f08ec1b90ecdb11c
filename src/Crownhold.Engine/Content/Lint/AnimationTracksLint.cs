/*
 * Checks the tracks of animation clips against the object trees of the loaded templates. Run
 * gathers the animators of each template, inactive ones included, takes the clips of each one's
 * controller from ClipsOf, and looks up every track path from the animator's transform. A path
 * that finds nothing is reported at the track, or at the clip's file when the track's place is
 * unknown.
 */
using Crownhold.Engine.Animation;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content.Lint;

/// <summary>
/// Every bone path that a clip of an animator's controller animates must name an object below that
/// animator in its template: a misspelt path would otherwise leave the bone still, without a word.
/// </summary>
public sealed class AnimationTracksLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        var reported = new HashSet<(string clip, string path, string template)>();
        var animators = new List<Animator>();
        foreach (var template in context.Assets<Template>())
        {
            animators.Clear();
            template.root.GetComponentsInChildren(animators, includeInactive: true);
            foreach (var animator in animators)
            {
                if (animator.runtimeAnimatorController is not { } controller)
                {
                    continue;
                }

                foreach (var clip in ClipsOf(controller))
                {
                    foreach (var track in clip.tracks)
                    {
                        // The order of the tests matters: Add comes last, so only a failed lookup
                        // enters the set. Two animators in one template that share a clip give one
                        // error for a path, while a second template with the same fault gives its
                        // own.
                        if (track.path.Length > 0 && animator.transform.Find(track.path) is null && reported.Add((clip.assetPath, track.path, template.assetPath)))
                        {
                            context.Error(
                                track,
                                nameof(track.path),
                                $"Track '{track.path}' names no bone below '{ContentLintContext.PathOf(animator.transform)}' in '@{template.assetPath}' (controller '@{controller.assetPath}')",
                                context.FileOf(clip));
                        }
                    }
                }
            }
        }
    }

    private static IEnumerable<AnimationClip> ClipsOf(AnimatorController controller)
    {
        // Several states, on the controller or its layers, may play one clip; it is yielded once.
        var seen = new HashSet<AnimationClip>();
        var states = controller.states.Concat(controller.layers.SelectMany(l => l.states));
        foreach (var state in states)
        {
            if (state.clip is { } clip && seen.Add(clip))
            {
                yield return clip;
            }
        }
    }
}
