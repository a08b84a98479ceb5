using System.Buffers.Binary;
using System.Text;

namespace Atelier.Engine.Tests.Media;

/// <summary>The desktops' icon containers, read back the way Windows and macOS read them.</summary>
public class IconFilesTests
{
    /// <summary>
    /// The dots make payload lengths differ, so a wrong length or offset shows: side 256 gives 15 +
    /// 4 = 19 bytes, side 48 gives 14 + 6 = 20.
    /// </summary>
    static IconFiles.Image Image(int size) => new(size, Encoding.ASCII.GetBytes($"png of side {size}" + new string('.', size % 7)));

    [Fact]
    public void An_ico_lists_its_images_largest_first_each_pointing_at_its_own_png()
    {
        var images = new[] { Image(1), Image(256), Image(48) };
        var ico = IconFiles.Ico(images);

        Assert.Equal(0, BinaryPrimitives.ReadUInt16LittleEndian(ico));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(2)));
        Assert.Equal(3, BinaryPrimitives.ReadUInt16LittleEndian(ico.AsSpan(4)));
        // A 6-byte header and three 16-byte entries put the first image at byte 54.
        var end = 6 + 3 * 16;
        foreach (var (index, size) in new[] { (0, 256), (1, 48), (2, 1) })
        {
            var entry = ico.AsSpan(6 + 16 * index, 16);
            // A side of 256 is written as 0; no palette, one plane, 32 bits a pixel.
            Assert.Equal([(byte)(size % 256), (byte)(size % 256), 0, 0], entry[..4].ToArray());
            Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(entry[4..]));
            Assert.Equal(32, BinaryPrimitives.ReadUInt16LittleEndian(entry[6..]));
            var length = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[8..]);
            var offset = (int)BinaryPrimitives.ReadUInt32LittleEndian(entry[12..]);
            Assert.Equal(end, offset);
            Assert.Equal(images.Single(i => i.Size == size).Png, ico.AsSpan(offset, length).ToArray());
            // The next image must start where this one ends, and the last must end the file, so
            // gaps and overlaps both fail.
            end = offset + length;
        }
        Assert.Equal(end, ico.Length);
    }

    [Fact]
    public void An_icns_holds_each_side_it_has_a_png_kind_for_in_blocks_whose_lengths_add_up()
    {
        // Side 48 has no block kind here and must be dropped. The rest go in largest first, yet
        // are expected smallest first.
        var images = new[] { 48, 1024, 512, 256, 128, 64, 32, 16 }.Select(Image).ToArray();
        var icns = IconFiles.Icns(images);

        Assert.Equal("icns", Encoding.ASCII.GetString(icns, 0, 4));
        Assert.Equal(icns.Length, (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(4)));
        var blocks = new List<(string Kind, byte[] Data)>();
        for (var at = 8; at < icns.Length;)
        {
            // A block's length counts its own 8-byte header, so the data starts at 8 and the next
            // block at the full length.
            var length = (int)BinaryPrimitives.ReadUInt32BigEndian(icns.AsSpan(at + 4));
            blocks.Add((Encoding.ASCII.GetString(icns, at, 4), icns[(at + 8)..(at + length)]));
            at += length;
        }
        Assert.Equal(["icp4", "icp5", "icp6", "ic07", "ic08", "ic09", "ic10"], blocks.Select(b => b.Kind));
        Assert.Equal(new[] { 16, 32, 64, 128, 256, 512, 1024 }.Select(s => Image(s).Png), blocks.Select(b => b.Data));
    }

    [Fact]
    public void Sides_a_container_cannot_hold_are_refused()
    {
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([Image(257)]));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([Image(0)]));
        Assert.Throws<ArgumentException>(() => IconFiles.Ico([]));
        // Beside other sides 48 is skipped, but alone it would leave the container empty, so it is
        // refused.
        Assert.Throws<ArgumentException>(() => IconFiles.Icns([Image(48)]));
    }
}
