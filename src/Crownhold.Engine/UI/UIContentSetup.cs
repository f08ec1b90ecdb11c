using Crownhold.Engine.Content;
using Crownhold.Engine.Core;
using YamlDotNet.RepresentationModel;

namespace Crownhold.Engine.UI;

/// <summary>
/// Lets content name sprites: a field of type Sprite takes "@ui/panel" for a built-in image
/// (<see cref="UISprites"/>) or "@textures/x" for a PNG file under the content folder.
/// </summary>
public sealed class UIContentSetup : IContentSetup
{
    public void Configure(ContentDatabase database)
    {
        // The built-in images are drawn in code on first use; the load's first sprite field need not wait for them.
        _ = Task.Run(() => UISprites.Atlas);
        database.RegisterLoader(".png", new PngLoader());
        database.RegisterValueReader(typeof(Sprite), (YamlNode node, ContentValueContext context, out object? value) =>
        {
            value = null;
            if (node is YamlScalarNode { Style: YamlDotNet.Core.ScalarStyle.Plain, Value: null or "" or "~" or "null" })
            {
                return true;
            }

            if (node is not YamlScalarNode { Value: { } text } || !text.StartsWith('@'))
            {
                context.Error(node, $"{context.label} expects a sprite such as \"@ui/panel\" or \"@textures/name\"");
                return true;
            }

            var path = text[1..];
            if (UISprites.Find(path) is { } builtIn)
            {
                value = builtIn;
                return true;
            }

            var asset = database.TryLoadAsset(path);
            value = asset as Sprite;
            if (value is null)
            {
                context.Error(node, asset is null
                    ? $"Missing sprite '@{path}' (built in: {string.Join(", ", UISprites.Names)})"
                    : $"{context.label} expects a sprite, but '@{path}' is a {asset.GetType().Name}");
            }

            return true;
        });
    }

    private sealed class PngLoader : IAssetLoader
    {
        public Asset? Load(AssetLoadContext context)
        {
            try
            {
                var sprite = Sprite.FromFile(context.fullPath);
                sprite.assetPath = context.assetPath;
                return sprite;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidDataException)
            {
                context.Error(1, 1, $"Cannot read the image: {e.Message}");
                return null;
            }
        }
    }
}
