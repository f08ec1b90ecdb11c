using Crownhold.Engine.Core;

namespace Crownhold.Game.UI;

/// <summary>An identity for a node (nothing reads it beyond that).</summary>
[ContentType]
public sealed class UINodeId : Asset
{
}
