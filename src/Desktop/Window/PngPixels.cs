/*
 * Loads an image file through raylib and copies its pixels into a managed array, so the result
 * outlives raylib's image and needs no disposal.
 */
using Raylib_cs;

namespace OffroadStunts.Desktop.Window;

/// <summary>The pixels of a PNG (a screenshot) as RGBA bytes, row 0 at the top; for the real-window tests and tools.</summary>
public sealed unsafe class PngPixels
{
    private PngPixels(int width, int height, byte[] rgba)
    {
        Width = width;
        Height = height;
        Rgba = rgba;
    }

    public int Width { get; }

    public int Height { get; }

    public byte[] Rgba { get; }

    /// <summary>
    /// Rows follow each other, four bytes a pixel: in an image 10 wide, (3, 2) starts at byte 92.
    /// Alpha is left out.
    /// </summary>
    public (byte R, byte G, byte B) this[int x, int y]
    {
        get
        {
            int i = (y * Width + x) * 4;
            return (Rgba[i], Rgba[i + 1], Rgba[i + 2]);
        }
    }

    public static PngPixels Load(string path)
    {
        if (!File.Exists(path))
        {
            throw new FileNotFoundException("no such image", path);
        }
        var image = Raylib.LoadImage(path);
        if (image.Data == null)
        {
            throw new InvalidDataException($"{path} is not an image raylib can read");
        }
        try
        {
            // Whatever format the file had becomes four bytes a pixel here, which the array size
            // and the indexer rely on.
            Raylib.ImageFormat(ref image, PixelFormat.UncompressedR8G8B8A8);
            var bytes = new byte[image.Width * image.Height * 4];
            new Span<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return new PngPixels(image.Width, image.Height, bytes);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
