using System.Buffers.Binary;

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
