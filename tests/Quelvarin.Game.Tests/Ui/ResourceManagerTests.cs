/*
 * Tests the parsing of the mob and map text files, and the lookups and sprite loading of
 * Res_ResourceManager. Fixture writes a small resource folder and returns its index, which
 * ForIndex turns into the manager under test; Rebuilt copies such a folder when pictures were
 * added after its index was made. Failed lookups are checked by their null, empty or placeholder
 * result and often by a message in the host's log. LoadAttempts tells a cached result from a new
 * try at loading. The singleton test works without a fixture and reads the game's own data.
 */
using Quelvarin.Engine.Rendering;
using Quelvarin.Content.Data;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Tests.Ui;

public sealed class ResourceManagerTests
{
    /// <summary>
    /// Each line is a case: a Windows line end, a blank line, outer spaces with a level that is no
    /// number, a line without a colon, a short line, an empty id, and a second slime that replaces
    /// the first.
    /// </summary>
    private const string MobData = "goblin:Goblin:Goblins:5\r\n\n  wolf: Wolf:Wolves:x:extra  \nno colon here\nslime:Slime\n:Nameless:None:1\nslime:Slime:Slimes:2\n";

    /// <summary>
    /// After the id and the readable name come the ids of the mobs on that map. Goblin is listed by
    /// two maps and is also the id of a map.
    /// </summary>
    private const string MapData = "sunmeadow:Sunmeadow:slime:goblin\nDarkWood:Darkwood:goblin:wolf\nempty:\ngoblin:Goblin Camp\n";

    [Fact]
    public void The_data_file_parser_keeps_empty_and_untrimmed_fields_ignores_lines_without_a_colon_and_lets_later_lines_win()
    {
        var file = Res_DataFile.Parse(MobData);
        // An id keeps the place where it first appeared: slime stays third although its later line
        // replaces its fields.
        Assert.Equal(new[] { "goblin", "wolf", "slime", string.Empty }, file.Order);
        Assert.Equal(new[] { "Goblin", "Goblins", "5" }, file.Entries["goblin"]);
        // Only the line as a whole is trimmed. The space before Wolf follows a colon and stays,
        // while the spaces after extra end the line and go.
        Assert.Equal(new[] { " Wolf", "Wolves", "x", "extra" }, file.Entries["wolf"]);
        Assert.Equal(new[] { "Slime", "Slimes", "2" }, file.Entries["slime"]);
        Assert.Equal(new[] { "Nameless", "None", "1" }, file.Entries[string.Empty]);
        // A colon with nothing after it gives one empty field, not an empty array.
        Assert.Equal(new[] { string.Empty }, Res_DataFile.Parse("empty:").Entries["empty"]);
    }

    [Fact]
    public void Mob_and_map_lookups_follow_the_data_files_and_warn_about_what_is_missing()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var res = Res_ResourceManager.ForIndex(Fixture(("Data/MobData.txt", MobData), ("Data/MapData.txt", MapData)));

        Assert.Equal(("Goblin", "Goblins", 5), (res.GetMobReadableName("goblin"), res.GetMobPluralReadableName("goblin"), res.GetMobLevel("goblin")));
        Assert.Equal(" Wolf", res.GetMobReadableName("wolf"));
        // The level field of wolf is "x", which is no number, so the result is null and not 0.
        Assert.Null(res.GetMobLevel("wolf"));
        Assert.Null(res.GetMobReadableName("troll"));
        Assert.True(host.Log.Contains("Entry troll not found in data file Data/MobData."));

