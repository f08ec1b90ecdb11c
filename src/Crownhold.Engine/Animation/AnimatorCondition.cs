/*
 * One test on a named parameter; threshold matters only to numeric modes.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

[ContentType]
public sealed class AnimatorCondition
{
    public string parameter = string.Empty;
    public AnimatorConditionMode mode;
    public float threshold;
}
