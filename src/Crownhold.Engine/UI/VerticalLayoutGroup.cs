/*
 * Sets LinearLayoutGroup's main axis to index 1, making its layout vertical.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

[ContentType]
public sealed class VerticalLayoutGroup : LinearLayoutGroup
{
    private protected override int MainAxis => 1;
}
