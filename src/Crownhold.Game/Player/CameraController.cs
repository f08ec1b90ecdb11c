using Crownhold.Engine.Core;
using Crownhold.Engine.Tweening;
using Crownhold.Game.Core;

namespace Crownhold.Game.Player;

/// <summary>The camera rig. For now it only keeps what it should follow.</summary>
[ContentType]
public sealed class CameraController : SingletonComponent<CameraController>
{
    public Transform? Target { get; set; }

    /// <summary>Shakes the camera object (the rig's first child) in place.</summary>
    public void Shake(float duration, float strength, int vibrato)
    {
        if (transform.childCount > 0)
        {
            transform.GetChild(0).ShakePosition(duration, strength, vibrato);
        }
    }
}
