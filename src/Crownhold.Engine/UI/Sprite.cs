using System.Buffers.Binary;
using System.Numerics;
using Crownhold.Engine.Core;

namespace Crownhold.Engine.UI;

/// <summary>
/// An image the backend uploads as a GPU texture: RGBA pixels made on the engine side (atlas pages,
/// procedural images) or a PNG file the backend reads. <see cref="version"/> grows when pixels change.
/// </summary>
public sealed class UITexture
{
    public UITexture(int width, int height)
    {
        this.width = width;
        this.height = height;
        pixels = new byte[width * height * 4];
    }

    private UITexture(string filePath, int width, int height)
    {
        this.filePath = filePath;
        this.width = width;
        this.height = height;
    }

    public int width { get; }

    public int height { get; }

    /// <summary>RGBA, row 0 at the top; null for a texture read from a file by the backend.</summary>
    public byte[]? pixels { get; }

    public string? filePath { get; }

    public int version { get; internal set; }

    /// <summary>A PNG file's texture, sized from its header (the backend decodes it).</summary>
    public static UITexture FromPng(string path)
    {
        Span<byte> header = stackalloc byte[24];
        using (var f = File.OpenRead(path))
        {
            if (f.Read(header) != 24 || header[1] != (byte)'P' || header[2] != (byte)'N' || header[3] != (byte)'G')
            {
                throw new InvalidDataException($"{path} is not a PNG image.");
            }
        }

        int w = BinaryPrimitives.ReadInt32BigEndian(header[16..]);
        int h = BinaryPrimitives.ReadInt32BigEndian(header[20..]);
        if (w <= 0 || h <= 0 || w > 16384 || h > 16384)
        {
            throw new InvalidDataException($"{path} has an unusable size {w} x {h}.");
        }

        return new UITexture(path, w, h);
    }
}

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

/// <summary>Packs images into shared pages so that many images draw in one batch.</summary>
public sealed class SpriteAtlas
{
    private const int padding = 2;
    private readonly List<UITexture> pages = [];
    private readonly int pageSize;
    private int shelfX;
    private int shelfY;
    private int shelfHeight;

    public SpriteAtlas(int pageSize = 2048) => this.pageSize = pageSize;

    public IReadOnlyList<UITexture> Pages => pages;

    /// <summary>Copies an RGBA image (row 0 at the top) into the atlas and returns its sprite.</summary>
    public Sprite Add(string name, int width, int height, byte[] rgba, Vector4 border = default, float pixelsPerUnit = 1f)
    {
        if (rgba.Length != width * height * 4)
        {
            throw new ArgumentException($"Image '{name}' has {rgba.Length} bytes, expected {width * height * 4}.", nameof(rgba));
        }

        lock (pages)
        {
            if (width + (2 * padding) > pageSize || height + (2 * padding) > pageSize)
            {
                throw new ArgumentException($"Image '{name}' ({width} x {height}) does not fit an atlas page.", nameof(width));
            }

            if (pages.Count == 0 || shelfX + width + (2 * padding) > pageSize)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }

            if (pages.Count == 0 || shelfY + height + (2 * padding) > pageSize)
            {
                pages.Add(new UITexture(pageSize, pageSize));
                shelfX = 0;
                shelfY = 0;
                shelfHeight = 0;
            }

            var page = pages[^1];
            int x0 = shelfX + padding;
            int y0 = shelfY + padding;
            var dst = page.pixels!;
            for (int y = 0; y < height; y++)
            {
                Buffer.BlockCopy(rgba, y * width * 4, dst, (((y0 + y) * pageSize) + x0) * 4, width * 4);
            }

            page.version++;
            shelfX += width + (2 * padding);
            shelfHeight = Math.Max(shelfHeight, height + (2 * padding));
            return new Sprite(page, new UIRectArea(x0, y0, width, height), border) { assetPath = name, pixelsPerUnit = pixelsPerUnit };
        }
    }
}
