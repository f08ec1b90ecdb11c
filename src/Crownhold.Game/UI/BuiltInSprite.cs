using Crownhold.Engine.Core;
using Crownhold.Engine.UI;

namespace Crownhold.Game.UI;

/// <summary>
/// Gives the image beside it one of the toolkit's drawn sprites by name, so content files can use them:
/// white, panel, bar, round-button, circle, ring, coin, crown, scroll, arrow.
/// </summary>
[ContentType]
public sealed class BuiltInSprite : Component
{
    public string sprite = "white";

    /// <summary>How the image draws the sprite (an image's own kind cannot be named in a content file).</summary>
    public UIImageType imageType = UIImageType.Simple;

    /// <summary>The image to set; the first image on this object when empty.</summary>
    public UIImage? image;

    public static Sprite? Find(string name) => name switch
    {
        "white" => UISprites.White,
        "panel" => UISprites.Panel,
        "bar" => UISprites.RoundedBar,
        "round-button" => UISprites.RoundButton,
        "circle" => UISprites.Circle,
        "ring" => UISprites.Ring,
        "coin" => UISprites.Coin,
        "crown" => UISprites.Crown,
        "scroll" => UISprites.Scroll,
        "arrow" => UISprites.Arrow,
        _ => null,
    };

    protected override void Awake()
    {
        var target = image ?? GetComponent<UIImage>();
        if (target is null)
        {
            Log.Error($"Built-in sprite '{sprite}' on '{name}' has no image to go on.");
            return;
        }

        var found = Find(sprite);
        if (found is null)
        {
            Log.Error($"There is no built-in sprite '{sprite}' (on '{name}').");
            return;
        }

        target.sprite = found;
        target.imageType = imageType;
    }
}
