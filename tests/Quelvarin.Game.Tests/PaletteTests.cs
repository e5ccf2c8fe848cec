/*
 * Checks the palette text format, the lookup of colours by name, and that the shipped data fits
 * together. Small texts go through PaletteData.Parse to show its results and its errors, while the
 * shipped palette is read from the host's resources and compared with the names that gear and
 * puppet pieces use. PuppetPalette is static and shared: Use replaces the palette it serves. The
 * last test needs no palette and checks the piece ids alone.
 */
using Quelvarin.Content.Palettes;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Puppets;
namespace Quelvarin.Game.Tests;

public sealed class PaletteTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance for each test and each theory row, so each one gets a fresh host
    /// and disposes it.
    /// </summary>
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());

    public void Dispose() => host.Dispose();

    [Fact]
    public void The_palette_text_gives_colours_shine_flags_and_lists()
    {
        const string Text = """
            # a comment
            skin1  #f9dcc8
              shine_coal #45454d shine
            white #fff

            list skin: skin1
            list metal: shine_coal white
            """;
        // The "#" opens a comment at the start of a line but a colour value after a name.
        // Indentation and blank lines carry no meaning, and the short #fff equals Color.White.
        var data = PaletteData.Parse(Text);
        Assert.Equal(3, data.Colours.Count);
        Assert.True(data.Colours["shine_coal"].Shine);
        Assert.False(data.Colours["skin1"].Shine);
        Assert.Equal(Color.White, data.Colours["white"].Color);
        Assert.Equal(new[] { "shine_coal", "white" }, data.Lists["metal"]);

        PuppetPalette.Use(data);
        // Load wants the "Palette/" prefix while Find takes the bare name. A name without the
        // prefix, or one that leads out by "..", gives null, and an unknown list gives an empty
        // one.
        var coal = PuppetPalette.Load("Palette/shine_coal")!;
        Assert.Equal("shine_coal", coal.Name);
        // Upgrade properties come with the shine flag, so plain white lacks them.
        Assert.True(coal.HasProperty("UpgradePercentage") && coal.HasProperty("_Excellent") && coal.HasProperty("_Ascended"));
        Assert.False(PuppetPalette.Find("white")!.HasProperty("UpgradePercentage"));
        Assert.Null(PuppetPalette.Load("shine_coal"));
        Assert.Null(PuppetPalette.Load("Palette/../secrets"));
        Assert.Empty(PuppetPalette.List("nope"));
    }

    [Theory]
    [InlineData("a #12345", 1, "wants a value")]
    [InlineData("ok #123456\nbad-name #123456", 2, "not a colour name")]
    [InlineData("a #123456\na #654321", 2, "given twice")]
    [InlineData("a #123456 glossy", 1, "unknown word")]
    [InlineData("a 123456", 1, "wants a value")]
    [InlineData("a #123456\n\nlist x: a b", 3, "unknown colour 'b'")]
    [InlineData("list : a", 1, "list line")]
    public void Palette_mistakes_name_their_line(string text, int line, string message)
    {
        var e = Assert.Throws<FormatException>(() => PaletteData.Parse(text));
        Assert.Contains($"line {line}:", e.Message, StringComparison.Ordinal);
        Assert.Contains(message, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void The_shipped_palette_has_every_colour_the_game_and_the_pieces_name()
    {
        var text = host.Resources.LoadText(PaletteData.ResourceId);
        Assert.NotNull(text);
        var data = PaletteData.Parse(text!);

        // Collects the names first, by hand and from the pieces, so that a missing colour is
        // reported by name below.
        var named = new List<string> { "magenta", "white", "plain_black" };
        // Class gear, armour sets and capes.
        named.AddRange(new[]
        {
            "shine_coal", "shine_orange", "shine_bloodchrome", "shine_runite", "shine_onyx_blue", "shine_dark_purple",
            "shine_brown", "shine_light_brown", "shine_silver", "shine_iron_blue", "shine_sunstone", "shine_chrome",
            "shine_lypriptite", "shine_gold", "shine_black", "shine_green", "shine_white", "shine_frozen",
            "shine_scorched", "detail_scorched", "shine_frostbite", "detail_frostbite", "static_shine_orange", "detail_yellow",
            "static_shine_lypriptite", "detail_purple", "static_shine_green", "detail_green", "static_shine_blue", "detail_blue",
            "static_shine_red", "detail_red", "sunstone", "chrome", "darker_gray", "bordeaux", "dark_brown", "dark_green",
            "electric_blue", "light_blue", "tin", "dark_purple", "pink",
        });
        foreach (var definition in PuppetPieces.All)
        {
            foreach (var part in definition.Parts)
            {
                // Base and Detail are skipped because they are not required as palette colours;
                // other material names are.
                named.AddRange(part.Materials.Where(m => m is not ("Base" or "Detail")));
            }
        }

        foreach (var name in named)
        {
            Assert.True(data.Colours.ContainsKey(name), $"the palette lacks '{name}'");
        }

        foreach (var list in new[] { "skin", "hair", "clothing", "boots" })
        {
            Assert.NotEmpty(data.Lists[list]);
        }

        // Skin colours are "skin" and a number, read the same way by every screen.
        Assert.All(data.Lists["skin"], s => Assert.Matches("^skin[0-9]+$", s));
        Assert.True(data.Lists["skin"].Count >= 5);
        // The rule runs one way: a name starting with "shine_" must have the flag, but a name such
        // as static_shine_red is not tested by it.
        Assert.All(data.Colours.Values.Where(c => c.Name.StartsWith("shine_", StringComparison.Ordinal)), c => Assert.True(c.Shine, c.Name));
        // Use is not called here, so PuppetPalette must already serve the shipped palette. The
        // three colours of the first test would not match this count.
        Assert.Equal(data.Colours.Count, PuppetPalette.Data.Colours.Count);
    }

    [Fact]
    public void Every_numbered_body_detail_the_screens_offer_is_a_piece()
    {
        // The set drops repeated ids, which the last assertion relies on.
        var ids = PuppetPieces.All.Select(d => d.Id).ToHashSet();
        for (var n = 1; n <= 25; n++)
        {
            Assert.Contains("hair" + n, ids);
        }

        for (var n = 1; n <= 20; n++)
        {
            Assert.Contains("eyes" + n, ids);
        }

        for (var n = 1; n <= 4; n++)
        {
            Assert.Contains("beard" + n, ids);
        }

        for (var n = 1; n <= 15; n++)
        {
            Assert.Contains("head_extra_" + n, ids);
        }

        foreach (var id in new[] { "head", "hands", "body", "shirt", "pants", "boots", "eyes_dead", "barbarian_helm", "platemail", "platelegs", "gauntlets", "greaves", "broadsword", "round_shield", "winged_helm", "spiked_platemail", "spiked_platelegs", "warhammer", "leaf_shield", "horned_helm", "berserker_mail", "berserker_platelegs", "curved_dagger", "spike_shield" })
        {
            Assert.Contains(id, ids);
        }

        // Reads the public constants by reflection, so a constant added there is checked without a
        // change here. The cast needs them to be strings.
        var generic = typeof(PuppetDetailFallback).GetFields().Where(f => f.IsLiteral).Select(f => (string)f.GetRawConstantValue()!);
        Assert.All(generic, g => Assert.Contains(g, ids));

        // Weapons and shields are one object each, so hiding the current one hides all of it.
        Assert.All(PuppetPieces.All.Where(d => (d.Flags & (PieceFlags.WeaponHand | PieceFlags.Shield)) != 0), d => Assert.Single(d.Parts));
        // The set is as large as the list only if no two pieces share an id.
        Assert.Equal(ids.Count, PuppetPieces.All.Count);
    }
}
