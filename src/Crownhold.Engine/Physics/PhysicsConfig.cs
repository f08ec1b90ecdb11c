using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Physics;

/// <summary>
/// The physics settings as content (content/physics.yaml): layer names by number, layer pairs that
/// never touch, gravity. Loading it names the layers at once, so every later file can use the names,
/// and the scenes of the same content apply it to their physics world.
/// </summary>
[ContentType]
public sealed class PhysicsConfig : Asset, IContentLoaded
{
    public Vector3 gravity = new(0f, -9.81f, 0f);
    public bool queriesHitTriggers = true;

    /// <summary>Layer names by number (0 to 31).</summary>
    public Dictionary<int, string> layers = [];

    /// <summary>Pairs of layer names that never collide.</summary>
    public List<List<string>> ignoreCollisions = [];

    /// <summary>The settings this file gives; the scenes of the same content apply them.</summary>
    public PhysicsSettings? settings { get; private set; }

    public void OnContentLoaded(AssetLoadContext context)
    {
        var made = new PhysicsSettings { gravity = gravity, queriesHitTriggers = queriesHitTriggers };
        for (int i = 0; i < Layers.Count; i++)
        {
            made.layerNames[i] = string.Empty;
        }

        NameLayers(made, context);
        for (int i = 0; i < ignoreCollisions.Count; i++)
        {
            var pair = ignoreCollisions[i];
            var node = context.Node(nameof(ignoreCollisions), i);
            if (pair is not { Count: 2 })
            {
                context.Error(node, "Each entry of ignoreCollisions names two layers, like [Gear, Player]");
                continue;
            }

            int a = LayerOf(made, pair[0], context.Node(nameof(ignoreCollisions), i, 0), context);
            int b = LayerOf(made, pair[1], context.Node(nameof(ignoreCollisions), i, 1), context);
            if (a >= 0 && b >= 0)
            {
                made.SetCollides(a, b, false);
            }
        }

        // Layer names are process-wide: a broken file must not leave half of them renamed.
        if (context.errorCount == 0)
        {
            Layers.SetNames(made.layerNames);
        }

        settings = made;
    }

    private void NameLayers(PhysicsSettings made, AssetLoadContext context)
    {
        var layerNodes = context.Node(nameof(layers)) as YamlMappingNode;
        if (layers.Count == 0)
        {
            context.Error(context.Node(nameof(layers)), "The physics settings name no layers");
            return;
        }

        foreach (var (number, name) in layers)
        {
            var (keyNode, valueNode) = EntryOf(layerNodes, number);
            if (number is < 0 or >= Layers.Count)
            {
                context.Error(keyNode, $"Layer {number} is not between 0 and 31");
                continue;
            }

            if (string.IsNullOrEmpty(name))
            {
                context.Error(valueNode ?? keyNode, $"Layer {number} needs a name");
                continue;
            }

            int already = Array.IndexOf(made.layerNames, name);
            if (already >= 0)
            {
                context.Error(valueNode, $"Layer name '{name}' is already used by layer {already}");
                continue;
            }

            made.layerNames[number] = name;
        }
    }

    /// <summary>A layer by name or number; -1 (and an error at the node) when there is none.</summary>
    private static int LayerOf(PhysicsSettings made, string? text, YamlNode? node, AssetLoadContext context)
    {
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number < Layers.Count)
        {
            return number;
        }

        int byName = made.LayerOf(text ?? string.Empty);
        if (byName < 0)
        {
            context.Error(node, $"There is no layer named '{text}'");
        }

        return byName;
    }

    private static (YamlNode? key, YamlNode? value) EntryOf(YamlMappingNode? map, int number)
    {
        if (map is null)
        {
            return (null, null);
        }

        foreach (var (key, value) in map.Children)
        {
            if (key is YamlScalarNode { Value: { } text } && int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n == number)
            {
                return (key, value);
            }
        }

        return (null, null);
    }
}
