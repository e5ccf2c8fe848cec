/*
 * Checks the character selection screen without a server, by handing it characters directly.
 * CharacterSceneHost builds the scene, and its List call supplies slots and characters as name,
 * level and class id. Tests that need a special entry call AddCharacter, SetCharacterSlots and
 * SelectMostRecentCharacter themselves, in that order, the last one bringing the result on screen.
 * They then read the selected index, the texts, the visible elements and the details on the
 * figure.
 */
using Quelvarin.Game.Puppets;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Tests.Net.Characters;

/// <summary>
/// Tests of one xUnit collection do not run in parallel. That matters because these tests and the
/// server tests share static state such as MUDPlayerStats.
/// </summary>
[Collection(CharacterSceneCollection.Name)]
public sealed class CharacterSelectionTests
{
    [Fact]
    public void An_account_without_characters_shows_its_free_slots_no_figure_and_the_create_button()
    {
        using var scene = CharacterSceneHost.Create();
        var s = scene.Screens.Selection;
        // Until a list has arrived the screen can't tell an empty account from a full one, so it
        // shows only the wait message and neither set of elements.
        Assert.True(s.pleaseWaitMessage!.ActiveSelf);
        Assert.False(s.noCharacterUIElements!.ActiveSelf);
        Assert.False(s.hasCharactersUIElements!.ActiveSelf);

        scene.List(slots: 3);
        Assert.False(s.pleaseWaitMessage.ActiveSelf);
        Assert.True(s.noCharacterUIElements.ActiveSelf);
        Assert.False(s.hasCharactersUIElements.ActiveSelf);
        Assert.Equal("0 / 3 Slots Used", s.noCharactersCharacterCountAndSlots!.Text);
        Assert.Equal(string.Empty, s.characterCountIndicator!.Text);
        Assert.False(s.puppet!.ActiveSelf);
        Assert.True(s.createNewCharacterButton!.ActiveSelf);
    }

    [Fact]
    public void The_list_keeps_the_servers_order_puts_a_new_character_first_and_wraps_around_both_ways()
    {
        using var scene = CharacterSceneHost.Create();
        var s = scene.Screens.Selection;
        scene.List(4, ("aldric", 57, 0), ("seraphine", 9, 2), ("brom", 8, 1));
        Assert.Equal(["aldric", "seraphine", "brom"], s.characterData.Select(c => c.name));
        // Names are kept as they came, "aldric", and capitalised only for display.
        Assert.Equal("Aldric\nCharacter #1 of 3", s.characterCountIndicator!.Text);
        Assert.Equal("3 / 4 Slots Used", s.characterCountAndSlots!.Text);
        Assert.True(s.previousCharacterButton!.ActiveSelf && s.nextCharacterButton!.ActiveSelf);

        // Stepping wraps by index. Back from 0 lands on 2 in a list of three, forward from 2
        // returns to 0, and one more step reaches seraphine at 1, the level 9 rogue.
        s.SelectPreviousCharacter();
        Assert.Equal(2, s.selectedCharacterIndex);
        Assert.Equal("Brom\nCharacter #3 of 3", s.characterCountIndicator.Text);
        Assert.Contains("click_2", CharacterScreens.PlayingSounds());
        s.SelectNextCharacter();
        Assert.Equal(0, s.selectedCharacterIndex);
        s.SelectNextCharacter();
        Assert.Equal("Level 9 Rogue", CharacterScreens.TextOf(s.chracterLevelClassContainer));

        // A created character arrives flagged new: it goes to the front and the list's end shows it.
        var look = CharacterScreens.Base(1, 3, -1, "black", 0, 2, 4, "teal", "tan", "black");
        s.AddCharacter(true, "kaelen", 1, 2, -1, look, look);
        // Adding a character does not move the selection, which stays at 1.
        // SelectMostRecentCharacter is what brings it to 0, where the new character stands.
        Assert.Equal(1, s.selectedCharacterIndex);
        s.SetCharacterSlots(4);
        s.SelectMostRecentCharacter();
        Assert.Equal(["kaelen", "aldric", "seraphine", "brom"], s.characterData.Select(c => c.name));
        Assert.Equal(0, s.selectedCharacterIndex);
        Assert.Equal("Kaelen", CharacterScreens.TextOf(s.chracterNameContainer));
        // The seventh value given to Base is the head extra, here 4, so this detail proves that
        // the figure was dressed from the new character's look.
        Assert.Contains("head_extra_4", scene.Screens.ShownDetails());

        // Every slot used: the create button goes at the next frame.
        scene.Host.RunFrames(1);
        Assert.False(s.createNewCharacterButton!.ActiveSelf);
    }

    [Fact]
    public void One_character_has_no_stepping_buttons_and_stepping_only_clicks()
    {
        using var scene = CharacterSceneHost.Create();
        var s = scene.Screens.Selection;
        scene.List(3, ("aldric", 57, 0));
        Assert.False(s.previousCharacterButton!.ActiveSelf);
        Assert.False(s.nextCharacterButton!.ActiveSelf);
        s.SelectNextCharacter();
        s.SelectPreviousCharacter();
        Assert.Equal(0, s.selectedCharacterIndex);
        // Both steps leave the index at 0, yet each still plays its click, hence two sounds.
        Assert.Equal(2, CharacterScreens.PlayingSounds().Count(id => id == "click_2"));
        Assert.True(s.createNewCharacterButton!.ActiveSelf);
    }

