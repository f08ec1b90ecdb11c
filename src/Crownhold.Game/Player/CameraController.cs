using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.Player;

/// <summary>The camera rig. For now it only keeps what it should follow.</summary>
[ContentType]
public sealed class CameraController : SingletonComponent<CameraController>
{
    public Transform? Target { get; set; }

    /// <summary>A shake from a source at a position, fading to nothing at the fall-off distance. The rig's shake comes with the camera.</summary>
    public void Shake(float duration, float strength, int vibrato, System.Numerics.Vector3 position, float falloffDistance)
    {
    }
}