        // Map ids compare without regard to case; the first map listing a mob wins; a map name that equals a mob id matches too.
        Assert.Equal("Darkwood", res.GetMapReadableName("darkwood"));
        Assert.Equal("Sunmeadow", res.GetMapReadableNameForMob("goblin"));
        Assert.Equal("Darkwood", res.GetMapReadableNameForMob("wolf"));
        Assert.Equal("Goblin Camp", res.GetMapReadableName("goblin"));
        // An unknown mob gives an empty string here, whereas GetMobReadableName gives null;
        // callers have to expect both forms.
        Assert.Equal(string.Empty, res.GetMapReadableNameForMob("bat"));
        Assert.True(host.Log.Contains("Mob not found in MapData: bat"));
        // An entry whose only field is empty is still found, unlike an unknown one, which gives
        // null.
        Assert.Equal(new[] { string.Empty }, res.dataFileReader.GetEntry(res.mapDataPath, "empty"));
        Assert.Null(res.dataFileReader.GetEntryByValue("Data/Nothing", "wolf"));
    }

    [Fact]
    public void A_missing_data_file_is_warned_about_and_tried_again_on_the_next_load()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var loads = 0;
        string? text = null;
        // The loader reads the captured text at each call, so assigning it later makes the missing
        // file appear.
        var reader = new Res_DataFileReader(_ =>
        {
            loads++;
            return text;
        });

        reader.Load("Data/MobData");
        Assert.True(host.Log.Contains("Could not find file Data/MobData in Resources folder."));
        // GetEntry only looks at what is loaded. If it called the loader itself, the count below
        // would be 3.
        Assert.Null(reader.GetEntry("Data/MobData", "goblin"));
        text = MobData;
        reader.Load("Data/MobData");
        reader.Load("Data/MobData");
        // The first Load found nothing and was not remembered, the second read the text, and the
        // third used the kept result: two calls.
        Assert.Equal(2, loads);
        Assert.Equal("Goblin", reader.GetFieldOfIndex("Data/MobData", "goblin", 0));
        // Goblin has three fields, indexes 0 to 2, so index 3 is past the end and gives null
        // instead of throwing.
        Assert.Null(reader.GetFieldOfIndex("Data/MobData", "goblin", 3));
    }

    [Fact]
    public void Icons_load_once_a_missing_one_falls_back_to_the_placeholder_and_is_tried_again_each_time()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var res = Res_ResourceManager.ForIndex(Fixture(
            ("ItemSprites/bronze_sword.icon", "shape=diamond\ncolor=#b87333\n"),
            ("ItemSprites/no_sprite.icon", "text=?\n"),
            ("Spawners/spin_spawner.txt", "# template\n")));
        // Making the manager may already count attempts, so the test compares differences only.
        var start = res.LoadAttempts;

        var sword = res.GetItemSprite("bronze_sword");
        Assert.NotNull(sword);
        Assert.Same(sword, res.GetItemSprite("bronze_sword"));
        Assert.Equal(start + 1, res.LoadAttempts);

        var missing = res.GetItemSprite("steel_sword");
        Assert.NotNull(missing);
        Assert.Same(res.GetItemSprite("no_sprite"), missing);
        // Taken after the placeholder itself was loaded, so the one extra attempt below belongs to
        // steel_sword alone.
        var before = res.LoadAttempts;
        Assert.Same(missing, res.GetItemSprite("steel_sword"));
        Assert.Equal(before + 1, res.LoadAttempts);
        // The placeholder isn't kept under the missing id; that is why each request tries again
        // and a sprite added later could be found.
        Assert.False(res.loaded_item_sprites.ContainsKey("steel_sword"));

        // An id that would name another folder is only ever a failed lookup.
        Assert.Same(missing, res.GetItemSprite("../Spawners/spin_spawner"));
        // The item placeholder isn't lent to skills: with no skill sprites in the fixture the
        // result is null.
        Assert.Null(res.GetSkillSprite("spin"));

        var spawner = res.GetSpawner("spin_spawner");
        Assert.Equal("spin_spawner", spawner!.Name);
        Assert.Same(spawner, res.GetSpawner("spin_spawner"));
        Assert.Null(res.GetVFX("poison"));
        // An instance carries the plain name of its template, with no suffix for a copy.
        Assert.Equal("spin_spawner", spawner.Instantiate(Vector3.One, Quaternion.Identity).Name);
    }

    [Fact]
    public void A_rendered_picture_comes_before_the_placeholder_and_a_broken_one_leaves_the_placeholder()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        var red = new Color32(200, 10, 10, 255);
        var index = Fixture(
            ("ItemSprites/bronze_sword.icon", "shape=diamond\ncolor=#b87333\n"),
            ("ItemSprites/steel_sword.icon", "shape=diamond\ncolor=#b87333\n"),
            ("ItemSprites/no_sprite.icon", "text=?\n"));
        // Three red pixels and a transparent last one, so the checks below cover both colour and
        // alpha. The pictures are written after Fixture made its index, hence the call to Rebuilt.
        File.WriteAllBytes(Path.Combine(index.Root!, "ItemSprites", "bronze_sword.png"), PngCodec.Encode(2, 2, [red, red, red, default]));
        // Three bytes are no PNG, so reading fails and the icon drawn from the .icon text is used
        // instead.
        File.WriteAllBytes(Path.Combine(index.Root!, "ItemSprites", "steel_sword.png"), [1, 2, 3]);
        var res = Res_ResourceManager.ForIndex(Rebuilt(index.Root!));

        var sword = res.GetItemSprite("bronze_sword")!;
        // A size of 2 by 2 shows that the picture was used; a drawn icon is
        // Res_PlaceholderIcon.Size wide.
        Assert.Equal((2, 2), (sword.Width, sword.Height));
        Assert.Equal(red, sword.Pixels[0]);
        Assert.Equal(default, sword.Pixels[3]);

        var steel = res.GetItemSprite("steel_sword")!;
        Assert.Equal(Res_PlaceholderIcon.Size, steel.Width);
        Assert.True(host.Log.Contains("steel_sword.png can't be read"));
    }

    private static ResourceIndex Rebuilt(string root)
    {
        // The index of a folder is made once; a copy of the folder is read afresh with its pictures.
        var copy = Directory.CreateTempSubdirectory("qv-res").FullName;
        foreach (var file in Directory.EnumerateFiles(root, "*", SearchOption.AllDirectories))
        {
            // The path relative to the root keeps subfolders such as ItemSprites, on which the
            // lookups depend.
            var target = Path.Combine(copy, Path.GetRelativePath(root, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }

        return ResourceIndex.ForRoot(copy);
    }

    [Fact]
    public void The_singleton_belongs_to_its_host_and_reads_the_shipped_data()
    {
        // Declared outside the using block so that it can still be compared once its host is gone.
        Res_ResourceManager first;
        using (var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame()))
        {
            first = Res_ResourceManager.Singleton();
            Assert.Same(first, Res_ResourceManager.Singleton());
            Assert.Equal("Goblin", first.GetMobReadableName("goblin"));
            Assert.Equal("Sunmeadow", first.GetMapReadableNameForMob("wolf"));
        }

        using var next = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        // A manager kept from the earlier host would be the same object and fail here.
        Assert.NotSame(first, Res_ResourceManager.Singleton());
    }

    /// <summary>
    /// The rows show the rule: several parts give the first characters of the first and last part
    /// (bonus_str_1 is B1), a single word gives its first two letters, a digit at its end takes the
    /// second place (heal3 is H3), and one letter stands alone.
    /// </summary>
    [Theory]
    [InlineData("bronze_sword", "BS")]
    [InlineData("poison", "PO")]
    [InlineData("heal3", "H3")]
    [InlineData("bonus_str_1", "B1")]
    [InlineData("x", "X")]
    public void Placeholder_icons_carry_the_initials_of_their_id(string id, string initials)
    {
        Assert.Equal(initials, Res_PlaceholderIcon.Initials(id));
        // With empty icon text the colour is derived from the id.
        Assert.Equal(Res_PlaceholderIcon.ColourOf(id), Res_PlaceholderIcon.Read(id, string.Empty).Color);
        Assert.Equal((Res_IconShape.Hexagon, "Z"), (Res_PlaceholderIcon.Read(id, "shape=hexagon\ntext=Z").Shape, Res_PlaceholderIcon.Read(id, "text=Z").Text));
    }

    /// <summary>
    /// All files are written before ForRoot is called, because the index of a folder is made once
    /// and would not pick up later ones.
    /// </summary>
    private static ResourceIndex Fixture(params (string Path, string Text)[] files)
    {
        var root = Directory.CreateTempSubdirectory("qv-res").FullName;
        foreach (var (path, text) in files)
        {
            var full = Path.Combine(root, path);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllText(full, text);
        }

        return ResourceIndex.ForRoot(root);
    }
}
