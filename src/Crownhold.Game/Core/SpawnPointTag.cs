using Crownhold.Engine.Core;

namespace Crownhold.Game.Core;

/// <summary>Names a lane; only its identity matters.</summary>
[ContentType]
public sealed class SpawnPointTag : Asset
{
    /// <summary>The tag's name as shown in messages: the last part of its asset path.</summary>
    public string name
    {
        get
        {
            int slash = assetPath.LastIndexOf('/');
            return slash < 0 ? assetPath : assetPath[(slash + 1)..];
        }
    }
}
