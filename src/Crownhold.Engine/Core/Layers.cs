namespace Crownhold.Engine.Core;

/// <summary>The 32 named layers. Names come from content (physics settings); these are the defaults.</summary>
public static class Layers
{
    public const int Count = 32;

    private static readonly string[] names = CreateDefaults();

    private static string[] CreateDefaults()
    {
        var defaults = new string[Count];
        for (int i = 0; i < Count; i++)
        {
            defaults[i] = string.Empty;
        }

        defaults[0] = "Default";
        defaults[1] = "TransparentFX";
        defaults[2] = "Ignore Raycast";
        defaults[4] = "Water";
        defaults[5] = "UI";
        return defaults;
    }

    /// <summary>Replaces the layer names (a null or empty entry leaves that layer unnamed).</summary>
    public static void SetNames(IReadOnlyList<string?> layerNames)
    {
        lock (names)
        {
            for (int i = 0; i < Count; i++)
            {
                names[i] = i < layerNames.Count ? layerNames[i] ?? string.Empty : string.Empty;
            }
        }
    }

    public static void SetName(int layer, string name)
    {
        if (layer is < 0 or >= Count)
        {
            throw new ArgumentOutOfRangeException(nameof(layer), layer, "Layers are numbered 0 to 31.");
        }

        lock (names)
        {
            names[layer] = name;
        }
    }

    /// <summary>The layer's number, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string name)
    {
        if (string.IsNullOrEmpty(name))
        {
            return -1;
        }

        for (int i = 0; i < Count; i++)
        {
            if (string.Equals(names[i], name, StringComparison.Ordinal))
            {
                return i;
            }
        }

        return -1;
    }

    public static string LayerToName(int layer) => layer is >= 0 and < Count ? names[layer] : string.Empty;
}
