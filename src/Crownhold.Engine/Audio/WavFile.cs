/*
 * Converts between audio clips and the bytes of a RIFF/WAVE file, all in memory. Encode writes a
 * fixed 44-byte header and then the samples. Decode walks the chunks in file order, keeps what the
 * fmt chunk says in locals, and at the first data chunk hands that chunk's bytes to ReadSamples,
 * which turns them into floats. No state is kept between calls, and a file it refuses ends in a
 * FormatException.
 */
using System.Buffers.Binary;
using System.Text;

namespace Crownhold.Engine.Audio;

/// <summary>RIFF/WAVE in memory: 16-bit PCM out; 8/16/24/32-bit PCM and 32-bit float in.</summary>
public static class WavFile
{
    /// <summary>The clip as a 16-bit PCM WAV file.</summary>
    public static byte[] Encode(AudioClip clip)
    {
        ArgumentNullException.ThrowIfNull(clip);
        var pcm = clip.ToPcm16();
        int dataBytes = pcm.Length * 2;
        // The header's 44 bytes are 12 for RIFF and WAVE, 24 for the fmt chunk and 8 for the head
        // of the data chunk.
        var bytes = new byte[44 + dataBytes];
        var span = bytes.AsSpan();
        Encoding.ASCII.GetBytes("RIFF", span);
        // The RIFF size leaves out the first 8 bytes of the file: 100 samples make 200 data bytes,
        // 236 here and 244 in all.
        BinaryPrimitives.WriteInt32LittleEndian(span[4..], 36 + dataBytes);
        Encoding.ASCII.GetBytes("WAVE", span[8..]);
        Encoding.ASCII.GetBytes("fmt ", span[12..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(span[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(span[22..], (short)clip.channels);
        BinaryPrimitives.WriteInt32LittleEndian(span[24..], clip.sampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(span[28..], clip.sampleRate * clip.channels * 2);
        BinaryPrimitives.WriteInt16LittleEndian(span[32..], (short)(clip.channels * 2));
        BinaryPrimitives.WriteInt16LittleEndian(span[34..], 16);
        Encoding.ASCII.GetBytes("data", span[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(span[40..], dataBytes);
        for (int i = 0; i < pcm.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(span[(44 + (i * 2))..], pcm[i]);
        }

        return bytes;
    }

    /// <summary>Reads a WAV file; a file it cannot read gives an exception with a plain sentence.</summary>
    public static AudioClip Decode(string name, ReadOnlySpan<byte> bytes)
    {
        if (bytes.Length < 12 || !bytes[..4].SequenceEqual("RIFF"u8) || !bytes[8..12].SequenceEqual("WAVE"u8))
        {
            throw new FormatException("not a RIFF/WAVE file");
        }

        int format = 0, channels = 0, rate = 0, bits = 0;
        int pos = 12;
        // A chunk head takes 8 bytes, so fewer left over at the end are ignored.
        while (pos + 8 <= bytes.Length)
        {
            var id = bytes.Slice(pos, 4);
            int size = BinaryPrimitives.ReadInt32LittleEndian(bytes[(pos + 4)..]);
            int body = pos + 8;
            if (size < 0 || body + size > bytes.Length)
            {
                throw new FormatException("a chunk runs past the end of the file");
            }

            // A fmt chunk under 16 bytes is stepped over like an unknown one, so the data chunk
            // after it fails on zero channels.
            if (id.SequenceEqual("fmt "u8) && size >= 16)
            {
                format = BinaryPrimitives.ReadInt16LittleEndian(bytes[body..]);
                channels = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 2)..]);
                rate = BinaryPrimitives.ReadInt32LittleEndian(bytes[(body + 4)..]);
                bits = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 14)..]);
                if (format == 0xFFFE && size >= 26)
                {
                    // Extensible: the real format code leads the sub-format GUID.
                    format = BinaryPrimitives.ReadInt16LittleEndian(bytes[(body + 24)..]);
                }
            }
            else if (id.SequenceEqual("data"u8))
            {
                if (channels <= 0 || rate <= 0)
                {
                    throw new FormatException("the data chunk comes before a valid fmt chunk");
                }

                return new AudioClip(name, ReadSamples(bytes.Slice(body, size), format, bits, channels), rate, channels);
            }

            // Chunks start at even offsets and the pad byte is not counted in the size: a 5-byte
            // body at 20 puts the next chunk at 26.
            pos = body + size + (size & 1);
        }

        throw new FormatException("no data chunk");
    }

    /// <summary>
    /// Gives the samples in file order, channels interleaved. The channel count must be above zero
    /// because it is a divisor; Decode checks that first.
    /// </summary>
    private static float[] ReadSamples(ReadOnlySpan<byte> data, int format, int bits, int channels)
    {
        int width = bits / 8;
        if ((format != 1 && format != 3) || width is < 1 or > 4 || (format == 3 && bits != 32))
        {
            throw new FormatException($"unsupported sample format {format} with {bits} bits");
        }

        // Drops an incomplete last frame: 11 bytes of 16-bit stereo hold 5 samples, of which 4 are
        // kept.
        int count = data.Length / width / channels * channels;
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            var s = data.Slice(i * width, width);
            // Integer samples are divided by half their range, so the lowest value becomes -1.
            // 8-bit data is unsigned with silence at 128. 24-bit data is shifted into the top
            // three bytes of an int so that its sign bit lands in the int's: bytes 00 00 80 give
            // -1.
            samples[i] = format == 3
                ? BinaryPrimitives.ReadSingleLittleEndian(s)
                : width switch
                {
                    1 => (s[0] - 128) / 128f,
                    2 => BinaryPrimitives.ReadInt16LittleEndian(s) / 32768f,
                    3 => ((s[0] << 8) | (s[1] << 16) | (s[2] << 24)) / 2147483648f,
                    _ => BinaryPrimitives.ReadInt32LittleEndian(s) / 2147483648f,
                };
        }

        return samples;
    }
}
