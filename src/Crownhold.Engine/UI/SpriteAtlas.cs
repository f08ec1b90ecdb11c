/*
 * Packs images left to right on shelves, each as tall as its tallest padded image, and opens a new
 * page when the next image would pass the bottom. Only the last page receives images; gaps left
 * behind are not revisited. Add holds a lock while it picks a slot, copies the pixels and advances
 * the cursor, so concurrent calls cannot take the same slot.
 */
using System.Numerics;

namespace Crownhold.Engine.UI;

/// <summary>Packs images into shared pages so that many images draw in one batch.</summary>
public sealed class SpriteAtlas
{
    /// <summary>
    /// Left on all four sides of an image, so neighbours on a shelf are 4 pixels apart.
    /// </summary>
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

            // With a 2048 page, shelfX at 2000 and a width of 64, the sum is 2068, so a new shelf
            // starts.
            if (pages.Count == 0 || shelfX + width + (2 * padding) > pageSize)
            {
                shelfY += shelfHeight;
                shelfX = 0;
                shelfHeight = 0;
            }

            // Must follow the shelf step, because it tests the shelfY that step may have moved.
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
                // Copied row by row because a page row is longer than an image row.
                Buffer.BlockCopy(rgba, y * width * 4, dst, (((y0 + y) * pageSize) + x0) * 4, width * 4);
            }

            page.version++;
            shelfX += width + (2 * padding);
            shelfHeight = Math.Max(shelfHeight, height + (2 * padding));
            return new Sprite(page, new UIRectArea(x0, y0, width, height), border) { assetPath = name, pixelsPerUnit = pixelsPerUnit };
        }
    }
}
