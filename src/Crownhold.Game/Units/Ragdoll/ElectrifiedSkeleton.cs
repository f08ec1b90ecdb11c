using System.Numerics;
using Crownhold.Engine.Core;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;

namespace Crownhold.Game.Units;

/// <summary>The skeleton that flashes in place of an electrified unit, then bursts at its hips.</summary>
[ContentType]
public sealed class ElectrifiedSkeleton : Component
{
    /// <summary>Lifetime in seconds.</summary>
    public float time = 1f;

    /// <summary>Spawned at the hips when the skeleton ends.</summary>
    public Template? destroyVfx;

    public Transform? hips;

    private float timer;

    public float Timer => timer;

    protected override void Update()
    {
        timer += Time.deltaTime;
        if (timer < time)
        {
            return;
        }

        if (destroyVfx is not null)
        {
            World.Spawn(destroyVfx, hips?.position ?? transform.position, Quaternion.Identity);
        }

        World.Destroy(sceneObject);
    }

    protected override void LateUpdate()
    {
        if (Camera.main is not { } camera)
        {
            return;
        }

        var toCamera = camera.transform.position - transform.position;
        if (toCamera.LengthSquared() > 1e-8f)
        {
            transform.rotation = Rotations.LookRotation(Vector3.Normalize(toCamera));
        }
    }
}
