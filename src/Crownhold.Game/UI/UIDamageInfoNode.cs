using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>The layer the damage numbers rise on. The numbers come with the health display.</summary>
[ContentType]
public sealed class UIDamageInfoNode : UINode
{
}
