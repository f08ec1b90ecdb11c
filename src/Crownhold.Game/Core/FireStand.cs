using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Core;

/// <summary>A brazier that burns through the night: dark by day, lit from night start to the next day.</summary>
[ContentType]
public sealed class FireStand : Component
{
    /// <summary>The flames; their object is switched on and off with them.</summary>
    public ParticleEffect? effect;

    private Level? level;

    public void ShowEffect()
    {
        if (effect is null)
        {
            return;
        }

        effect.sceneObject.SetActive(true);
        effect.Play();
    }

    public void HideEffect()
    {
        if (effect is null)
        {
            return;
        }

        effect.sceneObject.SetActive(false);
        effect.Stop();
    }

    protected override void Awake()
    {
        level = Level.Instance;
        if (level is not null)
        {
            level.OnNightStart += ShowEffect;
            level.OnNightEnd += HideEffect;
        }

        HideEffect();
    }

    protected override void OnDestroy()
    {
        if (level is not null)
        {
            level.OnNightStart -= ShowEffect;
            level.OnNightEnd -= HideEffect;
        }
    }
}
