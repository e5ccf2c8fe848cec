/*
 * Tests the screen where a player composes a character's look: stepping the options, reading and
 * writing the look as text, drawing it on the puppet, rolling random looks, showing refusals and
 * fitting the window. A look lives in the screen's current fields; the colour fields are indices
 * into its palette lists, while the outgoing string and the server's appearance array carry colour
 * names. A typical test sets those fields or loads an array, calls a screen method, then reads
 * back the fields, the string or the puppet. A test that needs the screen builds and disposes its
 * own scene, so no look carries over.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.LocalServer;

using Quelvarin.Game.Puppets;
using Quelvarin.Game.Screens.Characters;
namespace Quelvarin.Game.Tests.Net.Characters;

[Collection(CharacterSceneCollection.Name)]
public sealed class CharacterCustomizationTests
{
    /// <summary>Stands for the last index of the option's colour list.</summary>
    private const int Last = int.MinValue;

    /// <summary>
    /// The sign in the key is the direction. Ranges differ: eyes run 1 to 20, beard 0 to 4, body 0
    /// to 3, extras 0 to 15, and hair goes from -1 (none) straight to 1, so 25 steps to -1 and then
    /// to 1. Colour rows use Last because this data is built without a scene, when the list lengths
    /// aren't known.
    /// </summary>
    public static TheoryData<string, int, int> Steps() => new()
    {
        { "eyes+", 6, 8 }, { "eyes-", 8, 6 }, { "eyes+", 20, 1 }, { "eyes-", 1, 20 }, { "eyes+", 1, 2 },
        { "hair+", 25, -1 }, { "hair+", -1, 1 }, { "hair-", 1, -1 }, { "hair-", -1, 25 }, { "hair+", 12, 13 },
        { "beard+", 4, 0 }, { "beard-", 0, 4 }, { "beard+", 0, 1 },
        { "body+", 3, 0 }, { "body-", 0, 3 }, { "body+", 1, 2 },
        { "extra+", 15, 0 }, { "extra-", 0, 15 },
        { "skin+", Last, 0 }, { "skin-", 0, Last }, { "skin+", 2, 3 },
        { "hair colour+", Last, 0 }, { "hair colour-", 0, Last }, { "beard colour-", 0, Last },
        { "shirt+", Last, 0 }, { "pants-", 0, Last }, { "boots+", Last, 0 }, { "boots-", 0, Last },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Each_option_steps_through_its_values_with_its_own_wrap_around(string step, int from, int to)
    {
        using var scene = CharacterSceneHost.Create();
        var look = scene.Screens.Look;
        // The list is null for the numbered options, so Last may appear only in rows of colour
        // options; elsewhere the next line would throw.
        var (list, get, set, press) = Option(look, step);
        set(from == Last ? list!.Count - 1 : from);
        press();
        Assert.Equal(to == Last ? list!.Count - 1 : to, get());
    }

    /// <summary>
    /// Maps a step key to the field it changes and the handler that changes it. The lambdas read
    /// the live field, so Get called after Press sees the new value. Beard shares the hair colour
    /// list, and pants the shirt's. A key without an arm throws, so a new key in Steps needs one
    /// here.
    /// </summary>
    private static (List<string>? List, Func<int> Get, Action<int> Set, Action Press) Option(AccountCreation_CharacterCustomizationManager m, string step) => step switch
    {
        "eyes+" => (null, () => m.currentEyes, v => m.currentEyes = v, m.PressedEyesButton),
        "eyes-" => (null, () => m.currentEyes, v => m.currentEyes = v, m.PressedEyesBackButton),
        "hair+" => (null, () => m.currentHairstyle, v => m.currentHairstyle = v, m.PressedHairstyleButton),
        "hair-" => (null, () => m.currentHairstyle, v => m.currentHairstyle = v, m.PressedHairstyleBackButton),
        "beard+" => (null, () => m.currentBeardStyle, v => m.currentBeardStyle = v, m.PressedBeardStyleButton),
        "beard-" => (null, () => m.currentBeardStyle, v => m.currentBeardStyle = v, m.PressedBeardStyleBackButton),
        "body+" => (null, () => m.currentBodyType, v => m.currentBodyType = v, m.PressedBodyTypeButton),
        "body-" => (null, () => m.currentBodyType, v => m.currentBodyType = v, m.PressedBodyTypeBackButton),
        "extra+" => (null, () => m.currentHeadExtra, v => m.currentHeadExtra = v, m.PresserHeadExtraButton),
        "extra-" => (null, () => m.currentHeadExtra, v => m.currentHeadExtra = v, m.PresserHeadExtraBackButton),
        "skin+" => (m.skinColors, () => m.currentSkinToneIndex, v => m.currentSkinToneIndex = v, m.PressedSkinToneButton),
        "skin-" => (m.skinColors, () => m.currentSkinToneIndex, v => m.currentSkinToneIndex = v, m.PressedSkinToneBackButton),
        "hair colour+" => (m.hairColors, () => m.currentHairColorIndex, v => m.currentHairColorIndex = v, m.PressedHairColorButton),
        "hair colour-" => (m.hairColors, () => m.currentHairColorIndex, v => m.currentHairColorIndex = v, m.PressedHairColorBackButton),
        "beard colour-" => (m.hairColors, () => m.currentBeardColorIndex, v => m.currentBeardColorIndex = v, m.PressedBeardColorBackButton),
        "shirt+" => (m.clothingColors, () => m.currentShirtColorIndex, v => m.currentShirtColorIndex = v, m.PressedShirtColorButton),
        "pants-" => (m.clothingColors, () => m.currentPantsColorIndex, v => m.currentPantsColorIndex = v, m.PressedPantsColorBackButton),
        "boots+" => (m.bootsColors, () => m.currentBootsColorIndex, v => m.currentBootsColorIndex = v, m.PressedBootsColorButton),
        "boots-" => (m.bootsColors, () => m.currentBootsColorIndex, v => m.currentBootsColorIndex = v, m.PressedBootsColorBackButton),
        _ => throw new ArgumentOutOfRangeException(nameof(step)),
    };

    [Fact]
    public void The_colour_lists_come_from_the_palette_in_order_and_the_skin_names_carry_their_tone()
    {
        using var scene = CharacterSceneHost.Create();
        var look = scene.Screens.Look;
        Assert.Equal(PuppetPalette.List("hair"), look.hairColors);
        Assert.Equal(PuppetPalette.List("clothing"), look.clothingColors);
        Assert.Equal(PuppetPalette.List("boots"), look.bootsColors);
        // Checked first because Assert.All passes on an empty list.
        Assert.NotEmpty(look.skinColors);
        Assert.All(look.skinColors, name => Assert.NotNull(AccountCreation_CharacterCustomizationManager.SkinToneOf(name)));
    }

    [Fact]
    public void The_customisation_string_writes_numbers_and_palette_names_in_the_servers_order()
    {
        using var scene = CharacterSceneHost.Create();
        var m = scene.Screens.Look;
        m.currentBodyType = 1;
        m.currentEyes = 3;
        m.currentHairstyle = -1;
        m.currentHairColorIndex = m.hairColors.IndexOf("brown");
        m.currentBeardStyle = 0;
        m.currentBeardColorIndex = m.hairColors.IndexOf("brown");
        m.currentSkinToneIndex = m.skinColors.IndexOf("skin2");
        m.currentShirtColorIndex = m.clothingColors.IndexOf("red");
        m.currentPantsColorIndex = m.clothingColors.IndexOf("blue");
        m.currentBootsColorIndex = m.bootsColors.IndexOf("black");
        m.currentHeadExtra = 0;
        // The eyes go out under the key face, and colours go out as names even where there is
        // nothing to colour, as with hair=-1 and hair_color=brown.
        Assert.Equal(
            "body=1&face=3&hair=-1&hair_color=brown&beard=0&beard_color=brown&skin_color=skin2&shirt_color=red&pants_color=blue&boots_color=black&head_extra=0",
            m.GetCurrentBaseAppearanceString());
    }

    /// <summary>
    /// The rows cover the four pairings of hair and beard: both, neither, hair only, beard only.
    /// Values of 0 or less for hair, and 0 for beard, mean there is none.
    /// </summary>
    public static TheoryData<int, int, int, string, int, string, int, string, string, string> Looks() => new()
    {
        { 0, 5, 12, "ginger", 3, "grey", 0, "teal", "navy", "leather" },
        { 1, 1, -1, "black", 0, "black", 7, "pink", "purple", "black" },
        { 3, 19, 25, "platinum", 0, "brown", 15, "white", "charcoal", "tan" },
        { 2, 8, -1, "green", 4, "auburn", 1, "dark_red", "yellow", "navy" },
    };

    /// <summary>The look the server sends back for a customisation string reads back into the same string.</summary>
    [Theory]
    [MemberData(nameof(Looks))]
    public void A_base_appearance_from_the_server_reads_back_into_the_look_it_was_made_from(int body, int eyes, int hair, string hairColour, int beard, string beardColour, int headExtra, string shirt, string pants, string boots)
    {
        using var scene = CharacterSceneHost.Create();
        var m = scene.Screens.Look;
        var sent = new CharacterLook(body, eyes, hair, hairColour, beard, beardColour, "skin4", shirt, pants, boots, headExtra);
        m.LoadCharacterAppearance(sent.BaseAppearance());
        // This can't equal what was sent when hair or beard is absent. For the row with platinum
        // hair and no beard, the sent beard_color=brown comes back as the first hair colour. The
        // replacements below put the sent name back, so the final comparison still covers the
        // other fields exactly.
        var read = m.GetCurrentBaseAppearanceString();
        if (hair <= 0)
        {
            // Without hair the server sends no hair group, so its colour reads as the list's first.
            read = read.Replace("hair_color=" + m.hairColors[0], "hair_color=" + hairColour, StringComparison.Ordinal);
        }

        if (beard == 0)
        {
            read = read.Replace("beard_color=" + m.hairColors[0], "beard_color=" + beardColour, StringComparison.Ordinal);
        }

        Assert.Equal(sent.ToCustomisationString(), read);
        Assert.Equal(hair > 0 ? hair : -1, m.currentHairstyle);
    }

    [Fact]
    public void A_base_appearance_missing_groups_or_colours_reads_as_none_and_first_colours()
    {
        using var scene = CharacterSceneHost.Create();
        var m = scene.Screens.Look;
        // Two leading fields, body 1 and tone 99, are followed by groups of four that start with a
        // piece's id and colour. Hair, beard and extra have no group, so they read as -1, 0 and 0;
        // tone 99 and the unknown shirt colour both fall back to index 0.
        m.LoadCharacterAppearance(["1", "99", "eyes4", "", "", "0", "head", "", "", "0", "shirt", "no_such_colour", "white", "0"]);
        Assert.Equal((1, -1, 0, 4, 0), (m.currentBodyType, m.currentHairstyle, m.currentBeardStyle, m.currentEyes, m.currentHeadExtra));
        Assert.Equal((0, 0, 0, 0, 0, 0), (m.currentSkinToneIndex, m.currentHairColorIndex, m.currentBeardColorIndex, m.currentShirtColorIndex, m.currentPantsColorIndex, m.currentBootsColorIndex));

        // Loaded over the previous look, so body going from 1 to 0 and eyes from 4 to 0 shows that
        // missing fields are reset, not left as they were.
        m.LoadCharacterAppearance([]);
        Assert.Equal((0, -1, 0), (m.currentBodyType, m.currentHairstyle, m.currentEyes));
    }

    /// <summary>
    /// A minus directly before the digits is a sign, so hair-1 gives -1, while the underscore in
    /// head_extra_3 is skipped. No digits gives 0, and so does 99999999999, which is beyond int's
    /// maximum of 2147483647.
    /// </summary>
    [Theory]
    [InlineData("hair12", 12)]
    [InlineData("head_extra_3", 3)]
    [InlineData("hair-1", -1)]
    [InlineData("eyes", 0)]
    [InlineData("", 0)]
    [InlineData("beard99999999999", 0)]
    public void The_number_of_an_appearance_id_is_its_first_whole_number(string id, int number) =>
        Assert.Equal(number, AccountCreation_CharacterCustomizationManager.ExtractNumberFromAppearanceId(id));

    [Fact]
    public void Drawing_shows_the_chosen_pieces_and_colours_the_head_extra_like_the_skin_in_drawing_and_class_preview()
    {
        using var scene = CharacterSceneHost.Create();
        var m = scene.Screens.Look;
        // The tone comes from the colour's name, not its place in the list, so skin3 must put 3 in
        // skin_tone and in the preview.
        m.currentSkinToneIndex = m.skinColors.IndexOf("skin3");
        m.currentHairstyle = -1;
        m.currentBeardStyle = 2;
        m.currentHeadExtra = 2;
        m.currentEyes = 9;
        m.DrawPuppet();
        var shown = scene.Screens.ShownDetails();
        Assert.Equal(["head", "hands", "eyes9", "beard2", "head_extra_2", "shirt", "pants", "boots"], shown.OrderBy(Order).ToArray());
        Assert.Equal(3, scene.Screens.Puppet.skin_tone);
        var extra = scene.Screens.Puppet.GetComponentsInChildren<PuppetEquipmentDetail>(true).First(d => d.equipment_id == "head_extra_2");
        Assert.Contains(extra.GetComponentsInChildren<MeshRenderer>(true).SelectMany(r => r.Materials), material => material.Name == "skin3");

        var preview = m.GetCurrentAppearanceAsUnparsedStringForClassPreview();
        Assert.Equal(["0", "3"], preview[..2]);
        var at = Array.IndexOf(preview, "head_extra_2");
        Assert.Equal("skin3", preview[at + 1]);
        Assert.DoesNotContain(preview, f => f.StartsWith("hair", StringComparison.Ordinal));
    }

    /// <summary>
    /// Ranks a detail by the first prefix that fits, so the comparison doesn't hang on the puppet's
    /// hierarchy. head_extra_2 also starts with head; without the exclusion it would rank 0 beside
    /// the head, with it 5. An unknown id gets -1 and sorts to the front.
    /// </summary>
    private static int Order(string id) => Array.FindIndex(["head", "hands", "eyes", "hair", "beard", "head_extra", "shirt", "pants", "boots"], p => id.StartsWith(p, StringComparison.Ordinal) && !(p == "head" && id.StartsWith("head_extra", StringComparison.Ordinal)));

    [Fact]
    public void Random_looks_stay_in_range_a_first_look_keeps_the_beard_and_a_female_body_gets_none_when_the_player_asks()
    {
        using var scene = CharacterSceneHost.Create();
        var m = scene.Screens.Look;
        for (var seed = 0; seed < 60; seed++)
        {
            GlobalRandom.InitState(seed);
            // Set again on each pass, since RandomizePuppet(true) may have changed it. The call
            // with false must leave the 3 alone whatever body it rolls; the call with true must
            // clear the beard of a female body.
            m.currentBeardStyle = 3;
            m.RandomizePuppet(false);
            Assert.Equal(3, m.currentBeardStyle);
            m.RandomizePuppet(true);
            if (AccountCreation_CharacterCustomizationManager.isBodyTypeFemale(m.currentBodyType))
            {
                Assert.Equal(0, m.currentBeardStyle);
            }

            Assert.InRange(m.currentBodyType, 0, 3);
            Assert.InRange(m.currentEyes, 1, 20);
            // Two values are left out of the rolls: eyes 7, and hair 0, which lies between none
            // (-1) and the first style.
            Assert.NotEqual(7, m.currentEyes);
            Assert.True(m.currentHairstyle is -1 or (>= 1 and <= 25));
            Assert.InRange(m.currentSkinToneIndex, 0, m.skinColors.Count - 1);
            Assert.InRange(m.currentBootsColorIndex, 0, m.bootsColors.Count - 1);
        }
    }

    [Fact]
    public void With_every_slot_used_a_new_character_is_refused_and_dismissing_returns_to_the_list()
    {
        using var scene = CharacterSceneHost.Create();
        // One slot with one character in it, so no slot is free.
        scene.List(1, ("aldric", 57, 0));
        var m = scene.Screens.Look;
        m.EnableCharacterCustomization(true);
        Assert.True(m.errorMessage!.ActiveSelf);
        Assert.Equal(AccountCreation_CharacterCustomizationManager.NoFreeSlotMessage, m.errorMessage.GetComponentInChildren<Label>(true)!.Text);
        Assert.Contains("cant_equip", CharacterScreens.PlayingSounds());
        Assert.False(scene.Screens.Selection.allUIElements!.ActiveSelf);

        m.HideErrorMessage();
        Assert.False(m.errorMessage.ActiveSelf);
        Assert.False(m.characterCustomizationCanvasElements!.ActiveSelf);
        Assert.True(scene.Screens.Selection.allUIElements.ActiveSelf);
        Assert.Contains("dismiss", CharacterScreens.PlayingSounds());
    }

    /// <summary>
    /// These codes differ from those of character creation: an invalid appearance is 1 here but 2
    /// there, so the two tables can't be merged. 0 and 7 stand for codes without a message of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData(1, AccountCreation_CharacterCustomizationManager.InvalidAppearanceMessage)]
    [InlineData(0, AccountCreation_CharacterCustomizationManager.RequestFailedMessage)]
    [InlineData(7, AccountCreation_CharacterCustomizationManager.RequestFailedMessage)]
    public void A_refused_recustomisation_shows_the_message_of_its_code(int code, string message)
    {
        using var scene = CharacterSceneHost.Create();
        var m = scene.Screens.Look;
        m.ToggleWaitMessage(true);
        m.NotifyErrorOfCode(code);
        Assert.False(m.pleaseWaitMessage!.ActiveSelf);
        Assert.Equal(message, m.errorMessage!.GetComponentInChildren<Label>(true)!.Text);
    }

    [Fact]
    public void The_older_signup_customiser_wraps_its_indices()
    {
        // C#'s % keeps the sign of the left operand, so -1 % 5 is -1, which is no valid index;
        // stepping back from 0 has to give 4.
        Assert.Equal(4, SignupCustomizer.modulo(-1, 5));
        Assert.Equal(0, SignupCustomizer.modulo(5, 5));
        Assert.Equal(3, SignupCustomizer.modulo(3, 5));
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1280, 400)]
    [InlineData(600, 720)]
    public void The_look_screen_fits_a_wide_or_a_tall_window_with_every_option_and_button_inside(int width, int height)
    {
        using var scene = CharacterSceneHost.Create();
        scene.List(3);
        // The size is set before the screen opens, and two frames run before measuring, so that
        // the layout is worked out for this window.
        scene.Host.Screen.Width = width;
        scene.Host.Screen.Height = height;
        scene.Screens.Look.EnableCharacterCustomization(false);
        scene.Host.RunFrames(2);

        var screen = scene.Screens.Look.characterCustomizationCanvasElements!.Transform;
        foreach (var part in new[] { "Options", "Heading" })
        {
            var rect = RectTransformUtility.ScreenRect(RectTransform.Of(screen.Find(part)!.GameObject));
            // The far edges get half a pixel of slack for rounding; the near edges must not go
            // below 0.
            Assert.True(rect.XMin >= 0 && rect.YMin >= 0 && rect.XMax <= width + 0.5f && rect.YMax <= height + 0.5f, $"{part} {rect} leaves the {width}x{height} window");
        }
    }
}
