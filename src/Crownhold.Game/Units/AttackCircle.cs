using Crownhold.Engine.Core;

namespace Crownhold.Game.Units;

/// <summary>The king's ground circle at night. For now it only keeps whom it follows.</summary>
[ContentType]
public sealed class AttackCircle : Component
{
    public Transform? Owner { get; set; }
}
