using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Player.Controls;

/// <summary>
/// The on-screen movement pad: a drag that begins on the left half of the screen (not over the
/// interface, not during a dialogue) moves the knob and gives the pad's vector, one axis value per
/// direction of the drag in units of the ring's radius; it lets go when the finger lifts or a mobile
/// menu opens. While no drag is held, the W, A, S and D keys give the vector.
/// </summary>
public sealed class MovementTouchPad : Behaviour
{
    public Image? PadBackground;
    public Image? PadCenter;
    public float horizontalAxisValue;
    public float verticalAxisValue;
    public int TouchIndex = -1;
    public Vector2 InitialTouchPosition;
    public Vector2 InitialAnchoredPosition;
    public float MINIMUM_DRAG_DISTANCE_IN_REFERENCE_CANVAS = 10f;
    public float MAX_DRAG_DISTANCE_IN_REFERENCE_CANVAS = 50f;

    private readonly SceneService<IMobileMenuState> menus = new();

    public Vector2 GetMovementVector() => new(horizontalAxisValue, verticalAxisValue);

    public bool IsMovementVectorValid() => MathF.Abs(verticalAxisValue) > 0.5f || MathF.Abs(horizontalAxisValue) > 0.5f;

    public bool forward() => verticalAxisValue > 0.5f;

    public bool backward() => verticalAxisValue < -0.5f;

    public bool right() => horizontalAxisValue > 0.5f;

    public bool left() => horizontalAxisValue < -0.5f;

    /// <summary>Up (W, or mouse buttons 0 and 1 together), down (S), left (A), right (D), while every mobile menu was closed.</summary>
    public Vector2 GetDebugWASDMovementVector()
    {
        if (!MenusWereClosed())
        {
            return Vector2.Zero;
        }

        var v = Vector2.Zero;
        if (Input.GetKey(MUDConstants.FORWARD_MOVEMENT_BUTTON) || (Input.GetMouseButton(0) && Input.GetMouseButton(1)))
        {
            v += Vector2.UnitY;
        }

        if (Input.GetKey(MUDConstants.BACKWARDS_MOVEMENT_BUTTON))
        {
            v -= Vector2.UnitY;
        }

        if (Input.GetKey(MUDConstants.LEFT_MOVEMENT_BUTTON))
        {
            v -= Vector2.UnitX;
        }

        if (Input.GetKey(MUDConstants.RIGHT_MOVEMENT_BUTTON))
        {
            v += Vector2.UnitX;
        }

        return v;
    }

    /// <summary>Ring back to its resting place, knob to the ring's centre.</summary>
    public void ResetPadPosition()
    {
        if (PadBackground != null)
        {
            PadBackground.RectTransform.AnchoredPosition = InitialAnchoredPosition;
        }

        if (PadCenter != null)
        {
            PadCenter.RectTransform.AnchoredPosition = Vector2.Zero;
        }
    }

    /// <summary>The scale of the pad's canvas: screen pixels per reference unit.</summary>
    public float ScaleFactor() => PadBackground?.Canvas?.RootCanvas.ScaleFactor ?? GetComponentInParent<Canvas>()?.RootCanvas.ScaleFactor ?? 1f;

    protected override void Awake()
    {
        var max = MAX_DRAG_DISTANCE_IN_REFERENCE_CANVAS;
        if (PadBackground != null)
        {
            InitialAnchoredPosition = PadBackground.RectTransform.AnchoredPosition;
            PadBackground.RectTransform.SizeDelta = new Vector2(2f * max, 2f * max);
            // The pad never counts as interface under a touch: touches start it.
            PadBackground.RaycastTarget = false;
            PadBackground.GameObject.SetActive(MUDConstants.MOBILE_MODE);
        }

        if (PadCenter != null)
        {
            PadCenter.RectTransform.SizeDelta = new Vector2(1.2f * max, 1.2f * max);
            PadCenter.RaycastTarget = false;
        }

        ResetPadPosition();
    }

