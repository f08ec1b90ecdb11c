using System.Numerics;
using Crownhold.Engine.Content;
using Crownhold.Engine.Core;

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

        foreach (var (number, name) in layers)
        {
            if (number is < 0 or >= Layers.Count)
            {
                context.Error(1, 1, $"Layer {number} is outside 0..31");
                continue;
            }

            made.layerNames[number] = name;
        }

        foreach (var pair in ignoreCollisions)
        {
            if (pair.Count != 2)
            {
                context.Error(1, 1, "Each ignoreCollisions entry names two layers");
                continue;
            }

            int a = made.LayerOf(pair[0]);
            int b = made.LayerOf(pair[1]);
            if (a < 0 || b < 0)
            {
                context.Error(1, 1, $"Unknown layer in ignoreCollisions: [{pair[0]}, {pair[1]}]");
                continue;
            }

            made.SetCollides(a, b, false);
        }

        Layers.SetNames(made.layerNames);
        settings = made;
    }
}
