using Crownhold.Engine.UI;
using Raylib_cs;

namespace Crownhold.Engine.Raylib;

/// <summary>
/// Raylib fonts per UI font and pixel size, so each text draws with glyphs rasterised at exactly its
/// size (crisp at any canvas scale). Sizes that animate share the nearest loaded size instead.
/// </summary>
internal static class CanvasFonts
{
    private static readonly Dictionary<(UIFont font, int size), Font> loaded = [];
    private static int[]? codepoints;

    public static Font Get(UIFont font, float pixelSize, bool animated)
    {
        int size = Math.Clamp((int)MathF.Round(pixelSize), 4, 256);
        if (animated)
        {
            size = Quantise(size);
        }

        if (loaded.TryGetValue((font, size), out var f))
        {
            return f;
        }

        if (font.filePath is null)
        {
            f = Raylib_cs.Raylib.GetFontDefault();
        }
        else
        {
            codepoints ??= Enumerable.Range(UIFont.FirstChar, UIFont.LastChar - UIFont.FirstChar + 1).ToArray();
            f = Raylib_cs.Raylib.LoadFontEx(font.filePath, size, codepoints, codepoints.Length);
            Raylib_cs.Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
        }

        loaded[(font, size)] = f;
        return f;
    }

    public static void Unload()
    {
        foreach (var ((font, _), f) in loaded)
        {
            if (font.filePath is not null)
            {
                Raylib_cs.Raylib.UnloadFont(f);
            }
        }

        loaded.Clear();
    }

    private static int Quantise(int size) => size switch
    {
        <= 24 => size,
        <= 64 => (size + 1) / 2 * 2,
        <= 128 => (size + 3) / 4 * 4,
        _ => (size + 7) / 8 * 8,
    };
}
