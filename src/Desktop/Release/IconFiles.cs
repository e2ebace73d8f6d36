using System.Buffers.Binary;
using System.IO.Compression;

namespace JointBrawl.Desktop;

/// <summary>A square picture: straight (not premultiplied) RGBA bytes, top row first.</summary>
public sealed record IconImage(int Size, byte[] Rgba)
{
    public byte Alpha(int x, int y) => Rgba[(y * Size + x) * 4 + 3];
}

/// <summary>
/// The icon file formats the three desktops want, written by hand: PNG (zlib through the base
/// library), Windows .ico holding PNG images (Vista and later read those at every size), and
/// macOS .icns holding PNG images under their size codes.
/// </summary>
public static class IconFiles
{
    /// <summary>The .ico sizes: 16 to 48 for lists and title bars, 256 for large views.</summary>
    public static readonly int[] IcoSizes = { 16, 24, 32, 48, 64, 128, 256 };

    /// <summary>The .icns entries: type code and pixel size (the "@2x" codes share pictures with their doubles).</summary>
    public static readonly (string Type, int Size)[] IcnsEntries =
    {
        ("icp4", 16), ("icp5", 32), ("icp6", 64), ("ic07", 128), ("ic08", 256), ("ic09", 512), ("ic10", 1024),
        ("ic11", 32), ("ic12", 64), ("ic13", 256), ("ic14", 512),
    };

    // ---------------- PNG ----------------

    private static readonly uint[] CrcTable = MakeCrcTable();

    private static uint[] MakeCrcTable()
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

    private static uint Crc(ReadOnlySpan<byte> a, ReadOnlySpan<byte> b)
    {
        uint c = 0xFFFFFFFFu;
        foreach (var x in a) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        foreach (var x in b) c = CrcTable[(c ^ x) & 0xFF] ^ (c >> 8);
        return c ^ 0xFFFFFFFFu;
    }

