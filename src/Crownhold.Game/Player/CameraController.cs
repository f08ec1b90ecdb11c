using Crownhold.Engine.Core;
using Crownhold.Game.Core;

namespace Crownhold.Game.Player;

/// <summary>The camera rig. For now it only keeps what it should follow.</summary>
[ContentType]
public sealed class CameraController : SingletonComponent<CameraController>
{
    public Transform? Target { get; set; }
}
