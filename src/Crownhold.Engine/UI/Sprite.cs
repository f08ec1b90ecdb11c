using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>A region of a texture drawn by UI images, with 9-slice borders for sliced drawing.</summary>
[ContentType]
public sealed class Sprite : Asset
{
    public Sprite(UITexture texture, UIRectArea pixelRect, Vector4 border = default)
    {
        this.texture = texture;
        this.pixelRect = pixelRect;
        this.border = border;
    }

    public UITexture texture { get; internal set; }

    /// <summary>Where the image sits in its texture, in pixels from the top-left.</summary>
    public UIRectArea pixelRect { get; internal set; }

    /// <summary>Left, bottom, right and top borders in pixels that sliced drawing keeps unscaled.</summary>
    public Vector4 border { get; }

    /// <summary>Sprite pixels per canvas unit (2 means a 128-pixel image is 64 units wide).</summary>
    public float pixelsPerUnit { get; init; } = 1f;

    public Vector2 size => new(pixelRect.width / pixelsPerUnit, pixelRect.height / pixelsPerUnit);

    /// <summary>Texture coordinates of the image's lower-left and upper-right corners (v grows downward).</summary>
    public Vector2 UvAt(float fx, float fy)
    {
        float u = (pixelRect.x + (fx * pixelRect.width)) / texture.width;
        float v = (pixelRect.y + ((1f - fy) * pixelRect.height)) / texture.height;
        return new Vector2(u, v);
    }

    /// <summary>A sprite of a whole PNG file (drawn from its own texture).</summary>
    public static Sprite FromFile(string path, Vector4 border = default)
    {
        var tex = UITexture.FromPng(path);
        return new Sprite(tex, new UIRectArea(0, 0, tex.width, tex.height), border) { assetPath = path };
    }
}
