using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Rendering;
using Crownhold.Game.Core;

namespace Crownhold.Game.Fx;

/// <summary>Scene-wide effects that units ask for: the fire trail of a burning body.</summary>
[ContentType]
public sealed class EffectsManager : SingletonComponent<EffectsManager>
{
    public Template? fireTrail;

    /// <summary>Lights a fire trail as a child of the given transform (a burning unit's hips).</summary>
    public void SpawnFireTrail(Transform parent)
    {
        if (fireTrail is null)
        {
            return;
        }

        var trail = World.Spawn(fireTrail, parent);
        trail.transform.localPosition = Vector3.Zero;
        if (trail.GetComponent<ParticleEffect>() is { isPlaying: false } effect)
        {
            effect.Play();
        }
    }
}
