using Crownhold.Engine.Core;

namespace Crownhold.Engine.Rendering;

/// <summary>Extra textures a camera renders for effects.</summary>
[ContentType]
public enum DepthTextureMode
{
    None,
    Depth,
}
