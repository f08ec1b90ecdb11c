/*
 * Lays children out in a row, by making x LinearLayoutGroup's main axis.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

[ContentType]
public sealed class HorizontalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 0;
}