    /// <summary>
    /// The level line splits at 120. For 123 it shows 120 and a small "+ 3"; for 1234 the rest is
    /// 1234 - 120 = 1114, written with a thousands separator. The class ids 3 and -1 name no class
    /// and show as "None".
    /// </summary>
    public static TheoryData<int, int, string> LevelLines() => new()
    {
        { 57, 0, "Level 57 Warrior" },
        { 123, 0, "Level 120 <size=11>+ 3</size> Warrior" },
        { 1234, 2, "Level 120 <size=11>+ 1,114</size> Rogue" },
        { 8, 3, "Level 8 None" },
        { 8, -1, "Level 8 None" },
    };

    [Theory]
    [MemberData(nameof(LevelLines))]
    public void The_level_line_shows_the_effective_level_the_extra_levels_small_and_the_class(int level, int classId, string line)
    {
        using var scene = CharacterSceneHost.Create();
        scene.List(3, ("aldric", level, classId));
        Assert.Equal(line, CharacterScreens.TextOf(scene.Screens.Selection.chracterLevelClassContainer));
        Assert.False(scene.Screens.Selection.chracterTitleContainer!.ActiveSelf);
    }

    [Fact]
    public void A_names_markup_is_shown_as_written_and_an_unreadable_appearance_shows_no_figure()
    {
        using var scene = CharacterSceneHost.Create();
        var s = scene.Screens.Selection;
        // The full appearance has words where numbers are expected, and the base is empty. The
        // entry must still be listed with its name; only the figure stays hidden.
        s.AddCharacter(false, "<color=red>x", 1, 0, -1, [], ["not", "numbers", "head", "", "", "0"]);
        s.SetCharacterSlots(3);
        s.SelectMostRecentCharacter();
        Assert.DoesNotContain("<color", CharacterScreens.TextOf(s.chracterNameContainer), StringComparison.Ordinal);
        Assert.False(s.puppet!.ActiveSelf);
    }

    [Fact]
    public void A_new_look_replaces_the_named_characters_appearance_and_redresses_the_shown_one()
    {
        using var scene = CharacterSceneHost.Create();
        var s = scene.Screens.Selection;
        scene.List(3, ("aldric", 57, 0), ("brom", 8, 1));
        var bearded = CharacterScreens.Base(2, 4, 20, "ginger", 3, 12, 0, "dark_green", "tan", "leather");
        // aldric is the selected character, so the update must both replace his lists and redress
        // the figure: beard 3 and body type 2, the male dwarf, come from this call.
        s.UpdateCharacterAppearance("aldric", bearded, bearded);
        // The entry keeps the very list it was given, not a copy, so a caller that changed the
        // list later would change the entry too.
        Assert.Same(bearded, s.characterData[0].unparsedFullAppearance);
        Assert.Contains("beard3", scene.Screens.ShownDetails());
        Assert.Equal(Quelvarin.Game.Puppets.body_types.dwarf_male, scene.Screens.Puppet.body_type);

        // The capitalised name with empty lists must leave aldric's entry untouched.
        s.UpdateCharacterAppearance("Aldric", [], []);
        Assert.Same(bearded, s.characterData[0].unparsedBaseAppearance);
    }

    [Fact]
    public void An_appearance_change_asked_for_by_the_server_opens_that_characters_recustomisation_once()
    {
        using var scene = CharacterSceneHost.Create();
        var s = scene.Screens.Selection;
        var requested = CharacterScreens.Base(0, 5, 11, "blonde", 0, 9, 0, "yellow", "navy", "tan");
        Login_ApparanceChangeData.isChangeAppearance = true;
        // The spread makes a separate list with equal values, so brom can only be found by
        // comparing contents. He is the second entry, hence index 1 below.
        Login_ApparanceChangeData.baseAppearance = [.. requested];
        MUDPlayerStats.character_name = string.Empty;
        var aldric = CharacterScreens.Base(0, 2, 3, "brown", 0, 5, 0, "red", "navy", "brown");
        s.AddCharacter(false, "aldric", 57, 0, -1, aldric, aldric);
        s.AddCharacter(false, "brom", 8, 1, -1, requested, requested);
        s.SetCharacterSlots(3);
        s.SelectMostRecentCharacter();

        var look = scene.Screens.Look;
        Assert.Equal(1, s.selectedCharacterIndex);
        Assert.Equal(AccountCreation_CharacterCustomizationManager.CustomizationMode.Recustomization, look.mode);
        Assert.Equal("Customizing Brom", look.TitleText!.Text);
        Assert.True(look.characterCustomizationCanvasElements!.ActiveSelf);
        Assert.False(s.allUIElements!.ActiveSelf);
        // Hairstyle 11 comes from the requested look; aldric's is 3, so the right character was
        // loaded.
        Assert.Equal(11, look.currentHairstyle);
        // The request is cleared once it is used. That is why the second SelectMostRecentCharacter
        // below shows the list instead of opening the customisation again.
        Assert.False(Login_ApparanceChangeData.isChangeAppearance);

        look.BackToCharacterSelection();
        s.SelectMostRecentCharacter();
        Assert.True(s.allUIElements.ActiveSelf);
    }
}
