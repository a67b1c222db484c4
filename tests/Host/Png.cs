/*
 * Decodes PNG screenshots so that tests can judge them by numbers. Decode walks the chunks, joins
 * and inflates the image data, then undoes the scanline filters row by row. Summary builds on it
 * and counts colours and the brightness range, so a blank picture shows as one colour with spread
 * 0.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvel.Tests.Host;

/// <summary>Just enough PNG reading to judge a screenshot: 8-bit RGB or RGBA, every scanline filter.</summary>
public static class Png
{
    /// <summary>Width, height, the number of distinct colours and the spread of brightness (0 to 255).</summary>
    public static (int w, int h, int colours, int spread) Summary(byte[] file)
    {
        var (w, h, channels, pixels) = Decode(file);
        var seen = new HashSet<int>();
        int lo = 255, hi = 0;
        for (int i = 0; i < w * h; i++)
        {
            int o = i * channels;
            int r = pixels[o], g = pixels[o + 1], b = pixels[o + 2];
            seen.Add(r << 16 | g << 8 | b);
            // An integer brightness with weights 3, 6 and 1 out of 10: white gives 255, pure green
            // 1530 / 10 = 153. Alpha plays no part here or in the colour count.
            int l = (r * 3 + g * 6 + b) / 10;
            lo = Math.Min(lo, l); hi = Math.Max(hi, l);
        }
        return (w, h, seen.Count, hi - lo);
    }

    public static (int w, int h, int channels, byte[] pixels) Decode(byte[] file)
    {
        if (file.Length < 8 || file[1] != 'P' || file[2] != 'N' || file[3] != 'G') throw new InvalidDataException("not a PNG");
        int pos = 8, w = 0, h = 0, channels = 0;
        var idat = new MemoryStream();
        while (pos + 8 <= file.Length)
        {
            int len = BinaryPrimitives.ReadInt32BigEndian(file.AsSpan(pos));
            string type = System.Text.Encoding.ASCII.GetString(file, pos + 4, 4);
            var data = file.AsSpan(pos + 8, len);
            if (type == "IHDR")
            {
                w = BinaryPrimitives.ReadInt32BigEndian(data);
                h = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                if (data[8] != 8) throw new InvalidDataException("only 8-bit channels are read");
                channels = data[9] switch { 2 => 3, 6 => 4, _ => throw new InvalidDataException($"colour type {data[9]} is not read") };
            }
            else if (type == "IDAT") idat.Write(data);
            else if (type == "IEND") break;
            // A chunk is a 4-byte length, a 4-byte type, the data and a 4-byte checksum, which
            // makes 12 bytes around len.
            pos += 12 + len;
        }
        // The IDAT chunks are pieces of a single zlib stream, so they are joined first and
        // inflated together.
        idat.Position = 0;
        var raw = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress)) z.CopyTo(raw);
        var bytes = raw.ToArray();
        int stride = w * channels;
        var pixels = new byte[stride * h];
        for (int y = 0; y < h; y++)
        {
            // Each row is stored with one filter byte in front, hence stride + 1. For an RGB
            // picture 2 pixels wide the stride is 6, and row 1 has its filter at byte 7.
            int filter = bytes[y * (stride + 1)];
            var src = bytes.AsSpan(y * (stride + 1) + 1, stride);
            var dst = pixels.AsSpan(y * stride, stride);
            for (int x = 0; x < stride; x++)
            {
                // The neighbours to the left (a), above (b) and above left (c) are read from
                // pixels already decoded, so rows and bytes must be handled in ascending order.
                // Outside the picture they count as 0.
                int a = x >= channels ? dst[x - channels] : 0;
                int b = y > 0 ? pixels[(y - 1) * stride + x] : 0;
                int c = x >= channels && y > 0 ? pixels[(y - 1) * stride + x - channels] : 0;
                int p = filter switch
                {
                    0 => 0,
                    1 => a,
                    2 => b,
                    3 => (a + b) / 2,
                    4 => Paeth(a, b, c),
                    _ => throw new InvalidDataException($"filter {filter}"),
                };
                // The cast keeps the low 8 bits, as PNG's modulo-256 filters need: 200 + 100 = 300
                // becomes 44.
                dst[x] = (byte)(src[x] + p);
            }
        }
        return (w, h, channels, pixels);
    }

    /// <summary>
    /// Picks the neighbour closest to a + b - c, with ties going to a, then b. For a = 10, b = 20,
    /// c = 15 the estimate is 15 and c wins; for 10, 10, 20 it is 0, a and b tie at 10, and a is
    /// taken.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
