using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Session;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// Writes the current value of each option under its name on the look screen (body type, skin tone,
/// eyes, hairstyle, hair colour, beard, beard colour, head extra, shirt, pants and boots colours).
/// The texts are rewritten only in a frame in which a choice changed.
/// </summary>
public sealed class Char_LookOptionValues : Behaviour
{
    private static readonly string[] BodyTypeNames = ["Male", "Female", "Dwarf (Male)", "Dwarf (Female)"];

    public AccountCreation_CharacterCustomizationManager? customization;

    /// <summary>One text per option, in the order above.</summary>
    public Label[] values = [];

    private readonly int[] shown = new int[11];
    private bool written;

    protected override void LateUpdate()
    {
        if (customization == null || values.Length < shown.Length)
        {
            return;
        }

        var c = customization;
        Span<int> now =
        [
            c.currentBodyType, c.currentSkinToneIndex, c.currentEyes, c.currentHairstyle, c.currentHairColorIndex, c.currentBeardStyle,
            c.currentBeardColorIndex, c.currentHeadExtra, c.currentShirtColorIndex, c.currentPantsColorIndex, c.currentBootsColorIndex,
        ];
        if (written && now.SequenceEqual(shown))
        {
            return;
        }

        now.CopyTo(shown);
        written = true;
        values[0].Text = c.currentBodyType >= 0 && c.currentBodyType < BodyTypeNames.Length ? BodyTypeNames[c.currentBodyType] : Number(c.currentBodyType);
        values[1].Text = Number(c.currentSkinToneIndex + 1) + " / " + Number(c.skinColors.Count);
        values[2].Text = Number(c.currentEyes);
        values[3].Text = c.currentHairstyle > 0 ? Number(c.currentHairstyle) : "None";
        values[4].Text = ColourName(c.HairColorName);
        values[5].Text = c.currentBeardStyle > 0 ? Number(c.currentBeardStyle) : "None";
        values[6].Text = ColourName(c.BeardColorName);
        values[7].Text = c.currentHeadExtra > 0 ? Number(c.currentHeadExtra) : "None";
        values[8].Text = ColourName(c.ShirtColorName);
        values[9].Text = ColourName(c.PantsColorName);
        values[10].Text = ColourName(c.BootsColorName);
    }

    private static string Number(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>A palette name as the player reads it: "dark_brown" shows as "Dark Brown".</summary>
    public static string ColourName(string paletteName) => MUDUtils.UppercaseFirst((paletteName ?? string.Empty).Replace('_', ' '));
}
