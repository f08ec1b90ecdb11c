/*
 * Gives Light its one kind, directional, also the enum's zero value.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

[ContentType]
public enum LightType
{
    Directional,
}
