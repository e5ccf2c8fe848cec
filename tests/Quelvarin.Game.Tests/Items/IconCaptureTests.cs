/*
 * Checks how item icons are cut from a rendered frame, which pieces of equipment get one, and the
 * tools that colour those pieces. The first test feeds a bare pixel array to
 * IconCaptureScene.Icon, while the others start a HeadlessHost with the game content before they
 * load pieces, series or palette colours. The pieces from IconCaptureScene.Pieces tie the middle
 * tests together: one looks up a picture for each, the next matches them with the names IconSeries
 * builds. The last two run the recolouring and outline components on small hand-made renderers and
 * compare material identity as well as colour.
 */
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
        // The frame is row by row, so pixel (x, y) sits at y * 6 + x and 6 × 4 needs 24 entries.
        var frame = Enumerable.Repeat(key, 24).ToArray();
        Color32 red = new(200, 0, 0, 255), grey = new(100, 100, 100, 255);
        // Scaling 4 × 4 down to 2 × 2 turns each 2 × 2 block into one icon pixel; these four fill
        // the block behind icon[0].
        foreach (var (x, y) in new[] { (1, 0), (2, 0), (1, 1), (2, 1) })
        {
            frame[(y * 6) + x] = red;
        }

        // Column 4, row 3 is the last pixel of the centre square, so it falls in the block behind
        // icon[3].
        frame[(3 * 6) + 4] = grey;
        frame[0] = grey; // outside the centre square: cut away
        var icon = IconCaptureScene.Icon(6, 4, frame, 2);
        Assert.Equal(red, icon[0]);
        Assert.Equal(0, icon[1].A);
        Assert.Equal(0, icon[2].A);
        // One covered pixel in four gives 255 / 4 = 63.75, cut to 63. The colour stays 100 because
        // the three key pixels lower the alpha but are not mixed into the colour.
        Assert.Equal(new Color32(100, 100, 100, 63), icon[3]);
    }

    [Fact]
    public void Every_piece_of_equipment_with_a_look_is_captured_and_shows_in_its_colours()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var pieces = IconCaptureScene.Pieces();
        // A floor and not an exact count, so adding equipment does not break the test.
        Assert.True(pieces.Count >= 60, $"{pieces.Count} pieces");
        Assert.Contains(pieces, p => p.ItemId == "bronze_sword");
        var sword = pieces.First(p => p.ItemId == "bronze_sword");
        var holder = new GameObject("Piece");
        var bounds = IconCaptureScene.Show(holder.Transform, sword.Piece, sword.Look);
        Assert.True(bounds.Extents.X > 0 && bounds.Extents.Y > 0);
        var renderers = holder.GetComponentsInChildren<Quelvarin.Engine.Rendering.MeshRenderer>();
        Assert.NotEmpty(renderers);
        // Compares colours, not material objects, so a copy of the palette material passes too.
        Assert.Contains(renderers.SelectMany(r => r.Materials), m => m.Color == Quelvarin.Game.Puppets.PuppetPalette.Find("shine_brown")!.Color);

        // And every one of them has its picture in the content.
        foreach (var (id, _, _) in pieces)
        {
            Assert.True(host.Resources.Exists("ItemSprites/" + id + ".png"), $"no icon for {id}");
        }
    }

    [Fact]
    public void Every_name_a_series_writes_is_a_catalogue_item_in_the_series_piece_and_colours()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var series = IconSeries.Load();
        Assert.Empty(series.Errors);
        var pieces = IconCaptureScene.Pieces().ToDictionary(p => p.ItemId);
        var names = series.Names().ToList();
        Assert.Equal(names.Count, names.Distinct().Count());
        // Each colour is crossed with each piece of its group, while pets and wings count once: 2
        // colours and 3 pieces would give 6 names.
        Assert.Equal(series.ArmourColours.Count * series.ArmourPieces.Count + series.CapeColours.Count * series.CapePieces.Count + series.Pets.Count + series.Wings.Count, names.Count);
        Assert.Contains("bronze_boots", names);
        Assert.Contains("cape_electric_blue", names);

        // Rebuilds each name the way the series does and looks it up. The scheme name goes in
        // front for armour, as in bronze_boots, and behind for capes, as in cape_electric_blue.
        void Check(IReadOnlyList<(string EquipmentId, string Piece)> group, IReadOnlyList<IconScheme> schemes, bool isPrefix)
        {
            foreach (var scheme in schemes)
            {
                foreach (var (equipmentId, piece) in group)
                {
                    var name = IconSeries.CaptureName(equipmentId, scheme.Name, isPrefix);
                    Assert.True(pieces.TryGetValue(name, out var item), name + " is no catalogue item");
                    Assert.Equal((piece, scheme.BaseColour, scheme.DetailColour), (item.Look.Detail, item.Look.Main, item.Look.DetailColour));
                }
            }
        }

        Check(series.ArmourPieces, series.ArmourColours, true);
        Check(series.CapePieces, series.CapeColours, false);
        Assert.All(series.Pets.Concat(series.Wings), id => Assert.True(pieces.ContainsKey(id), id));

        // A bad line is reported with its number, counted from 1, and does not stop the reading:
        // the note is skipped without an error and the pet on the third line still arrives.
        var bad = IconSeries.Parse("armour bronze shine_brown\n# note\npet pet_cat");
        Assert.Equal(["pet_cat"], bad.Pets);
        Assert.Equal(["Data/IconSeries.txt:1: 'armour' with 2 field(s) is not a series line."], bad.Errors);
    }

    [Fact]
    public void A_group_is_recoloured_from_the_palette_into_the_slots_seen_first_and_missing_colours_stop_it()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var recolour = new GameObject("Tool").AddComponent<SC_DynamicallyRecolorPuppetDetails>();
        var gauntlet = new GameObject("Gauntlet").AddComponent<Quelvarin.Engine.Rendering.MeshRenderer>();
        var fixedColour = new Quelvarin.Engine.Rendering.Material("white");
        // The slots to recolour are found by the material names "Base" and "Detail". Detail stands
        // first here, so a recolouring that went by position would swap the two colours.
        gauntlet.Materials = [new Quelvarin.Engine.Rendering.Material("Detail"), fixedColour, new Quelvarin.Engine.Rendering.Material("Base")];
        recolour.ListFor("gauntlets").Add(gauntlet);
        var cape = new GameObject("Cape").AddComponent<Quelvarin.Engine.Rendering.MeshRenderer>();
        cape.Materials = [new Quelvarin.Engine.Rendering.Material("Base")];
        recolour.colorCapesToRecolor.Add(cape);
        Quelvarin.Engine.Color Of(string name) => Quelvarin.Game.Puppets.PuppetPalette.Find(name)!.Color;

        Assert.True(recolour.Recolor(SC_DynamicallyRecolorPuppetDetails.ArmourSets, "shine_brown", "shine_light_brown"));
        Assert.Equal([Of("shine_light_brown"), fixedColour.Color, Of("shine_brown")], gauntlet.Materials.Select(m => m.Color));
        Assert.Same(fixedColour, gauntlet.Materials[1]);
        // The copies carry the palette's names now: the remembered slots take the next scheme.
        Assert.True(recolour.Recolor(SC_DynamicallyRecolorPuppetDetails.ArmourSets, "shine_silver", "shine_iron_blue"));
        Assert.Equal([Of("shine_iron_blue"), fixedColour.Color, Of("shine_silver")], gauntlet.Materials.Select(m => m.Color));
        // The slot holds its own copy, so a later change to it cannot reach the shared palette
        // entry.
        Assert.NotSame(Quelvarin.Game.Puppets.PuppetPalette.Find("shine_silver"), gauntlet.Materials[2]);
        // The cape is registered in another list, so recolouring the armour group has left it
        // alone.
        Assert.Equal(Quelvarin.Engine.Color.White, cape.Materials[0].Color);

        // The empty detail name finds no colour. The call fails before it touches a slot, which is
        // why the cape's material is still named "Base" although "bordeaux" was given.
        Assert.False(recolour.Recolor(SC_DynamicallyRecolorPuppetDetails.Capes, "bordeaux", ""));
        Assert.Contains(SC_DynamicallyRecolorPuppetDetails.MissingColoursError, host.Log.Messages);
        Assert.Equal("Base", cape.Materials[0].Name);
    }

    [Fact]
    public void The_border_remover_gives_each_material_one_private_copy_with_its_outline_off()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var shared = new Quelvarin.Engine.Rendering.Material("toon");
        shared.SetFloat(SC_BorderDeactivator.OutlineProperty, 0.02f);
        var a = new GameObject("A").AddComponent<Quelvarin.Engine.Rendering.MeshRenderer>();
        var b = new GameObject("B").AddComponent<Quelvarin.Engine.Rendering.MeshRenderer>();
        a.Material = shared;
        b.Material = shared;
        new GameObject("Tool").AddComponent<SC_BorderDeactivator>();
        // The component does its work as frames run, and one frame is enough for both renderers.
        host.RunFrames(1);
        var first = a.Material!;
        Assert.NotSame(shared, first);
        Assert.NotSame(first, b.Material);
        Assert.Equal(0f, first.GetFloat(SC_BorderDeactivator.OutlineProperty));
        Assert.Equal(0.02f, shared.GetFloat(SC_BorderDeactivator.OutlineProperty));
        // More frames must not copy again, or each would leave another material behind and drop
        // changes made to the first copy.
        host.RunFrames(2);
        Assert.Same(first, a.Material);
    }
}
