using System.Runtime.InteropServices;
using RaylibApi = Raylib_cs.Raylib;
using RaylibImage = Raylib_cs.Image;
using PixelFormat = Raylib_cs.PixelFormat;

namespace Engine.Rendering;

/// <summary>Image file decoding and PNG and JPG encoding through Raylib's CPU image functions (no window needed).</summary>
internal static unsafe class ImageCodec
{
    // Raylib reports every decoded image on standard output, which belongs to the program (a headless script
    // run prints its results there); only its warnings and errors are wanted.
    static ImageCodec() => RaylibApi.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);

    /// <summary>Decodes an image file into RGBA32 pixels with row 0 at the bottom; false when it cannot be read.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> data, out int width, out int height, out Color32[] pixels)
    {
        width = height = 0;
        pixels = [];
        var type = FileType(data);
        if (type is null) return false;
        RaylibImage image;
        fixed (byte* bytes = data)
        fixed (byte* typeBytes = System.Text.Encoding.ASCII.GetBytes(type + "\0"))
        {
            image = RaylibApi.LoadImageFromMemory((sbyte*)typeBytes, bytes, data.Length);
        }
        if (image.Data == null || image.Width <= 0 || image.Height <= 0) return false;
        try
        {
            RaylibApi.ImageFormat(&image, PixelFormat.UncompressedR8G8B8A8);
            width = image.Width;
            height = image.Height;
            pixels = new Color32[width * height];
            var source = new ReadOnlySpan<Color32>(image.Data, width * height);
            // Image files store the top row first; textures keep the bottom row first.
            for (var y = 0; y < height; y++)
                source.Slice((height - 1 - y) * width, width).CopyTo(pixels.AsSpan(y * width, width));
            return true;
        }
        finally
        {
            RaylibApi.UnloadImage(image);
        }
    }

    /// <summary>Encodes RGBA32 pixels (row 0 at the bottom) as a PNG file.</summary>
    public static byte[] EncodePng(int width, int height, ReadOnlySpan<Color32> pixels) =>
        WithImage(width, height, pixels, static image =>
        {
            var size = 0;
            fixed (byte* typeBytes = ".png\0"u8)
            {
                var encoded = RaylibApi.ExportImageToMemory(image, (sbyte*)typeBytes, &size);
                if (encoded == null || size <= 0) throw new InvalidOperationException("the image could not be encoded as PNG");
                try { return new ReadOnlySpan<byte>(encoded, size).ToArray(); }
                finally { RaylibApi.MemFree(encoded); }
            }
        });

    /// <summary>Encodes RGBA32 pixels (row 0 at the bottom) as a JPG file of quality 90; alpha is dropped.</summary>
    public static byte[] EncodeJpg(int width, int height, ReadOnlySpan<Color32> pixels) =>
        WithImage(width, height, pixels, static image =>
        {
            // Raylib writes JPG only to a file: a private temporary one, removed at once.
            var path = Path.Combine(Path.GetTempPath(), "jpg-" + Guid.NewGuid().ToString("N") + ".jpg");
            try
            {
                if (!RaylibApi.ExportImage(image, path)) throw new InvalidOperationException("the image could not be encoded as JPG");
                return File.ReadAllBytes(path);
            }
            finally
            {
                File.Delete(path);
            }
        });

    // Lays the pixels out top row first in native memory, as Raylib's images are, for the encoder.
    private static byte[] WithImage(int width, int height, ReadOnlySpan<Color32> pixels, Func<RaylibImage, byte[]> encode)
    {
        var buffer = (Color32*)NativeMemory.Alloc((nuint)(width * height * 4));
        try
        {
            var target = new Span<Color32>(buffer, width * height);
            for (var y = 0; y < height; y++)
                pixels.Slice((height - 1 - y) * width, width).CopyTo(target.Slice(y * width, width));
            return encode(new RaylibImage { Data = buffer, Width = width, Height = height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 });
        }
        finally
        {
            NativeMemory.Free(buffer);
        }
    }

    private static string? FileType(ReadOnlySpan<byte> data)
    {
        if (data.Length >= 8 && data[0] == 0x89 && data[1] == (byte)'P' && data[2] == (byte)'N' && data[3] == (byte)'G') return ".png";
        if (data.Length >= 3 && data[0] == 0xFF && data[1] == 0xD8 && data[2] == 0xFF) return ".jpg";
        if (data.Length >= 2 && data[0] == (byte)'B' && data[1] == (byte)'M') return ".bmp";
        if (data.Length >= 4 && data[0] == (byte)'q' && data[1] == (byte)'o' && data[2] == (byte)'i' && data[3] == (byte)'f') return ".qoi";
        return null;
    }
}