    /// <summary>An 8-bit RGBA PNG of the picture.</summary>
    public static byte[] Png(IconImage img)
    {
        int s = img.Size;
        if (img.Rgba.Length != s * s * 4) throw new ArgumentException($"a {s}x{s} picture needs {s * s * 4} bytes, not {img.Rgba.Length}.");
        var raw = new byte[(s * 4 + 1) * s];
        for (int y = 0; y < s; y++)
        {
            raw[y * (s * 4 + 1)] = 0; // filter: none
            Buffer.BlockCopy(img.Rgba, y * s * 4, raw, y * (s * 4 + 1) + 1, s * 4);
        }
        byte[] packed;
        using (var ms = new MemoryStream())
        {
            using (var z = new ZLibStream(ms, CompressionLevel.SmallestSize, leaveOpen: true)) z.Write(raw);
            packed = ms.ToArray();
        }

        using var png = new MemoryStream();
        png.Write(stackalloc byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A });
        Span<byte> ihdr = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, s);
        BinaryPrimitives.WriteInt32BigEndian(ihdr[4..], s);
        ihdr[8] = 8;  // bits per channel
        ihdr[9] = 6;  // RGBA
        ihdr[10] = ihdr[11] = ihdr[12] = 0;
        Chunk(png, "IHDR", ihdr);
        Chunk(png, "IDAT", packed);
        Chunk(png, "IEND", ReadOnlySpan<byte>.Empty);
        return png.ToArray();
    }

    private static void Chunk(Stream to, string type, ReadOnlySpan<byte> data)
    {
        Span<byte> head = stackalloc byte[8];
        BinaryPrimitives.WriteInt32BigEndian(head, data.Length);
        for (int i = 0; i < 4; i++) head[4 + i] = (byte)type[i];
        to.Write(head);
        to.Write(data);
        Span<byte> crc = stackalloc byte[4];
        BinaryPrimitives.WriteUInt32BigEndian(crc, Crc(head[4..], data));
        to.Write(crc);
    }

    // ---------------- ICO ----------------

    /// <summary>A .ico of PNG images, smallest first (a 256 picture is stored with size byte 0).</summary>
    public static byte[] Ico(IReadOnlyList<IconImage> images)
    {
        if (images.Count == 0) throw new ArgumentException("an icon needs at least one picture.");
        var pngs = images.Select(Png).ToArray();
        using var ms = new MemoryStream();
        Span<byte> b = stackalloc byte[16];
        BinaryPrimitives.WriteUInt16LittleEndian(b, 0);
        BinaryPrimitives.WriteUInt16LittleEndian(b[2..], 1); // icon
        BinaryPrimitives.WriteUInt16LittleEndian(b[4..], (ushort)images.Count);
        ms.Write(b[..6]);
        int offset = 6 + 16 * images.Count;
        for (int i = 0; i < images.Count; i++)
        {
            int s = images[i].Size;
            if (s is < 1 or > 256) throw new ArgumentException($"a .ico picture is 1 to 256 pixels, not {s}.");
            b.Clear();
            b[0] = (byte)(s == 256 ? 0 : s);
            b[1] = (byte)(s == 256 ? 0 : s);
            BinaryPrimitives.WriteUInt16LittleEndian(b[4..], 1);  // colour planes
            BinaryPrimitives.WriteUInt16LittleEndian(b[6..], 32); // bits per pixel
            BinaryPrimitives.WriteInt32LittleEndian(b[8..], pngs[i].Length);
            BinaryPrimitives.WriteInt32LittleEndian(b[12..], offset);
            ms.Write(b);
            offset += pngs[i].Length;
        }
        foreach (var p in pngs) ms.Write(p);
        return ms.ToArray();
    }

    // ---------------- ICNS ----------------

    /// <summary>A .icns with one PNG entry per type code; <paramref name="bySize"/> gives the picture of each size.</summary>
    public static byte[] Icns(Func<int, IconImage> bySize)
    {
        var cache = new Dictionary<int, byte[]>();
        using var body = new MemoryStream();
        Span<byte> head = stackalloc byte[8];
        foreach (var (type, size) in IcnsEntries)
        {
            if (!cache.TryGetValue(size, out var png))
            {
                var img = bySize(size);
                if (img.Size != size) throw new ArgumentException($"the {type} entry needs a {size} picture, not {img.Size}.");
                cache[size] = png = Png(img);
            }
            for (int i = 0; i < 4; i++) head[i] = (byte)type[i];
            BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + png.Length);
            body.Write(head);
            body.Write(png);
        }
        using var file = new MemoryStream();
        head[0] = (byte)'i'; head[1] = (byte)'c'; head[2] = (byte)'n'; head[3] = (byte)'s';
        BinaryPrimitives.WriteInt32BigEndian(head[4..], 8 + (int)body.Length);
        file.Write(head);
        body.Position = 0;
        body.CopyTo(file);
        return file.ToArray();
    }

    /// <summary>A box-filtered copy at a whole fraction of the size (the painter draws large and shrinks).</summary>
    public static IconImage Shrink(IconImage big, int size)
    {
        if (big.Size % size != 0) throw new ArgumentException($"{big.Size} is not a multiple of {size}.");
        int k = big.Size / size;
        var o = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                // Average in premultiplied form so transparent pixels do not darken the edges.
                double r = 0, g = 0, b = 0, a = 0;
                for (int j = 0; j < k; j++)
                    for (int i = 0; i < k; i++)
                    {
                        int p = ((y * k + j) * big.Size + x * k + i) * 4;
                        double al = big.Rgba[p + 3] / 255.0;
                        r += big.Rgba[p] * al; g += big.Rgba[p + 1] * al; b += big.Rgba[p + 2] * al; a += al;
                    }
                int q = (y * size + x) * 4;
                if (a > 0)
                {
                    o[q] = (byte)Math.Clamp(Math.Round(r / a), 0, 255);
                    o[q + 1] = (byte)Math.Clamp(Math.Round(g / a), 0, 255);
                    o[q + 2] = (byte)Math.Clamp(Math.Round(b / a), 0, 255);
                }
                o[q + 3] = (byte)Math.Clamp(Math.Round(a / (k * k) * 255), 0, 255);
            }
        return new IconImage(size, o);
    }
}
