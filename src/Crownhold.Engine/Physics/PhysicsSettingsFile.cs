/*
 * Turns YAML text into a PhysicsSettings, or throws one exception that carries the problems found.
 * Parse builds the node tree, Read walks its keys, and ReadLayers and LayerOf check layer numbers
 * and names; they share one error list instead of throwing themselves. Layer pairs are set aside
 * during the walk and resolved only after it, so the order of keys in the file does not matter.
 */
using System.Globalization;
using System.Numerics;
using Crownhold.Engine.Core;
using YamlDotNet.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.Physics;

/// <summary>A broken physics settings file: every problem found, one per line, with file, line and column.</summary>
public sealed class PhysicsSettingsException(IReadOnlyList<string> errors) : Exception(string.Join(Environment.NewLine, errors))
{
    public IReadOnlyList<string> errors { get; } = errors;
}

/// <summary>
/// Reads content/physics.yaml: <c>layers</c> (number → name), <c>ignoreCollisions</c> (pairs of layer
/// names or numbers that never collide), optional <c>gravity</c> and <c>queriesHitTriggers</c>.
/// Kept to itself so that it can move onto the content binder later.
/// </summary>
public static class PhysicsSettingsFile
{
    /// <summary>
    /// A missing or unreadable file surfaces as the exception of File.ReadAllText, not as a
    /// PhysicsSettingsException. The path doubles as the file name in the messages.
    /// </summary>
    public static PhysicsSettings Load(string path) => Parse(File.ReadAllText(path), path);

    public static PhysicsSettings Parse(string text, string fileName)
    {
        var errors = new List<string>();
        var settings = new PhysicsSettings();
        YamlMappingNode? root = null;
        try
        {
            var stream = new YamlStream();
            stream.Load(new StringReader(text));
            // Empty text has no document, and a list or a plain value at the top fails the cast;
            // both leave root null and are reported at 1,1.
            root = stream.Documents.Count > 0 ? stream.Documents[0].RootNode as YamlMappingNode : null;
            if (root is null)
            {
                errors.Add($"{fileName}(1,1): error: the physics settings must be a mapping with 'layers'.");
            }
        }
        catch (YamlException e)
        {
            // A syntax error leaves root null, so Read is skipped and this is the only entry in
            // the list.
            errors.Add($"{fileName}({e.Start.Line},{e.Start.Column}): error: {e.Message}");
        }

        if (root is not null)
        {
            Read(root, settings, fileName, errors);
        }

        // Checked only after the whole walk, so one run reports problems from all keys, and
        // half-filled settings never reach the caller.
        if (errors.Count > 0)
        {
            throw new PhysicsSettingsException(errors);
        }

        return settings;
    }

