/*
 * Tests what follows once a new character's look is chosen: picking a class, the camera's glide to
 * the name screen and back, the result of a creation request, and the rules for names. The screen
 * tests build a scene with CharacterSceneHost.Create, call the screens' methods directly in place
 * of button presses, and step frames by hand so that timed moves can be measured. The glide tests
 * go through WithRig, which attaches a component the glide can switch. No server takes part: its
 * answers are played by calling the matching method.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.Net.Characters;

[Collection(CharacterSceneCollection.Name)]
public sealed class CharacterCreationTests
{
    /// <summary>Stands for the orbit camera rig: a component the glides switch off and on.</summary>
    private sealed class StandInRig : Behaviour
    {
    }

    /// <summary>
    /// The component sits on the camera's own object and is handed to the creation screen, so a
    /// test can tell from Enabled whether the screen has taken the camera over.
    /// </summary>
    private static (CharacterSceneHost Scene, Transform Rig, StandInRig Controller) WithRig()
    {
        var scene = CharacterSceneHost.Create();
        var creation = scene.Screens.Creation;
        var controller = creation.cameraTransform!.GameObject.AddComponent<StandInRig>();
        creation.cameraController = controller;
        return (scene, creation.cameraTransform, controller);
    }

    [Fact]
    public void The_glide_eases_to_the_creation_view_in_about_two_seconds_and_opens_the_name_screen_once()
    {
        var (scene, rig, controller) = WithRig();
        // The underscore is a real variable here, not a discard, so the scene is disposed when the
        // test ends, even after a failed assertion.
        using var _ = scene;
        var creation = scene.Screens.Creation;
        // Taken before the rig is moved, because the camera starts out in the creation pose; read
        // later, it would hold the orbited pose and the arrival checks would compare with the
        // wrong place.
        var creationView = (rig.Position, rig.Rotation);

        // Where the player has orbited to on the selection screen.
        var orbited = new Vector3(2.5f, 1.6f, 2f);
        rig.Position = orbited;
        rig.LookAt(new Vector3(0f, 0.7f, 0f));
        var orbitedRotation = rig.Rotation;

        creation.StartCharacterCreation();
        Assert.True(creation.cameraMoving);
        Assert.False(controller.Enabled);
        scene.Host.RunFrames(1, 0.1);
        Assert.True(Vector3.Distance(orbited, rig.Position) < 0.1f * Vector3.Distance(orbited, creationView.Position), "a glide starts gently");

        // Asked again while gliding: ignored; the name screen opens once, on arrival.
        scene.Host.RunFrames(3, 0.1);
        Assert.True(Vector3.Distance(rig.Position, creationView.Position) < Vector3.Distance(orbited, creationView.Position));
        // If this call took the mid-glide pose as the one to return to, the position check after
        // GoBack would fail.
        creation.StartCharacterCreation();
        // Counts the 1 + 3 frames already run, so at 0.1 s each the accepted 10 to 22 frames mean
        // 1.0 to 2.2 seconds from the start. The cap of 100 turns a glide that never arrives into
        // a failed range check instead of an endless loop.
        var frames = 4;
        while (!creation.window!.ActiveSelf && frames < 100)
        {
            scene.Host.RunFrames(1, 0.1);
            frames++;
        }

        // The blend factor reaches 1 after two seconds of frame time; close enough, the glide stops sooner.
        Assert.InRange(frames, 10, 22);
        Assert.Equal(creationView.Position, rig.Position);
        Assert.Equal(creationView.Rotation, rig.Rotation);
        Assert.False(creation.cameraMoving);
        Assert.True(creation.characterNameWindow!.ActiveSelf);
        Assert.True(creation.characterNameInputField!.IsFocused);
        Assert.False(controller.Enabled);
        // Typed text reveals a second opening: three more seconds of frames give the screen time
        // to reset the field if it opened again.
        creation.characterNameInputField.Text = "kept";
        scene.Host.RunFrames(30, 0.1);
        Assert.Equal("kept", creation.characterNameInputField.Text);

        // Back from the name screen: the camera returns to where the player left it, the rig comes back, then the class screen.
        creation.GoBack();
        Assert.False(creation.window.ActiveSelf);
        Assert.True(scene.Host.RunUntil(() => !creation.cameraMoving, 100, 0.1));
        Assert.True(Vector3.Distance(orbited, rig.Position) < 1e-4f);
        // A quaternion and its negative are the same rotation, hence the absolute value. For unit
        // quaternions the dot product is the cosine of half the angle between them, so 0.99999
        // allows about half a degree.
        Assert.True(MathF.Abs(Quaternion.Dot(orbitedRotation, rig.Rotation)) > 0.99999f);
        Assert.True(controller.Enabled);
        Assert.True(scene.Screens.Classes.UIElements!.ActiveSelf);
    }

    [Fact]
    public void A_created_character_is_announced_and_a_second_later_of_real_time_the_camera_glides_back_to_the_list()
    {
        var (scene, rig, controller) = WithRig();
        using var _ = scene;
        var creation = scene.Screens.Creation;
        scene.List(3);
        creation.StartCharacterCreation();
        Assert.True(scene.Host.RunUntil(() => !creation.cameraMoving, 10));

        creation.FinishCharacterCreationAndGoToSelection();
        Assert.False(creation.characterNameWindow!.ActiveSelf);
        Assert.True(creation.characterCreationSuccessMessage!.ActiveSelf);
        Assert.Equal("Character Created Successfully!", CharacterScreens.TextOf(creation.characterCreationSuccessMessage));
        Assert.Contains("accept_quest", CharacterScreens.PlayingSounds());
        // Half a second in, the window must still be open; the ten frames run next bring the total
        // to 1.5 seconds, past the one-second delay.
        scene.Host.RunFrames(5, 0.1);
        Assert.True(creation.window!.ActiveSelf);
        scene.Host.RunFrames(10, 0.1);
        Assert.False(creation.window.ActiveSelf);
        Assert.True(scene.Host.RunUntil(() => !creation.cameraMoving, 10));
        Assert.True(controller.Enabled);
        Assert.True(scene.Screens.Selection.allUIElements!.ActiveSelf);
    }

    /// <summary>
    /// Codes 0 and 4 lie just outside the known 1 to 3 and must both fall back to the general
    /// message.
    /// </summary>
    public static TheoryData<int, string> ErrorCodes() => new()
    {
        { 1, "Name already taken! Please pick another character name." },
        { 2, "Invalid appearance. Please report this incident in the Bug Report Form, available in the in-game Settings Menu." },
        { 3, "Invalid character name. Your character name can only have lowercase letters, uppercase letters and numbers." },
        { 0, "Error processing request, please try again later." },
        { 4, "Error processing request, please try again later." },
    };

    [Theory]
    [MemberData(nameof(ErrorCodes))]
    public void A_refused_creation_shows_its_codes_message_and_gives_the_back_button_back(int code, string message)
    {
        using var scene = CharacterSceneHost.Create();
        var creation = scene.Screens.Creation;
        creation.pleaseWaitMessage!.SetActive(true);
        creation.backToCharacterCustomizationButton!.SetActive(false);
        creation.NotifyErrorOfCode(code);
        Assert.Equal(message, creation.errorMessageText!.Text);
        Assert.True(creation.errorMessageContainer!.ActiveSelf);
        Assert.False(creation.pleaseWaitMessage.ActiveSelf);
        Assert.True(creation.backToCharacterCustomizationButton.ActiveSelf);
        Assert.Contains("cant_equip", CharacterScreens.PlayingSounds());

        creation.HideError();
        Assert.False(creation.errorMessageContainer.ActiveSelf);
    }

    [Fact]
    public void The_class_screen_dresses_the_chosen_look_in_the_class_gear_and_remembers_the_class()
    {
        using var scene = CharacterSceneHost.Create();
        var classes = scene.Screens.Classes;
        var look = scene.Screens.Look;
        look.currentHairstyle = 4;
        look.currentEyes = 11;
        classes.StartClassSelection();
        Assert.Equal(CharacterClasses.Warrior, classes.GetSelectedClass());
        Assert.Equal("Warrior", classes.classTitleText!.Text);
        Assert.StartsWith("Warriors are fearsome front-line fighters", classes.classDescriptionText!.Text, StringComparison.Ordinal);
        Assert.Equal(3, classes.classDescriptionText.Text.Split("\n\n").Length);

        classes.SelectRogue();
        var shown = scene.Screens.ShownDetails();
        Assert.Contains("curved_dagger", shown);
        Assert.Contains("horned_helm", shown);
        Assert.Contains("eyes11", shown);
        Assert.DoesNotContain("shirt", shown);
        Assert.Same(classes.selectedButtonSprite, classes.classSelectionButtons[2].Image!.Sprite);
        Assert.Same(classes.unselectedButtonSprite, classes.classSelectionButtons[0].Image!.Sprite);

        classes.GoBack();
        Assert.False(classes.UIElements!.ActiveSelf);
        Assert.True(look.characterCustomizationCanvasElements!.ActiveSelf);
        // Opening the screen again must keep the rogue; the first opening, with nothing picked
        // yet, gave the warrior.
        classes.StartClassSelection();
        Assert.Equal(CharacterClasses.Rogue, classes.GetSelectedClass());
        Assert.Same(classes.selectedButtonSprite, classes.classSelectionButtons[2].Image!.Sprite);

        // On to the name screen: the gear comes off again.
        classes.ConfirmClassSelection();
        Assert.DoesNotContain("curved_dagger", scene.Screens.ShownDetails());
        Assert.Contains("shirt", scene.Screens.ShownDetails());
    }

    [Theory]
    [InlineData("abc", true)]
    [InlineData("abcd", false)]
    [InlineData("abcdefghijklmnop", false)]
    [InlineData("abcdefghijklmnopq", true)]
    [InlineData("", true)]
    public void Names_outside_4_to_16_characters_are_refused_by_length(string name, bool refused)
    {
        // The names sit on both sides of each limit, 3 and 4 letters, 16 and 17, plus the empty
        // name. Both checks run so that the screen and the rules class can't drift apart.
        Assert.Equal(!refused, Char_CharacterCreationManager.CharacterNameIsValid(name));
        Assert.Equal(!refused, Char_CharacterNameRules.IsValid(name));
    }

    /// <summary>
    /// Each name is 4 or 5 characters long, so length can't be the reason for a refusal. The last
    /// two hold U+00E1, a letter, and U+0661, a digit, which char.IsLetter and char.IsDigit would
    /// accept, so the rule has to be narrower than those.
    /// </summary>
    [Theory]
    [InlineData("Ab12", true)]
    [InlineData("ab|cd", false)]
    [InlineData("ab:cd", false)]
    [InlineData("ab cd", false)]
    [InlineData("abc\u0001d", false)]
    [InlineData("abc\u001Cd", false)]
    [InlineData("\u00e1bcd", false)]
    [InlineData("abcd\u0661", false)]
    public void Only_ascii_letters_and_digits_make_a_name(string name, bool valid) => Assert.Equal(valid, Char_CharacterNameRules.IsValid(name));
}
