using Quelvarin.Engine;
using Quelvarin.Game.Player.Controls;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Player;

/// <summary>
/// The one gate of the local player's game input: the attack, skill and interaction keys and
/// buttons (closed while any input-blocking interface object is registered), the movement vector of
/// the pad (not gated by that set), the dialogue-open flag and the over-the-interface test.
/// </summary>
public sealed class IN_InputController : Behaviour
{
    [ThreadStatic] private static IN_InputController? instance;
    [ThreadStatic] private static List<GameObject>? blockers;

    public bool isDialogueOpen;
    public float ignoreMovementInputTimer;
    public float ignoreMovementInputMaxTime = 0.5f;
    public Vector2 movementVectorToIgnore;
    public MovementTouchPad? movementTouchPad;
    public IPlayerCombatButton? attackButton;
    public IPlayerCombatButton? skill1Button;
    public IPlayerCombatButton? skill2Button;

    private readonly SceneService<UI_ChatController> chat = new();
    private readonly SceneService<MovementTouchPad> pads = new();
    private LocalPlayerPointer? pointer;

    public static IN_InputController? Instance => instance.IsAlive() ? instance : null;

    /// <summary>The input-blocking objects registered now (destroyed ones already left out).</summary>
    public static IReadOnlyList<GameObject> BlockingObjects
    {
        get
        {
            PruneDestroyed();
            return Blockers;
        }
    }

    private static List<GameObject> Blockers => blockers ??= new List<GameObject>();

    [HostReset]
    private static void Reset()
    {
        instance = null;
        blockers = null;
    }

    /// <summary>Registers an object that stops game input while it is registered (twice is once).</summary>
    public static void AddGameObjectThatPreventsInput(GameObject uiObject)
    {
        if (uiObject != null && !Blockers.Contains(uiObject))
        {
            Blockers.Add(uiObject);
        }
    }

    public static void RemoveGameObjectThatPreventsInput(GameObject uiObject)
    {
        if (uiObject != null)
        {
            Blockers.Remove(uiObject);
        }
    }

    /// <summary>True while no live blocking object is registered; destroyed ones are dropped from the set.</summary>
    public bool CanAcceptControllerInput() => Gate();

    public bool GetAttackButton() => Gate() && (Input.GetKey(MUDConstants.ATTACK_BUTTON) || Pressed(attackButton));

    public bool GetSkill1Button() => Gate() && (Input.GetKey(MUDConstants.SKILL_1_BUTTON) || Pressed(skill1Button));

    public bool GetSkill2Button() => Gate() && (Input.GetKey(MUDConstants.SKILL_2_BUTTON) || Pressed(skill2Button));

    public bool GetInteractionButtonDown() => Gate() && Input.GetKeyDown(MUDConstants.INTERACTION_BUTTON);

    /// <summary>The on-screen interaction button: the same as the interaction key.</summary>
    public void PressMobileInteractionButton()
    {
        if (Gate())
        {
            LocalPlayerController.Instance?.interactionDetector?.ExecuteInteraction();
        }
    }

    /// <summary>A pad exists and reports a valid vector that the ignore window accepts.</summary>
    public bool IsInputtingValidMovementVector()
    {
        var pad = Pad();
        return pad != null && pad.IsMovementVectorValid() && IsMovementVectorAccepted(pad.GetMovementVector());
    }

    public Vector2 GetMovementVector() => Pad()?.GetMovementVector() ?? Vector2.Zero;

    /// <summary>Outside the ignore window every vector is accepted; inside it, only one turned more than 75° from the ignored one.</summary>
    public bool IsMovementVectorAccepted(Vector2 vector)
    {
        if (ignoreMovementInputTimer <= 0f || movementVectorToIgnore.LengthSquared() < 1e-10f)
        {
            return true;
        }

        return Angle(vector, movementVectorToIgnore) > 75f;
    }

    public void IgnoreMovementInputForAWhile()
    {
        movementVectorToIgnore = GetMovementVector();
        ignoreMovementInputTimer = ignoreMovementInputMaxTime;
    }

    public bool AreMovementInputsBeingIgnored() => ignoreMovementInputTimer > 0f;

    public bool IsDialogueOpen() => isDialogueOpen;

    public void SetDialogueOpen() => isDialogueOpen = true;

    public void SetDialogueClosed() => isDialogueOpen = false;

    /// <summary>During a dialogue always; otherwise when the point (−1, −1: the mouse) is not over the interface.</summary>
    public bool CanZoomAndRotateCamera(int x, int y) => isDialogueOpen || !IsMouseOverRaycastReceiver(x, y);

    public bool IsMouseOverRaycastReceiver(int x, int y)
    {
        var p = GetLocalPlayerPointer();
        return p != null ? p.InvalidClick(x, y) : LocalPlayerPointer.IsOverInterface(x, y);
    }

    /// <summary>Keys move the player unless a Control key is held.</summary>
    public bool CanAcceptWASDMovementInput() => !Input.GetKey(KeyCode.LeftControl) && !Input.GetKey(KeyCode.RightControl);

    public UI_ChatController? GetChatController() => chat.Get();

    public LocalPlayerPointer? GetLocalPlayerPointer()
    {
        if (!pointer.IsAlive())
        {
            pointer = FindObjectOfType<LocalPlayerPointer>();
        }

        return pointer;
    }

    protected override void Awake()
    {
        if (instance.IsAlive() && instance != this)
        {
            Destroy(this);
            return;
        }

        instance = this;
        movementTouchPad = FindObjectOfType<MovementTouchPad>();
        foreach (var button in FindObjectsOfType<IPlayerCombatButton>())
        {
            switch (button.ButtonSkillNumber)
            {
                case 0:
                    attackButton ??= button;
                    break;
                case 1:
                    skill1Button = button;
                    break;
                case 2:
                    skill2Button = button;
                    break;
            }
        }
    }

    protected override void Update()
    {
        if (ignoreMovementInputTimer > 0f)
        {
            ignoreMovementInputTimer = MathF.Max(0f, ignoreMovementInputTimer - Time.DeltaTime);
        }
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    private MovementTouchPad? Pad()
    {
        if (!movementTouchPad.IsAlive())
        {
            // A pad made after the gate (or in a later scene) is picked up here.
            movementTouchPad = pads.Get();
        }

        return movementTouchPad;
    }

    private static bool Gate()
    {
        var list = Blockers;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (list[i].IsAlive())
            {
                return false;
            }

            list.RemoveAt(i);
        }

        return true;
    }

    private static void PruneDestroyed()
    {
        var list = Blockers;
        for (var i = list.Count - 1; i >= 0; i--)
        {
            if (!list[i].IsAlive())
            {
                list.RemoveAt(i);
            }
        }
    }

    private static bool Pressed(IPlayerCombatButton? button) => button is EngineObject o && o.IsAlive() && button.IsPressed();

    private static float Angle(Vector2 a, Vector2 b)
    {
        var denominator = MathF.Sqrt(a.LengthSquared() * b.LengthSquared());
        if (denominator < 1e-15f)
        {
            return 0f;
        }

        return MathF.Acos(Math.Clamp(Vector2.Dot(a, b) / denominator, -1f, 1f)) * Mathf.Rad2Deg;
    }
}
