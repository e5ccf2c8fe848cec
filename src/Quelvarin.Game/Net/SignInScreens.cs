namespace Quelvarin.Game.Net;

/// <summary>
/// The login screen as the session reaches it: its sign-in timeout stops at the server's first
/// answer, so a sign-in that succeeded is never cut off while the next scene loads.
/// </summary>
public interface ILoginTimeout
{
    void StopLoginTimeout();
}

/// <summary>The login scene's sign-up window as the session reaches it: a failed connection takes its success message away.</summary>
public interface ISignUpScreen
{
    void ToggleAccountCreationSuccessMessage(bool toggle);
}

/// <summary>The character selection screen as the character commands reach it.</summary>
public interface ICharacterSelectionScreen
{
    /// <summary>A listed character: a new one goes to the front of the list, others to the end.</summary>
    void AddCharacter(bool newCharacter, string characterName, int level, int classID, int titleID, string[] baseAppearance, string[] fullAppearance);

    void SetCharacterSlots(int characterSlotsCount);

    void SelectMostRecentCharacter();

    void UpdateCharacterAppearance(string characterName, string[] baseAppearance, string[] fullAppearance);
}

/// <summary>The character creation (name) screen as the server's answers reach it.</summary>
public interface ICharacterCreationScreen
{
    void NotifyErrorOfCode(int errorCode);

    void FinishCharacterCreationAndGoToSelection();
}

/// <summary>The character re-customisation screen as the server's answers reach it.</summary>
public interface ICharacterCustomizationScreen
{
    void NotifyErrorOfCode(int errorCode);

    void FinishCharacterRecustomization();
}
