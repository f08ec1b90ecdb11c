using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>Reads a value of one type from a YAML node; reports problems through the context.</summary>
public delegate bool ContentValueReader(YamlNode node, ContentValueContext context, out object? value);