    private static void Read(YamlMappingNode root, PhysicsSettings settings, string file, List<string> errors)
    {
        // Starts from empty names, not from those the settings constructor copied, so a layer the
        // file leaves out ends up unnamed and a pair cannot refer to it by an earlier name.
        var names = new string[Layers.Count];
        Array.Fill(names, string.Empty);
        bool sawLayers = false;
        // Pairs wait here because ignoreCollisions may stand above layers in the file, when no
        // name is known yet.
        var pairs = new List<(YamlNode a, YamlNode b)>();
        foreach (var (keyNode, value) in root.Children)
        {
            // A key that is not a scalar becomes the empty string and is reported by the default
            // case as an unknown field.
            string key = (keyNode as YamlScalarNode)?.Value ?? string.Empty;
            switch (key)
            {
                case "layers":
                    sawLayers = true;
                    ReadLayers(value, names, file, errors);
                    break;
                case "ignoreCollisions":
                    if (value is YamlSequenceNode list)
                    {
                        foreach (var item in list)
                        {
                            if (item is YamlSequenceNode { Children.Count: 2 } pair)
                            {
                                pairs.Add((pair[0], pair[1]));
                            }
                            else
                            {
                                errors.Add(At(file, item, "each entry of 'ignoreCollisions' is a pair of layers, like [Gear, Player]."));
                            }
                        }
                    }
                    else
                    {
                        errors.Add(At(file, value, "'ignoreCollisions' must be a list of layer pairs."));
                    }

                    break;
                case "gravity":
                    if (value is YamlSequenceNode { Children.Count: 3 } g &&
                        TryFloat(g[0], out float x) && TryFloat(g[1], out float y) && TryFloat(g[2], out float z))
                    {
                        settings.gravity = new Vector3(x, y, z);
                    }
                    else
                    {
                        errors.Add(At(file, value, "'gravity' must be three numbers, like [0, -9.81, 0]."));
                    }

                    break;
                case "queriesHitTriggers":
                    // The match is on the exact text, so True or yes is an error.
                    if (value is YamlScalarNode { Value: "true" or "false" } b)
                    {
                        settings.queriesHitTriggers = b.Value == "true";
                    }
                    else
                    {
                        errors.Add(At(file, value, "'queriesHitTriggers' must be true or false."));
                    }

                    break;
                default:
                    errors.Add(At(file, keyNode, $"the physics settings have no field '{key}'."));
                    break;
            }
        }

        if (!sawLayers)
        {
            errors.Add($"{file}(1,1): error: the physics settings have no 'layers'.");
        }

        for (int i = 0; i < Layers.Count; i++)
        {
            settings.layerNames[i] = names[i];
        }

        foreach (var (a, b) in pairs)
        {
            // Both sides are looked up before either result is tested, so a pair with two unknown
            // names gives two errors.
            int la = LayerOf(a, names, file, errors);
            int lb = LayerOf(b, names, file, errors);
            if (la >= 0 && lb >= 0)
            {
                settings.SetCollides(la, lb, false);
            }
        }
    }

    /// <summary>
    /// Fills names in place. A bad entry is reported and skipped, and the rest are still checked.
    /// </summary>
    private static void ReadLayers(YamlNode value, string[] names, string file, List<string> errors)
    {
        if (value is not YamlMappingNode map)
        {
            errors.Add(At(file, value, "'layers' must map layer numbers to names, like 8: Ground."));
            return;
        }

        foreach (var (k, v) in map.Children)
        {
            // NumberStyles.None takes digits only, so -1 or +8 already fails to parse and only the
            // upper bound needs a test: 31 passes, 32 does not.
            if (!int.TryParse((k as YamlScalarNode)?.Value, NumberStyles.None, CultureInfo.InvariantCulture, out int layer) || layer >= Layers.Count)
            {
                errors.Add(At(file, k, $"'{(k as YamlScalarNode)?.Value}' is not a layer number from 0 to 31."));
                continue;
            }

            string name = (v as YamlScalarNode)?.Value ?? string.Empty;
            if (name.Length == 0)
            {
                errors.Add(At(file, v, $"layer {layer} needs a name."));
                continue;
            }

            // The name is not empty here, so the search cannot match the empty slots of unnamed
            // layers.
            int already = Array.IndexOf(names, name);
            if (already >= 0)
            {
                errors.Add(At(file, v, $"layer name '{name}' is already used by layer {already}."));
                continue;
            }

            names[layer] = name;
        }
    }

    /// <summary>
    /// Numbers win over names: 12 gives layer 12 even when that layer has no name, while 40 is out
    /// of range and is looked up as a name. An unknown layer adds an error and gives -1.
    /// </summary>
    private static int LayerOf(YamlNode node, string[] names, string file, List<string> errors)
    {
        string text = (node as YamlScalarNode)?.Value ?? string.Empty;
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int number) && number < Layers.Count)
        {
            return number;
        }

        // Without the length test, empty text would match the first unnamed layer.
        int byName = text.Length > 0 ? Array.IndexOf(names, text) : -1;
        if (byName < 0)
        {
            errors.Add(At(file, node, $"there is no layer named '{text}'."));
        }

        return byName;
    }

    /// <summary>
    /// The invariant culture keeps the point as decimal separator on every machine. A node that is
    /// not a scalar passes null, which fails to parse.
    /// </summary>
    private static bool TryFloat(YamlNode node, out float value) =>
        float.TryParse((node as YamlScalarNode)?.Value, NumberStyles.Float, CultureInfo.InvariantCulture, out value);

    private static string At(string file, YamlNode node, string message) => $"{file}({node.Start.Line},{node.Start.Column}): error: {message}";
}
