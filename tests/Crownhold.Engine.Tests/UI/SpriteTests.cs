/*
 * Covers the two ways a sprite comes about: read from a PNG file, or packed into a SpriteAtlas
 * page. The file test writes its own inputs to a temporary directory, and the atlas test checks
 * placement, page overflow and the copied pixels.
 */
using System.Buffers.Binary;
using Crownhold.Engine.UI;

namespace Crownhold.Engine.Tests.UI;

public class SpriteTests
{
    [Fact]
    public void A_png_sprite_takes_its_size_from_the_file_and_a_non_png_is_refused()
    {
        var dir = Directory.CreateTempSubdirectory("crownhold-ui");
        try
        {
            var png = new byte[33];
            new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 13, 10, 26, 10, 0, 0, 0, 13, (byte)'I', (byte)'H', (byte)'D', (byte)'R' }.CopyTo(png, 0);
            // PNG stores width and height as big-endian integers at offsets 16 and 20. No image
            // data follows, so the size has to come from the header alone.
            BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(16), 120);
            BinaryPrimitives.WriteInt32BigEndian(png.AsSpan(20), 64);
            var path = Path.Combine(dir.FullName, "banner.png");
            File.WriteAllBytes(path, png);
            var sprite = Sprite.FromFile(path);
            Assert.Equal(new System.Numerics.Vector2(120, 64), sprite.size);
            Assert.Equal(path, sprite.texture.filePath);

            // The name ends in .png, so the refusal has to rest on the content.
            var bad = Path.Combine(dir.FullName, "notes.png");
            File.WriteAllText(bad, "not an image at all, just some text");
            var e = Assert.Throws<InvalidDataException>(() => Sprite.FromFile(bad));
            Assert.Contains("notes.png is not a PNG image", e.Message, StringComparison.Ordinal);
        }
        finally
        {
            dir.Delete(recursive: true);
        }
    }

    [Fact]
    public void Atlas_packs_images_apart_and_opens_a_new_page_when_full()
    {
        var atlas = new SpriteAtlas(64);
        var red = new byte[20 * 20 * 4];
        for (int i = 0; i < red.Length; i += 4)
        {
            red[i] = 255;
            red[i + 3] = 255;
        }

        // The five images hold 2000 pixels and a page 4096, so the second page expected below
        // means that packing takes more room than the bare pixels.
        var sprites = Enumerable.Range(0, 5).Select(i => atlas.Add("r" + i, 20, 20, red)).ToList();
        Assert.Equal(2, atlas.Pages.Count);
        // Pages have separate coordinates, so only sprites on the same page are compared.
        var onFirst = sprites.Where(s => s.texture == atlas.Pages[0]).ToList();
        for (int i = 0; i < onFirst.Count; i++)
        {
            for (int j = i + 1; j < onFirst.Count; j++)
            {
                var overlap = UIRectArea.Intersect(onFirst[i].pixelRect, onFirst[j].pixelRect);
                Assert.Equal(0, overlap.width * overlap.height);
            }
        }

        // The copied pixels are where the sprite says.
        var s0 = sprites[0];
        // Four bytes per pixel and 64 pixels per row give the offset of the sprite's first byte.
        int at = (((int)s0.pixelRect.y * 64) + (int)s0.pixelRect.x) * 4;
        Assert.Equal(255, atlas.Pages[0].pixels![at]);
        // A 20 x 20 image needs 1600 bytes; 10 are refused.
        Assert.Throws<ArgumentException>(() => atlas.Add("short", 20, 20, new byte[10]));
    }
}
