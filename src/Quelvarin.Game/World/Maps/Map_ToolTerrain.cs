using Quelvarin.Content.Maps;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.World.Terrain;
namespace Quelvarin.Game.World.Maps;

/// <summary>
/// Lays the terrain tools' pictures of a map over its generated ground: the heights picture (grey, the
/// ground's full height at white) and the ground colours, each drawn by the map's blend, before the
/// map's own flattens and paints. A picture that is missing or can't be read is left out with a warning.
/// </summary>
public static class Map_ToolTerrain
{
    public static void Apply(HeightmapFromTexture generator, Map_Terrain terrain)
    {
        ArgumentNullException.ThrowIfNull(generator);
        var heights = Load(terrain.HeightsResource);
        var ground = Load(terrain.GroundResource);
        if (heights is { } h)
        {
            generator.HeightEdits.Insert(0, (_, image) => Lay(image, h, terrain.Blend, grey: true));
        }

        if (ground is { } g)
        {
            generator.GroundEdits.Insert(0, (_, image) => Lay(image, g, terrain.Blend, grey: false));
        }
    }

    private static (int Width, int Height, Color32[] Pixels)? Load(string resource)
    {
        var bytes = Resources.LoadBytes(resource);
        if (bytes == null)
        {
            Log.Warning(resource + " is missing; the map's generated ground stays");
            return null;
        }

        try
        {
            return PngCodec.Decode(bytes);
        }
        catch (FormatException e)
        {
            Log.Warning($"{resource} can't be read ({e.Message}); the map's generated ground stays");
            return null;
        }
    }

    /// <summary>Moves every pixel of the image towards the picture's (sampled at the same place, row 0 of the picture at z = 0) by the blend.</summary>
    public static void Lay(TerrainImage image, (int Width, int Height, Color32[] Pixels) picture, float blend, bool grey)
    {
        for (var y = 0; y < image.Height; y++)
        {
            for (var x = 0; x < image.Width; x++)
            {
                var px = Math.Min(picture.Width - 1, x * picture.Width / image.Width);
                var py = Math.Min(picture.Height - 1, y * picture.Height / image.Height);
                var c = picture.Pixels[(py * picture.Width) + px];
                var p = image[x, y];
                var target = grey
                    ? new Vector4(c.R / 255f, c.R / 255f, c.R / 255f, p.W)
                    : new Vector4(c.R / 255f, c.G / 255f, c.B / 255f, p.W);
                image[x, y] = Vector4.Lerp(p, target, blend);
            }
        }
    }
}