    protected override void Update()
    {
        horizontalAxisValue = 0f;
        verticalAxisValue = 0f;
        ShowWhileNoDialogue();
        if (TouchIndex < 0)
        {
            ResetPadPosition();
            TryCapture();
        }

        if (TouchIndex >= 0)
        {
            Track();
        }

        if (TouchIndex < 0)
        {
            var input = IN_InputController.Instance;
            if (input == null || input.CanAcceptWASDMovementInput())
            {
                var keys = GetDebugWASDMovementVector();
                horizontalAxisValue = keys.X;
                verticalAxisValue = keys.Y;
            }
        }
    }

    private void TryCapture()
    {
        var half = 0.5f * Screen.Width;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var touch = Input.GetTouch(i);
            if (touch.Phase != TouchPhase.Began || touch.Position.X >= half)
            {
                continue;
            }

            var input = IN_InputController.Instance;
            if (input != null && input.isDialogueOpen)
            {
                return;
            }

            var x = (int)touch.Position.X;
            var y = (int)touch.Position.Y;
            var accepted = input != null ? input.CanZoomAndRotateCamera(x, y) : !LocalPlayerPointer.IsOverInterface(x, y);
            if (accepted)
            {
                var s = ScaleFactor();
                TouchIndex = touch.FingerId;
                InitialTouchPosition = touch.Position;
                if (PadBackground != null)
                {
                    PadBackground.RectTransform.AnchoredPosition = new Vector2((touch.Position.X / s) - (Screen.SafeArea.X / s), touch.Position.Y / s);
                }

                if (PadCenter != null)
                {
                    PadCenter.RectTransform.AnchoredPosition = Vector2.Zero;
                }
            }

            return;
        }
    }

    private void Track()
    {
        var found = false;
        Touch touch = default;
        for (var i = 0; i < Input.TouchCount; i++)
        {
            var t = Input.GetTouch(i);
            if (t.FingerId == TouchIndex)
            {
                touch = t;
                found = true;
                break;
            }
        }

        if (!found || !MenusWereClosed() || touch.Phase is TouchPhase.Ended or TouchPhase.Canceled)
        {
            Release();
            return;
        }

        var s = ScaleFactor();
        var max = MAX_DRAG_DISTANCE_IN_REFERENCE_CANVAS;
        var d = touch.Position - InitialTouchPosition;
        var n = d / (s * max);
        if (n.Length() > 1f)
        {
            n /= n.Length();
        }

        if (PadCenter != null)
        {
            PadCenter.RectTransform.AnchoredPosition = n * (max - (PadCenter.RectTransform.SizeDelta.X / 2f));
        }

        if (d.Length() > MUDConstants.MIN_DRAG_DISTANCE && PadBackground != null)
        {
            PadBackground.GameObject.SetActive(true);
        }

        var dead = s * MINIMUM_DRAG_DISTANCE_IN_REFERENCE_CANVAS;
        horizontalAxisValue = MathF.Abs(d.X) > dead ? d.X / (max * s) : 0f;
        verticalAxisValue = MathF.Abs(d.Y) > dead ? d.Y / (max * s) : 0f;
    }

    /// <summary>The pad is not drawn while a dialogue is open (it cannot start then, and it would lie over the text box).</summary>
    private void ShowWhileNoDialogue()
    {
        var shown = IN_InputController.Instance?.isDialogueOpen != true;
        if (PadBackground != null && PadBackground.Enabled != shown)
        {
            PadBackground.Enabled = shown;
        }

        if (PadCenter != null && PadCenter.Enabled != shown)
        {
            PadCenter.Enabled = shown;
        }
    }

    private void Release()
    {
        TouchIndex = -1;
        ResetPadPosition();
    }

    private bool MenusWereClosed() => menus.Get() is not { } m || m.WasEverythingClosedLastFrame;
}
