using System.Buffers.Binary;
using System.Text;

namespace Engine.Rendering;

/// <summary>
/// Writes OpenEXR files in their plainest form: one part of scan lines, no compression, top line first, the
/// channels A, B, G and R as half floats (each 8-bit value divided by 255).
/// </summary>
internal static class ExrWriter
{
    private const int HalfPixelType = 1;
    private static readonly string[] Channels = ["A", "B", "G", "R"];

    /// <summary>The file of the pixels (row 0 at the bottom).</summary>
    public static byte[] Encode(int width, int height, ReadOnlySpan<Color32> pixels)
    {
        using var file = new MemoryStream();
        using var w = new BinaryWriter(file, Encoding.ASCII);
        w.Write([0x76, 0x2F, 0x31, 0x01]);   // magic number
        w.Write(2);                          // version 2, single part of scan lines

        var channelList = new MemoryStream();
        using (var c = new BinaryWriter(channelList, Encoding.ASCII, leaveOpen: true))
        {
            foreach (var name in Channels)
            {
                Name(c, name);
                c.Write(HalfPixelType);
                c.Write(0);                  // perceptually linear flag and three reserved bytes
                c.Write(1);                  // x sampling
                c.Write(1);                  // y sampling
            }
            c.Write((byte)0);
        }
        Attribute(w, "channels", "chlist", channelList.ToArray());
        Attribute(w, "compression", "compression", [0]);
        var window = Box(width - 1, height - 1);
        Attribute(w, "dataWindow", "box2i", window);
        Attribute(w, "displayWindow", "box2i", window);
        Attribute(w, "lineOrder", "lineOrder", [0]);
        Attribute(w, "pixelAspectRatio", "float", BitConverter.GetBytes(1f));
        Attribute(w, "screenWindowCenter", "v2f", new byte[8]);
        Attribute(w, "screenWindowWidth", "float", BitConverter.GetBytes(1f));
        w.Write((byte)0);                    // end of the header

        var lineBytes = width * Channels.Length * 2;
        var firstLine = file.Position + 8L * height;
        for (var y = 0; y < height; y++) w.Write(firstLine + (long)y * (8 + lineBytes));

        var line = new byte[lineBytes];
        for (var y = 0; y < height; y++)
        {
            var row = pixels.Slice((height - 1 - y) * width, width);
            for (var x = 0; x < width; x++)
            {
                var p = row[x];
                Half(line, 0, width, x, p.A);
                Half(line, 1, width, x, p.B);
                Half(line, 2, width, x, p.G);
                Half(line, 3, width, x, p.R);
            }
            w.Write(y);
            w.Write(lineBytes);
            w.Write(line);
        }
        w.Flush();
        return file.ToArray();
    }

    private static void Half(byte[] line, int channel, int width, int x, byte value) =>
        BinaryPrimitives.WriteUInt16LittleEndian(line.AsSpan((channel * width + x) * 2), BitConverter.HalfToUInt16Bits((Half)(value / 255f)));

    private static byte[] Box(int xMax, int yMax)
    {
        var box = new byte[16];
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(8), xMax);
        BinaryPrimitives.WriteInt32LittleEndian(box.AsSpan(12), yMax);
        return box;
    }

    private static void Attribute(BinaryWriter w, string name, string type, byte[] value)
    {
        Name(w, name);
        Name(w, type);
        w.Write(value.Length);
        w.Write(value);
    }

    private static void Name(BinaryWriter w, string name)
    {
        w.Write(Encoding.ASCII.GetBytes(name));
        w.Write((byte)0);
    }
}
