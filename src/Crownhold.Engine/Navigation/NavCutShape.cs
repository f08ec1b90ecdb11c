/*
 * Selects which of the builder's obstacle calls NavCut.AddTo makes.
 */
using Crownhold.Engine.Core;

namespace Crownhold.Engine.Navigation;

[ContentType]
public enum NavCutShape
{
    Box,
    Circle,
    Polygon,
}
