using System.Buffers.Binary;
using System.IO.Compression;

namespace Velmora.Desktop.Tests;

public class PngTests
{
    /// <summary>Writes a 3x2 RGB image with one filter per row, as an encoder would choose them.</summary>
    static byte[] Encode(byte[][] rows, byte[] filters)
    {
        using var raw = new MemoryStream();
        for (int y = 0; y < rows.Length; y++) { raw.WriteByte(filters[y]); raw.Write(rows[y]); }
        using var compressed = new MemoryStream();
        using (var z = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true)) z.Write(raw.ToArray());
        using var file = new MemoryStream();
        file.Write([137, 80, 78, 71, 13, 10, 26, 10]);
        var ihdr = new byte[13];
        BinaryPrimitives.WriteInt32BigEndian(ihdr, 3);
        BinaryPrimitives.WriteInt32BigEndian(ihdr.AsSpan(4), rows.Length);
        ihdr[8] = 8; ihdr[9] = 2;
        Chunk(file, "IHDR", ihdr);
        Chunk(file, "IDAT", compressed.ToArray());
        Chunk(file, "IEND", []);
        return file.ToArray();
    }

    static void Chunk(Stream s, string type, byte[] data)
    {
        var len = new byte[4];
        BinaryPrimitives.WriteInt32BigEndian(len, data.Length);
        s.Write(len);
        s.Write(System.Text.Encoding.ASCII.GetBytes(type));
        s.Write(data);
        s.Write(new byte[4]); // the reader does not check the CRC
    }

    [Fact]
    public void Reads_rows_with_none_sub_and_up_filters()
    {
        // Row 0 raw (filter 0): pixels (10,20,30) (40,50,60) (70,80,90)
        // Row 1 with Sub (1): deltas to the left pixel give (1,2,3) (2,4,6) (3,6,9)
        // Row 2 with Up (2): deltas to the row above give row 1 + 5
        var png = Png.Read(Encode(
            [[10, 20, 30, 40, 50, 60, 70, 80, 90], [1, 2, 3, 1, 2, 3, 1, 2, 3], [5, 5, 5, 5, 5, 5, 5, 5, 5]],
            [0, 1, 2]));
        Assert.Equal((3, 3), (png.Width, png.Height));
        Assert.Equal(((byte)40, (byte)50, (byte)60), png[1, 0]);
        Assert.Equal(((byte)3, (byte)6, (byte)9), png[2, 1]);
        Assert.Equal(((byte)8, (byte)11, (byte)14), png[2, 2]);
    }

    [Fact]
    public void Rejects_a_file_that_is_not_a_png() =>
        Assert.Throws<InvalidDataException>(() => Png.Read("GIF89a....."u8.ToArray()));
}
