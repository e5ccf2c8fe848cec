using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;

namespace Quelvarin.Game.World.Terrain;

/// <summary>
/// An RGBA image with float channels used while building terrain: pixel (x, y) sits at index
/// x + y · width, row 0 at the bottom (texture coordinate v = 0). Channels are kept within 0 … 1
/// after every write, like an 8-bit texture's, but without its rounding, so stamped heights stay smooth.
/// </summary>
public sealed class TerrainImage
{
    public TerrainImage(int width, int height)
    {
        if (width <= 0 || height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size.");
        }

        Width = width;
        Height = height;
        Pixels = new Vector4[width * height];
    }

    /// <summary>An image over a buffer of at least width · height pixels (one from a pool, say); its pixels are not cleared.</summary>
    public TerrainImage(int width, int height, Vector4[] buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        if (width <= 0 || height <= 0 || buffer.Length < width * height)
        {
            throw new ArgumentOutOfRangeException(nameof(width), "An image needs a positive size and a buffer that holds it.");
        }

        Width = width;
        Height = height;
        Pixels = buffer;
    }

    public int Width { get; }

    public int Height { get; }

    public Vector4[] Pixels { get; }

    public Vector4 this[int x, int y]
    {
        get => Pixels[x + (y * Width)];
        set => Pixels[x + (y * Width)] = Clamp01(value);
    }

    public void Fill(Vector4 value) => Array.Fill(Pixels, Clamp01(value));

    public static Vector4 Clamp01(Vector4 v) => Vector4.Clamp(v, Vector4.Zero, Vector4.One);

    public static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>
    /// A bilinear rescale: each target pixel samples the source at its centre, as a draw into a
    /// smaller or larger render target with bilinear filtering does.
    /// </summary>
    public TerrainImage Resize(int newWidth, int newHeight) => ResizeInto(new TerrainImage(newWidth, newHeight));

    /// <summary><see cref="Resize"/> into an image of the new size (every pixel of it is written).</summary>
    public TerrainImage ResizeInto(TerrainImage result)
    {
        ArgumentNullException.ThrowIfNull(result);
        var newWidth = result.Width;
        var newHeight = result.Height;
        var sx = Width / (float)newWidth;
        var sy = Height / (float)newHeight;
        for (var y = 0; y < newHeight; y++)
        {
            var fy = ((y + 0.5f) * sy) - 0.5f;
            var y0 = (int)MathF.Floor(fy);
            var ty = fy - y0;
            var ya = Math.Clamp(y0, 0, Height - 1);
            var yb = Math.Clamp(y0 + 1, 0, Height - 1);
            for (var x = 0; x < newWidth; x++)
            {
                var fx = ((x + 0.5f) * sx) - 0.5f;
                var x0 = (int)MathF.Floor(fx);
                var tx = fx - x0;
                var xa = Math.Clamp(x0, 0, Width - 1);
                var xb = Math.Clamp(x0 + 1, 0, Width - 1);
                var top = Vector4.Lerp(Pixels[xa + (ya * Width)], Pixels[xb + (ya * Width)], tx);
                var bottom = Vector4.Lerp(Pixels[xa + (yb * Width)], Pixels[xb + (yb * Width)], tx);
                result.Pixels[x + (y * newWidth)] = Vector4.Lerp(top, bottom, ty);
            }
        }

        return result;
    }

    /// <summary>The image as an engine texture (rows flipped: the engine keeps its top row first).</summary>
    public Texture2D ToTexture(string name)
    {
        var texture = new Texture2D(Width, Height) { Name = name };
        WriteTo(texture);
        return texture;
    }

    public void WriteTo(Texture2D texture)
    {
        if (texture.Width != Width || texture.Height != Height)
        {
            texture.Resize(Width, Height);
        }

        var target = texture.Pixels;
        for (var y = 0; y < Height; y++)
        {
            var row = (Height - 1 - y) * Width;
            for (var x = 0; x < Width; x++)
            {
                var p = Pixels[x + (y * Width)];
                target[row + x] = new Color32(ToByte(p.X), ToByte(p.Y), ToByte(p.Z), ToByte(p.W));
            }
        }

        texture.Apply();
    }

    private static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);
}
