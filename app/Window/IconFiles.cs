using System.Buffers.Binary;
using System.IO.Compression;

namespace Korvel.App.Window;

/// <summary>
/// The window's icon as the files desktops want: PNGs for Linux, an .ico for Windows, an .icns for macOS. All of them
/// are painted by <see cref="WindowIcon"/>, so the program's icon in a menu is the one its window shows; the copies kept
/// in packaging/icons are written by the hidden switch <c>--write-icons DIR</c> and checked against it by a test.
/// </summary>
internal static class IconFiles
{
    /// <summary>The sizes of the PNGs a Linux desktop looks for under icons/hicolor.</summary>
    public static readonly int[] PngSizes = [16, 24, 32, 48, 64, 128, 256, 512];

    /// <summary>The sizes in the Windows icon: the list, the small and large views, the tiles.</summary>
    public static readonly int[] IcoSizes = [16, 32, 48, 256];

    // ICNS element types holding PNG data, each with its pixel size (the @2x ones are the Retina doubles).
    private static readonly (string type, int size)[] IcnsEntries =
        [("ic11", 32), ("ic12", 64), ("ic07", 128), ("ic13", 256), ("ic08", 256), ("ic14", 512), ("ic09", 512)];

    /// <summary>Every file, by its name in packaging/icons.</summary>
    public static IEnumerable<(string name, byte[] bytes)> All()
    {
        var pngs = new Dictionary<int, byte[]>();
        byte[] PngOf(int size) => pngs.TryGetValue(size, out var b) ? b : pngs[size] = Png(WindowIcon.Paint(size), size);
        foreach (int s in PngSizes) yield return ($"korvel-{s}.png", PngOf(s));
        yield return ("korvel.ico", Ico(IcoSizes.Select(s => (s, PngOf(s)))));
        yield return ("Korvel.icns", Icns(IcnsEntries.Select(e => (e.type, PngOf(e.size)))));
    }

    /// <summary>Writes every file into the folder (made if missing); returns the paths written.</summary>
    public static IReadOnlyList<string> Write(string folder)
    {
        Directory.CreateDirectory(folder);
        var written = new List<string>();
        foreach (var (name, bytes) in All())
        {
            var path = Path.Combine(folder, name);
            File.WriteAllBytes(path, bytes);
            written.Add(path);
        }
        return written;
    }

    /// <summary>An 8-bit RGBA PNG of square pixels, rows from the top, every row unfiltered.</summary>
    public static byte[] Png(byte[] rgba, int size)
    {
        var raw = new byte[size * (size * 4 + 1)];
        for (int y = 0; y < size; y++) Buffer.BlockCopy(rgba, y * size * 4, raw, y * (size * 4 + 1) + 1, size * 4);
        var packed = new MemoryStream();
        using (var z = new ZLibStream(packed, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);

        var file = new MemoryStream();
        file.Write([0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a]);
        var header = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, size);
        BinaryPrimitives.WriteInt32BigEndian(header.AsSpan(4), size);
        header[8] = 8; // bits per channel
        header[9] = 6; // colour with alpha
        Chunk(file, "IHDR", header);
        Chunk(file, "IDAT", packed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    /// <summary>A Windows icon whose images are PNGs (read by Windows since Vista), smallest first.</summary>
    public static byte[] Ico(IEnumerable<(int size, byte[] png)> images)
    {
        var list = images.ToList();
        var file = new MemoryStream();
        var w = new BinaryWriter(file);
        w.Write((ushort)0); w.Write((ushort)1); w.Write((ushort)list.Count);
        int offset = 6 + 16 * list.Count;
        foreach (var (size, png) in list)
        {
            w.Write((byte)(size >= 256 ? 0 : size)); // 0 stands for 256
            w.Write((byte)(size >= 256 ? 0 : size));
            w.Write((byte)0); w.Write((byte)0); // no palette; reserved
            w.Write((ushort)1); w.Write((ushort)32); // planes, bits per pixel
            w.Write(png.Length); w.Write(offset);
            offset += png.Length;
        }
        foreach (var (_, png) in list) w.Write(png);
        return file.ToArray();
    }

    /// <summary>A macOS icon file: "icns", its length, then typed elements, all lengths big-endian and counting their header.</summary>
    public static byte[] Icns(IEnumerable<(string type, byte[] png)> elements)
    {
        var body = new MemoryStream();
        foreach (var (type, png) in elements)
        {
            body.Write(System.Text.Encoding.ASCII.GetBytes(type));
            WriteBigEndian(body, 8 + png.Length);
            body.Write(png);
        }
        var file = new MemoryStream();
        file.Write("icns"u8);
        WriteBigEndian(file, 8 + (int)body.Length);
        body.WriteTo(file);
        return file.ToArray();
    }

    private static void Chunk(Stream s, string type, byte[] data)
    {
        WriteBigEndian(s, data.Length);
        var typed = new byte[4 + data.Length];
        System.Text.Encoding.ASCII.GetBytes(type, typed);
        data.CopyTo(typed, 4);
        s.Write(typed);
        WriteBigEndian(s, (int)Crc32(typed));
    }

    private static void WriteBigEndian(Stream s, int v)
    {
        Span<byte> b = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(b, v);
        s.Write(b);
    }

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
    {
        var t = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++) c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            t[n] = c;
        }
        return t;
    }

    private static uint Crc32(byte[] data)
    {
        uint c = 0xffffffffu;
        foreach (byte b in data) c = CrcTable[(c ^ b) & 0xff] ^ (c >> 8);
        return c ^ 0xffffffffu;
    }
}
