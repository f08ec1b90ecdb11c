namespace Crownhold.Engine.Core;

/// <summary>Marks a type that content files may name (components, assets and plain records).</summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Struct | AttributeTargets.Enum, Inherited = false)]
public sealed class ContentTypeAttribute : Attribute
{
}
