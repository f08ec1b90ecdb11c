/*
 * Declares a parameter and its starting value; type selects which default field is read.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Animation;

[ContentType]
public sealed class AnimatorParameter
{
    public string name = string.Empty;
    public AnimatorParameterType type;
    public float defaultFloat;
    public int defaultInt;
    public bool defaultBool;
}
