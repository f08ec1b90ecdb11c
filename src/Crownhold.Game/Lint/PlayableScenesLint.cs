/*
 * Checks each scene that has a Level for what playing it needs, and reports what is missing as
 * content errors. Run looks first at the king template of each level, then at the scene's camera
 * rigs, and carries on after an error, so one pass can list several faults of a scene. Nothing is
 * kept between scenes; RootOf only finds the object that a missing-rig error is attached to.
 */
using Crownhold.Engine.Content.Lint;
using Crownhold.Engine.Core;
using Crownhold.Game.Core;
using Crownhold.Game.Player;

namespace Crownhold.Game.Lint;

/// <summary>
/// A scene with a level is played: its level spawns a king from a king template, and a camera rig
/// follows him. Without either the scene opens on a kingdom nobody can steer or see.
/// </summary>
public sealed class PlayableScenesLint : IContentLint
{
    public void Run(ContentLintContext context)
    {
        ArgumentNullException.ThrowIfNull(context);
        foreach (var (scene, roots) in context.scenes)
        {
            var levels = context.Components<Level>(scene);
            if (levels.Count == 0)
            {
                // Without a level the camera is not required either. Past this point levels[0]
                // exists, which the missing-rig error relies on.
                continue;
            }

            foreach (var level in levels)
            {
                if (level.playerPrefab is null)
                {
                    context.Error(level, nameof(Level.playerPrefab), $"Scene '{scene}' has no king: its Level names no playerPrefab", context.SceneFile(scene));
                }
                else if (level.playerPrefab.root.GetComponent<PlayerMovement>() is null)
                {
                    context.Error(
                        level,
                        nameof(Level.playerPrefab),
                        $"Scene '{scene}' spawns '@{level.playerPrefab.assetPath}' as its king, but that template has no PlayerMovement at its root",
                        context.SceneFile(scene));
                }
            }

            var cameras = context.Components<CameraController>(scene);
            if (cameras.Count == 0)
            {
                // With no rig to point at, the error goes to the topmost object above the first
                // level and names no field.
                context.Error(RootOf(levels[0].sceneObject), null, $"Scene '{scene}' has no camera rig (a CameraController) to follow the king", context.SceneFile(scene));
            }

            foreach (var rig in cameras)
            {
                if (rig.mainCamera is null)
                {
                    context.Error(rig, nameof(CameraController.mainCamera), $"The camera rig of scene '{scene}' names no mainCamera", context.SceneFile(scene));
                }
            }
        }
    }

    private static SceneObject RootOf(SceneObject obj)
    {
        // Climbs until a transform has no parent; an object already at the top is returned itself.
        var t = obj.transform;
        while (t.parent is not null)
        {
            t = t.parent;
        }

        return t.sceneObject;
    }
}
