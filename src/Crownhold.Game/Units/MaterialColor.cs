using System.Collections.Concurrent;
using Crownhold.Engine.Mathematics;
using Crownhold.Engine.Rendering;
using Crownhold.Engine.Tweening;

namespace Crownhold.Game.Units;

/// <summary>A named colour of a material, for tweens that capture nothing: one accessor per property name.</summary>
internal sealed class MaterialColor : TweenAccessor<Color>
{
    // Hosts run side by side in tests, so the table is shared across threads.
    private static readonly ConcurrentDictionary<string, MaterialColor> byProperty = new(StringComparer.Ordinal);
    private readonly string property;

    private MaterialColor(string property) => this.property = property;

    public static MaterialColor Of(string property) => byProperty.GetOrAdd(property, static p => new MaterialColor(p));

    public override Color Get(object subject) => ((Material)subject).GetColor(property);

    public override void Set(object subject, Color value) => ((Material)subject).SetColor(property, value);
}
