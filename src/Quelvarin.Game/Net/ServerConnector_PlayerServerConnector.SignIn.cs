using Quelvarin.Game.Session;

namespace Quelvarin.Game.Net;

/// <summary>
/// The sign-in and character commands: the server's first answers stop the login screen's timeout;
/// the character list, creation and re-customisation answers go to the screens the scene registered
/// (<see cref="ServerCommandHandlers"/>). A command that needs a screen the scene lacks fails with
/// the queue's error line, like a field that does not parse.
/// </summary>
public partial class ServerConnector_PlayerServerConnector
{
    /// <summary>The field that separates a character's base appearance from its full appearance.</summary>
    public const string AppearanceSeparator = "&";

    /// <summary>Stops the login screen's timeout, when the scene has one.</summary>
    public void StopLoginTimeout() => handlers.LoginTimeout.Current?.StopLoginTimeout();

    public override void VerifiedCommand(List<string> args)
    {
        // Read first: a garbled verdict leaves the timeout running.
        CommandFieldParsing.Text(args, 0);
        StopLoginTimeout();
        base.VerifiedCommand(args);
    }

    /// <summary>"char": new-character flag, name, level, class id, title id, base appearance, "&amp;", full appearance.</summary>
    public override void CharacterInformationCommand(List<string> args)
    {
        var newCharacter = CommandFieldParsing.IntFlag(args, 0);
        var name = CommandFieldParsing.Text(args, 1);
        var level = CommandFieldParsing.Int(args, 2);
        var classId = CommandFieldParsing.Int(args, 3);
        var titleId = CommandFieldParsing.Int(args, 4);
        if (!TrySplitAppearance(args, 5, out var baseAppearance, out var fullAppearance))
        {
            return;
        }

        Screen(handlers.CharacterSelection, "character selection")
            .AddCharacter(newCharacter, name, level, classId, titleId, baseAppearance, fullAppearance);
    }

    /// <summary>"char_ok": created flag, slot count. Ends the list; after a creation also closes the creation screen.</summary>
    public override void DoneSendingCharacterInformationCommand(List<string> args)
    {
        var created = CommandFieldParsing.IntFlag(args, 0);
        var slots = CommandFieldParsing.Int(args, 1);
        var selection = Screen(handlers.CharacterSelection, "character selection");
        selection.SetCharacterSlots(slots);
        selection.SelectMostRecentCharacter();
        if (created)
        {
            Screen(handlers.CharacterCreation, "character creation").FinishCharacterCreationAndGoToSelection();
        }
    }

    public override void CharacterCreationErrorCommand(List<string> args)
    {
        var code = CommandFieldParsing.Int(args, 0);
        Screen(handlers.CharacterCreation, "character creation").NotifyErrorOfCode(code);
    }

    public override void ClassCommand(List<string> args) =>
        MUDPlayerStats.character_class = Classes_CharacterClasses.GetClassForID(CommandFieldParsing.Int(args, 0));

    /// <summary>"custom_ok": name, base appearance, "&amp;", full appearance.</summary>
    public override void CharacterRecustomizationSuccessCommand(List<string> args)
    {
        var name = CommandFieldParsing.Text(args, 0);
        if (!TrySplitAppearance(args, 1, out var baseAppearance, out var fullAppearance))
        {
            return;
        }

        Screen(handlers.CharacterSelection, "character selection").UpdateCharacterAppearance(name, baseAppearance, fullAppearance);
        Screen(handlers.CharacterCustomization, "character customisation").FinishCharacterRecustomization();
    }

    public override void CharacterRecustomizationErrorCommand(List<string> args)
    {
        var code = CommandFieldParsing.Int(args, 0);
        Screen(handlers.CharacterCustomization, "character customisation").NotifyErrorOfCode(code);
    }

    /// <summary>
    /// The appearance fields from <paramref name="start"/> on, cut at the first field that is exactly
    /// "&amp;" (later ones belong to the full appearance); false when there is none.
    /// </summary>
    public static bool TrySplitAppearance(IReadOnlyList<string> fields, int start, out string[] baseAppearance, out string[] fullAppearance)
    {
        ArgumentNullException.ThrowIfNull(fields);
        for (var i = start; i < fields.Count; i++)
        {
            if (fields[i] == AppearanceSeparator)
            {
                baseAppearance = Copy(fields, start, i);
                fullAppearance = Copy(fields, i + 1, fields.Count);
                return true;
            }
        }

        baseAppearance = [];
        fullAppearance = [];
        return false;
    }

    private static string[] Copy(IReadOnlyList<string> fields, int from, int to)
    {
        var copy = new string[to - from];
        for (var i = from; i < to; i++)
        {
            copy[i - from] = fields[i];
        }

        return copy;
    }

    private static T Screen<T>(HandlerSlot<T> slot, string what)
        where T : class =>
        slot.Current ?? throw new InvalidOperationException("The scene has no " + what + " screen.");
}
