using Quelvarin.Engine;
using Quelvarin.Game.Boot;
namespace Quelvarin.Game.Tests.Items;

public sealed class IconCaptureTests
{
    [Fact]
    public void An_icon_is_the_frames_centre_square_scaled_down_with_the_key_colour_cleared()
    {
        // A 6 × 4 frame: the centre square is columns 1..4; its top-left quarter is red, the rest key colour
        // but for one grey pixel, which comes out a quarter covered.
        var key = IconCaptureScene.Key;
        var frame = Enumerable.Repeat(key, 24).ToArray();
        Color32 red = new(200, 0, 0, 255), grey = new(100, 100, 100, 255);
        foreach (var (x, y) in new[] { (1, 0), (2, 0), (1, 1), (2, 1) })
        {
            frame[(y * 6) + x] = red;
        }

        frame[(3 * 6) + 4] = grey;
        frame[0] = grey; // outside the centre square: cut away
        var icon = IconCaptureScene.Icon(6, 4, frame, 2);
        Assert.Equal(red, icon[0]);
        Assert.Equal(0, icon[1].A);
        Assert.Equal(0, icon[2].A);
        Assert.Equal(new Color32(100, 100, 100, 63), icon[3]);
    }

    [Fact]
    public void Every_piece_of_equipment_with_a_look_is_captured_and_shows_in_its_colours()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var pieces = IconCaptureScene.Pieces();
        Assert.True(pieces.Count >= 60, $"{pieces.Count} pieces");
        Assert.Contains(pieces, p => p.ItemId == "bronze_sword");
        var sword = pieces.First(p => p.ItemId == "bronze_sword");
        var holder = new GameObject("Piece");
        var bounds = IconCaptureScene.Show(holder.Transform, sword.Piece, sword.Look);
        Assert.True(bounds.Extents.X > 0 && bounds.Extents.Y > 0);
        var renderers = holder.GetComponentsInChildren<Quelvarin.Engine.Rendering.MeshRenderer>();
        Assert.NotEmpty(renderers);
        Assert.Contains(renderers.SelectMany(r => r.Materials), m => m.Color == Quelvarin.Game.Puppets.PuppetPalette.Find("shine_brown")!.Color);

        // And every one of them has its picture in the content.
        foreach (var (id, _, _) in pieces)
        {
            Assert.True(host.Resources.Exists("ItemSprites/" + id + ".png"), $"no icon for {id}");
        }
    }
}
