/*
 * Reads the stored icon files back and compares their images with what WindowIcon.Paint gives. The
 * .ico and .icns containers are taken apart by hand from their headers, so their offsets, lengths
 * and byte order are tested too. Each image found ends in AssertPainted, which decodes the PNG and
 * compares pixels.
 */
using System.Buffers.Binary;
using Korvel.App.Window;
using Xunit;

namespace Korvel.Tests.Host;

/// <summary>
/// The desktop icons kept in packaging/icons are the window's icon: each image in them has the pixels WindowIcon paints at
/// its size. After a change to the icon they are written again with `dotnet app/bin/Release/net10.0/Korvel.dll
/// --write-icons packaging/icons`.
/// </summary>
public class IconFilesTests
{
    private static readonly string Folder = Path.Combine(Repository.Root, "packaging", "icons");

    [Fact]
    public void TheFolderHoldsEveryIconFileAndNoOther()
    {
        // Both sides are sorted because the file system promises no order. A stray file fails this
        // as surely as a missing one.
        Assert.Equal(IconFiles.All().Select(f => f.name).Order(), Directory.GetFiles(Folder).Select(Path.GetFileName).Order());
    }

    [Fact]
    public void EachPngIsTheWindowIconAtItsSize()
    {
        foreach (int size in IconFiles.PngSizes)
            AssertPainted(File.ReadAllBytes(Path.Combine(Folder, $"korvel-{size}.png")), size);
    }

    [Fact]
    public void TheWindowsIconHoldsTheFourSizes()
    {
        var ico = File.ReadAllBytes(Path.Combine(Folder, "korvel.ico"));
        // Type 1 marks an icon; the count of images follows at byte 4.
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        int count = BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4));
        var sizes = new List<int>();
        for (int i = 0; i < count; i++)
        {
            // The directory starts after the 6-byte header, with 16 bytes an entry. Width is one
            // byte, so 256 is stored as 0.
            var entry = ico.AsSpan(6 + 16 * i);
            int size = entry[0] == 0 ? 256 : entry[0];
            int length = BinaryPrimitives.ReadInt32LittleEndian(entry[8..]), offset = BinaryPrimitives.ReadInt32LittleEndian(entry[12..]);
            AssertPainted(ico.AsSpan(offset, length).ToArray(), size);
            sizes.Add(size);
        }
        Assert.Equal([16, 32, 48, 256], sizes);
    }

    [Fact]
    public void TheMacIconsElementsAddUpAndArePainted()
    {
        var icns = File.ReadAllBytes(Path.Combine(Folder, "Korvel.icns"));
        Assert.Equal("icns"u8.ToArray(), icns[..4]);
        Assert.Equal(icns.Length, BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(4)));
        var types = new List<string>();
        for (int pos = 8; pos < icns.Length;)
        {
            // Lengths here are big-endian, and an element's length includes its own 8 bytes of
            // type and length. The image is therefore 8 shorter, and the next element starts at
            // pos + length.
            int length = BinaryPrimitives.ReadInt32BigEndian(icns.AsSpan(pos + 4));
            var png = icns.AsSpan(pos + 8, length - 8).ToArray();
            AssertPainted(png, Png.Decode(png).w);
            types.Add(System.Text.Encoding.ASCII.GetString(icns, pos, 4));
            pos += length;
        }
        Assert.Contains("ic09", types); // 512: what the Finder shows large
        Assert.Contains("ic11", types); // 16 at double density: the smallest list view
    }

    private static void AssertPainted(byte[] png, int size)
    {
        var (w, h, channels, pixels) = Png.Decode(png);
        Assert.Equal((size, size, 4), (w, h, channels));
        // Decoded pixels are compared, not file bytes, so a different PNG compression does not
        // matter.
        Assert.True(WindowIcon.Paint(size).AsSpan().SequenceEqual(pixels), $"the {size} px image is not the window's icon");
    }
}
