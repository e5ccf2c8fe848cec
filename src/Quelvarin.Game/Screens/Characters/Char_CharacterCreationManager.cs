using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Screens.Characters;

/// <summary>
/// The name screen of character creation. It glides the camera from where the player left it to the
/// creation view (the camera's pose when the scene starts), asks for the name, sends the creation
/// request and, when the server has answered, glides back to the selection screen. A glide disables
/// the camera rig, so the player cannot orbit while it runs; a second glide asked for meanwhile is
/// ignored, and so is the screen it would open.
/// </summary>
public class Char_CharacterCreationManager : Behaviour, ICharacterCreationScreen
{
    public const string CreatedMessage = "Character Created Successfully!";
    public const string NameTakenMessage = "Name already taken! Please pick another character name.";
    public const string InvalidAppearanceMessage = "Invalid appearance. Please report this incident in the Bug Report Form, available in the in-game Settings Menu.";
    public const string RequestFailedMessage = "Error processing request, please try again later.";

    /// <summary>How fast the blend factor of a glide grows, a second of frame time.</summary>
    public const float GlideRate = 0.5f;

    public GameObject? window;
    public GameObject? characterNameWindow;
    public InputField? characterNameInputField;
    public Label? errorMessageText;
    public GameObject? errorMessageContainer;
    public GameObject? characterCreationSuccessMessage;
    public GameObject? backToCharacterCustomizationButton;
    public GameObject? pleaseWaitMessage;
    public GameObject? CharacterCreationTitle;
    public GameObject? CharacterCustomizationTitle;

    /// <summary>The orbit camera rig, disabled while a glide runs; none until the scene has one.</summary>
    public Behaviour? cameraController;

    /// <summary>What a glide moves: the rig's transform (the scene's camera when it has no rig).</summary>
    public Transform? cameraTransform;

    public Vector3 initialCameraPosition;
    public Quaternion initialCameraRotation = Quaternion.Identity;
    public AccountCreation_CharacterCustomizationManager? customizationManager;
    public Char_CharacterSelectionManager? characterSelection;
    public Char_ClassSelectionManager? classSelection;
    public Vector3 lastCameraPosition;
    public Quaternion lastCameraRotation = Quaternion.Identity;
    public float lerpitud;
    public bool cameraMoving;

    // A creation request is on its way: a second press waits for the answer.
    private bool awaitingAnswer;

    /// <summary>The screen takes the server's character creation answers while it lives.</summary>
    protected override void Awake() => ServerCommandHandlers.Current.CharacterCreation.Register(this);

    protected override void OnDestroy() => ServerCommandHandlers.Current.CharacterCreation.Unregister(this);

    protected override void Start()
    {
        Hide();
        errorMessageContainer?.SetActive(false);
        characterCreationSuccessMessage?.SetActive(false);
        pleaseWaitMessage?.SetActive(false);
        cameraTransform ??= cameraController?.Transform ?? Engine.Rendering.Camera.Main?.Transform;
        if (cameraTransform != null)
        {
            initialCameraPosition = cameraTransform.Position;
            initialCameraRotation = cameraTransform.Rotation;
            lastCameraPosition = initialCameraPosition;
            lastCameraRotation = initialCameraRotation;
        }

        customizationManager ??= FindObjectOfType<AccountCreation_CharacterCustomizationManager>(true);
        characterSelection ??= FindObjectOfType<Char_CharacterSelectionManager>(true);
        classSelection ??= FindObjectOfType<Char_ClassSelectionManager>(true);
    }

    /// <summary>Whether a creation request awaits the server's answer.</summary>
    public bool IsAwaitingAnswer => awaitingAnswer;

    public void Hide() => window?.SetActive(false);

    public void Show()
    {
        backToCharacterCustomizationButton?.SetActive(true);
        errorMessageContainer?.SetActive(false);
        characterCreationSuccessMessage?.SetActive(false);
        characterNameWindow?.SetActive(true);
        characterNameInputField?.SetTextWithoutNotify(string.Empty);
        window?.SetActive(true);
    }

    /// <summary>Glides to the creation view; the name screen opens on arrival.</summary>
    public void StartCharacterCreation()
    {
        if (cameraMoving)
        {
            return;
        }

        if (cameraController != null)
        {
            cameraController.Enabled = false;
        }

        if (cameraTransform != null)
        {
            lastCameraPosition = cameraTransform.Position;
            lastCameraRotation = cameraTransform.Rotation;
        }

        StartGlide(initialCameraPosition, initialCameraRotation, OnCameraReachedInitialPosition);
    }

