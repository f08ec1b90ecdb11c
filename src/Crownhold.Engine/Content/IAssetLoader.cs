using Crownhold.Engine.Core;

namespace Crownhold.Engine.Content;

/// <summary>Loads the asset of one non-YAML file kind (sounds, images...), registered by extension.</summary>
public interface IAssetLoader
{
    /// <summary>Reads the file; report problems through the context and return null when nothing usable was read.</summary>
    Asset? Load(AssetLoadContext context);
}
