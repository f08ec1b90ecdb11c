using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Content;

/// <summary>
/// Where each object, component, asset and record of a full load was written, so that rules run
/// after loading can point at a file, line and column. Kept only while the whole folder loads.
/// </summary>
internal sealed class ContentPlaces
{
    private readonly Dictionary<object, (string file, YamlMappingNode map)> written = new(ReferenceEqualityComparer.Instance);

    // A template copy's parts point back at the template's, where their unchanged values were written.
    private readonly Dictionary<object, object> origins = new(ReferenceEqualityComparer.Instance);

    public bool recording { get; set; }

    public void Record(object target, string file, YamlMappingNode map)
    {
        if (recording && !target.GetType().IsValueType)
        {
            written[target] = (file, map);
        }
    }

    /// <summary>A fresh copy of a template's tree: each object and component of it came from the same one of the original.</summary>
    public void RecordCopy(Core.SceneObject copy, Core.SceneObject original)
    {
        if (!recording)
        {
            return;
        }

        origins[copy] = original;
        var copied = copy.Components;
        var originals = original.Components;
        for (int i = 0; i < copied.Count && i < originals.Count; i++)
        {
            origins[copied[i]] = originals[i];
        }

        var copyChildren = copy.transform.Children.ToList();
        var originalChildren = original.transform.Children.ToList();
        for (int i = 0; i < copyChildren.Count && i < originalChildren.Count; i++)
        {
            RecordCopy(copyChildren[i].sceneObject, originalChildren[i].sceneObject);
        }
    }

    /// <summary>
    /// The place of a field's value on the target (or on what it was copied from); without the field,
    /// where the target itself was written; null when the target was never read from a file.
    /// </summary>
    public ContentError? Find(object target, string? field, string message)
    {
        ContentError? first = null;
        for (object? at = target; at is not null; at = origins.GetValueOrDefault(at))
        {
            if (!written.TryGetValue(at, out var place))
            {
                continue;
            }

            if (field is not null && place.map.Children.TryGetValue(new YamlScalarNode(field), out var value))
            {
                return new ContentError(place.file, (int)value.Start.Line, (int)value.Start.Column, message);
            }

            first ??= new ContentError(place.file, (int)place.map.Start.Line, (int)place.map.Start.Column, message);
        }

        return first;
    }

    public void Clear()
    {
        written.Clear();
        origins.Clear();
        recording = false;
    }
}