    public void OnCameraReachedInitialPosition()
    {
        Show();
        characterNameInputField?.ActivateInputField();
    }

    /// <summary>
    /// Checks the typed name and sends "new_char:" with it, the class and the customisation string.
    /// Only a name the server's rule takes is sent (4 to 16 letters and digits); while an answer is
    /// awaited a second press does nothing.
    /// </summary>
    public void CreateCharacter()
    {
        if (awaitingAnswer)
        {
            return;
        }

        var name = characterNameInputField?.Text ?? string.Empty;
        if (!CharacterNameIsValid(name))
        {
            NotifyError(Char_CharacterNameRules.InvalidLengthMessage);
            return;
        }

        if (!Char_CharacterNameRules.HasValidCharacters(name))
        {
            NotifyError(Char_CharacterNameRules.InvalidCharactersMessage);
            return;
        }

        backToCharacterCustomizationButton?.SetActive(false);
        pleaseWaitMessage?.SetActive(true);
        awaitingAnswer = true;
        var classValue = (int)(classSelection?.GetSelectedClass() ?? CharacterClasses.None);
        var look = customizationManager?.GetCurrentBaseAppearanceString() ?? string.Empty;
        Char_Session.Send("new_char:" + name + "|" + classValue.ToString(MUDUtils.Culture) + "|" + look);
    }

    /// <summary>True for 4 to 16 characters.</summary>
    public static bool CharacterNameIsValid(string characterName) => Char_CharacterNameRules.HasValidLength(characterName);

    public void NotifyError(string errorMessage)
    {
        if (errorMessageText != null)
        {
            errorMessageText.Text = errorMessage;
        }

        errorMessageContainer?.SetActive(true);
        Char_Sounds.Play(Char_Sounds.Error);
    }

    public void HideError()
    {
        errorMessageContainer?.SetActive(false);
        Char_Sounds.Play(Char_Sounds.Dismiss);
    }

    /// <summary>The message of a creation error code.</summary>
    public static string MessageOfCode(int errorCode) => errorCode switch
    {
        1 => NameTakenMessage,
        2 => InvalidAppearanceMessage,
        3 => Char_CharacterNameRules.InvalidCharactersMessage,
        _ => RequestFailedMessage,
    };

    public void NotifyErrorOfCode(int errorCode)
    {
        awaitingAnswer = false;
        pleaseWaitMessage?.SetActive(false);
        backToCharacterCustomizationButton?.SetActive(true);
        NotifyError(MessageOfCode(errorCode));
    }

    public void FinishCharacterCreationAndGoToSelection()
    {
        awaitingAnswer = false;
        pleaseWaitMessage?.SetActive(false);
        characterNameWindow?.SetActive(false);
        if (characterCreationSuccessMessage != null)
        {
            if (characterCreationSuccessMessage.GetComponentInChildren<Label>(true) is { } text)
            {
                text.Text = CreatedMessage;
            }

            characterCreationSuccessMessage.SetActive(true);
        }

        Char_Sounds.Play(Char_Sounds.Created);
        StartCoroutine(ReturnAfterCreation());
    }

    private IEnumerator ReturnAfterCreation()
    {
        yield return new WaitForSecondsRealtime(1f);
        Hide();
        if (!cameraMoving)
        {
            StartGlideBack(goToCharSelection: true);
        }
    }

    /// <summary>From the name screen back to the class screen, gliding the camera back.</summary>
    public void GoBack()
    {
        Hide();
        if (!cameraMoving)
        {
            StartGlideBack(goToCharSelection: false);
        }
    }

    private void StartGlideBack(bool goToCharSelection) => StartGlide(lastCameraPosition, lastCameraRotation, () =>
    {
        if (cameraController != null)
        {
            cameraController.Enabled = true;
        }

        if (goToCharSelection)
        {
            characterSelection?.Show();
        }
        else
        {
            classSelection?.StartClassSelection();
        }
    });

    private void StartGlide(Vector3 position, Quaternion rotation, Action arrived)
    {
        lerpitud = 0f;
        cameraMoving = true;
        StartCoroutine(Glide(position, rotation, arrived));
    }

    private IEnumerator Glide(Vector3 position, Quaternion rotation, Action arrived)
    {
        while (cameraTransform != null && !Char_CameraGlide.Step(cameraTransform, position, rotation, ref lerpitud, Time.DeltaTime))
        {
            yield return null;
        }

        cameraMoving = false;
        arrived();
    }
}
