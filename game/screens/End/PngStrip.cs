/*
 * Builds PNG bytes in memory. Strip asks a callback for each pixel, lays the frames side by side
 * in one wide buffer and hands it to Encode with the frame count and rate as text. Encode writes
 * the signature, then the header, texts, compressed pixels and end marker in that order through
 * Chunk, which adds length and checksum. The checksum table is the only state kept between calls.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Floeshot.Game.Screens.End;

/// <summary>
/// Writes PNG pictures and frame strips (a PNG with a "Frames" text chunk, frames side by side),
/// the promotion video format our player shows frame by frame.
/// </summary>
public static class PngStrip
{
    /// <summary>Encodes RGBA pixels (row-major, 4 bytes each) as a PNG, with optional text chunks.</summary>
    public static byte[] Encode(int width, int height, byte[] rgba, params (string Key, string Value)[] texts)
    {
        if (width <= 0 || height <= 0 || rgba.Length != width * height * 4) throw new ArgumentException("pixel buffer does not match the size");
        using var ms = new MemoryStream();
        ms.Write(new byte[] { 137, 80, 78, 71, 13, 10, 26, 10 });
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, width);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), height);
        ihdr[8] = 8; ihdr[9] = 6; // 8 bits, RGBA
        Chunk(ms, "IHDR", ihdr);
        // A zero byte parts key from value; characters outside Latin-1 become question marks.
        foreach (var (k, v) in texts) Chunk(ms, "tEXt", Encoding.Latin1.GetBytes(k + "\0" + v));
        using (var raw = new MemoryStream())
        {
            // This inner using must end before ToArray, because disposing the zlib stream writes
            // out its last data.
            using (var z = new ZLibStream(raw, CompressionLevel.Fastest, leaveOpen: true))
            {
                for (int y = 0; y < height; y++)
                {
                    // Each row starts with a filter type; 0 means its bytes are stored unfiltered.
                    z.WriteByte(0);
                    z.Write(rgba, y * width * 4, width * 4);
                }
            }
            Chunk(ms, "IDAT", raw.ToArray());
        }
        Chunk(ms, "IEND", Array.Empty<byte>());
        return ms.ToArray();
    }

    /// <summary>A strip of frames drawn by <paramref name="pixel"/>(frame, x, y) → RGBA.</summary>
    public static byte[] Strip(int frameWidth, int height, int frames, float frameRate, Func<int, int, int, uint> pixel)
    {
        int width = frameWidth * frames;
        var rgba = new byte[width * height * 4];
        for (int f = 0; f < frames; f++)
            for (int y = 0; y < height; y++)
                for (int x = 0; x < frameWidth; x++)
                {
                    uint c = pixel(f, x, y);
                    // With 3 frames of width 4, width is 12, so frame 1, x 3, y 2 starts at (24 +
                    // 4 + 3) * 4 = 124.
                    int i = (y * width + f * frameWidth + x) * 4;
                    // Red sits in the top byte, so 0xFF0000FF is opaque red.
                    rgba[i] = (byte)(c >> 24); rgba[i + 1] = (byte)(c >> 16); rgba[i + 2] = (byte)(c >> 8); rgba[i + 3] = (byte)c;
                }
        return Encode(width, height, rgba, ("Frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            ("FrameRate", frameRate.ToString(System.Globalization.CultureInfo.InvariantCulture)));
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        Span<byte> four = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(four, data.Length);
        s.Write(four);
        var typeBytes = Encoding.ASCII.GetBytes(type);
        s.Write(typeBytes);
        s.Write(data);
        // The checksum covers type and data but not the length; the first result feeds the second
        // call, and the closing XOR is applied once, after both.
        uint crc = Crc(Crc(0xFFFFFFFFu, typeBytes), data) ^ 0xFFFFFFFFu;
        BinaryPrimitives.WriteUInt32BigEndian(four, crc);
        s.Write(four);
    }

    static uint[]? _table;

    static uint Crc(uint crc, byte[] data)
    {
        var table = _table ??= MakeTable();
        foreach (byte b in data) crc = table[(crc ^ b) & 0xFF] ^ (crc >> 8);
        return crc;
    }

    static uint[] MakeTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xEDB88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }
}
