using System.Buffers.Binary;

namespace Atelier.Engine;

/// <summary>
/// The icon containers of the desktops, made of square PNG images: a Windows ".ico" (each image
/// kept as PNG, which Windows reads since Vista) and a macOS ".icns" (the PNG kinds of the format).
/// </summary>
public static class IconFiles
{
    /// <summary>One square image of an icon: its side in pixels and its PNG file.</summary>
    public readonly record struct Image(int Size, byte[] Png);

    /// <summary>A ".ico" holding every image, largest first; sides from 1 to 256 pixels.</summary>
    public static byte[] Ico(IReadOnlyList<Image> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        if (images.Count is 0 or > ushort.MaxValue) throw new ArgumentException("an icon holds from 1 to 65535 images", nameof(images));
        foreach (var image in images)
            if (image.Size is < 1 or > 256) throw new ArgumentException($"a .ico image is 1 to 256 pixels square, not {image.Size}", nameof(images));
        var ordered = images.OrderByDescending(i => i.Size).ToArray();
        const int header = 6, entry = 16;
        using var file = new MemoryStream();
        // The head: two reserved bytes of zero, the kind (1, an icon and not a cursor), the count.
        Span<byte> bytes = stackalloc byte[entry];
        bytes.Clear();
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[2..], 1);
        BinaryPrimitives.WriteUInt16LittleEndian(bytes[4..], (ushort)ordered.Length);
        file.Write(bytes[..header]);
        var offset = header + entry * ordered.Length;
        foreach (var image in ordered)
        {
            // Colour count and reserved byte stay 0 (true colour); a side of 256 is written as 0.
            bytes.Clear();
            bytes[0] = (byte)(image.Size & 0xFF);
            bytes[1] = (byte)(image.Size & 0xFF);
            BinaryPrimitives.WriteUInt16LittleEndian(bytes[4..], 1); // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(bytes[6..], 32); // bits per pixel
            BinaryPrimitives.WriteUInt32LittleEndian(bytes[8..], (uint)image.Png.Length);
            BinaryPrimitives.WriteUInt32LittleEndian(bytes[12..], (uint)offset);
            file.Write(bytes);
            offset += image.Png.Length;
        }
        foreach (var image in ordered) file.Write(image.Png);
        return file.ToArray();
    }

    /// <summary>
    /// The ".icns" kinds that hold a PNG, by the side of their image in pixels. A side of 48 has no
    /// such kind and is left out of the file.
    /// </summary>
    static readonly (int Size, string Kind)[] IcnsKinds =
    [
        (16, "icp4"), (32, "icp5"), (64, "icp6"), (128, "ic07"), (256, "ic08"), (512, "ic09"), (1024, "ic10"),
    ];

    /// <summary>An ".icns" holding the images of the sides it has a PNG kind for (16 to 1024 pixels, 48 left out).</summary>
    public static byte[] Icns(IReadOnlyList<Image> images)
    {
        ArgumentNullException.ThrowIfNull(images);
        var chosen = IcnsKinds
            .Select(k => (k.Kind, Image: images.FirstOrDefault(i => i.Size == k.Size)))
            .Where(k => k.Image.Png is not null)
            .ToArray();
        if (chosen.Length == 0) throw new ArgumentException("none of the images has a side an .icns can hold", nameof(images));
        using var file = new MemoryStream();
        Block(file, "icns", 8 + chosen.Sum(k => 8 + k.Image.Png.Length));
        foreach (var (kind, image) in chosen)
        {
            Block(file, kind, 8 + image.Png.Length);
            file.Write(image.Png);
        }
        return file.ToArray();
    }

    /// <summary>An .icns block's head: its four-letter kind and its length, the head's 8 bytes included, big-endian.</summary>
    static void Block(Stream file, string kind, int length)
    {
        Span<byte> head = stackalloc byte[8];
        for (var i = 0; i < 4; i++) head[i] = (byte)kind[i];
        BinaryPrimitives.WriteUInt32BigEndian(head[4..], (uint)length);
        file.Write(head);
    }
}
