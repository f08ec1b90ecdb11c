using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Physics;
using Crownhold.Engine.UI;

namespace Crownhold.Game.Tutorial;

public sealed partial class TutorialManager
{
    /// <summary>One step of a sequence: what it does when it starts, and the world pointers it showed.</summary>
    public sealed class TutorialStage
    {
        private readonly Action<TutorialStage> action;
        private readonly List<SceneObject> enabledGOs = [];
        private readonly bool save;
        private readonly string analyticsId;

        public TutorialStage(Action<TutorialStage> action, bool save, string analyticsId = "")
        {
            this.action = action;
            this.save = save;
            this.analyticsId = analyticsId;
        }

        /// <summary>Completing this stage is a checkpoint.</summary>
        public bool Save => save;

        public string AnalyticsId => analyticsId;

        public IReadOnlyList<SceneObject> EnabledGOs => enabledGOs;

        /// <summary>Settles every canvas's layout, so the rectangles a stage points at are in place, then runs the stage.</summary>
        public void Invoke()
        {
            foreach (var canvas in SceneQuery.FindAll<Canvas>(includeInactive: true))
            {
                canvas.RebuildLayoutNow();
            }

            action(this);
        }

        /// <summary>Shows a world pointer for this stage; its "ArrowPivot" child, if any, is where the compass points.</summary>
        public void EnableObject(SceneObject go, TutorialCompass? tutorialCompass)
        {
            if (go.transform.FindDeep("ArrowPivot") is { } pivot)
            {
                EnableTutorialCompass(tutorialCompass, pivot.position);
            }

            go.SetActive(true);
            enabledGOs.Add(go);
        }

        public void Clear(TutorialCompass? tutorialCompass)
        {
            foreach (var go in enabledGOs)
            {
                if (!go.IsDestroyed)
                {
                    go.SetActive(false);
                }
            }

            enabledGOs.Clear();
            tutorialCompass?.sceneObject.SetActive(false);
        }

        /// <summary>Points the compass at the ground below the point, or at the point itself over empty space.</summary>
        public void EnableTutorialCompass(TutorialCompass? tutorialCompass, Vector3 point)
        {
            if (tutorialCompass is null)
            {
                return;
            }

            if (Physics.Raycast(point, -Vector3.UnitY, out var hit, float.PositiveInfinity, LayerMask.GetMask("Ground")))
            {
                point = hit.point;
            }

            tutorialCompass.sceneObject.SetActive(true);
            tutorialCompass.Target = point;
        }
    }
}
