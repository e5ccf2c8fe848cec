using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Ui.Canvases;

namespace Quelvarin.Game.Npc;

/// <summary>
/// The tap on another player's (or a bystander's) body that opens the social window for it. A press
/// counts when it lands on the figure as the camera sees it, the figure stands closer than
/// <see cref="MAX_DISTANCE_TO_PLAYER"/> to the local player, the press is not over the interface and
/// no conversation is open; the window opens at the release when the pointer moved less than
/// <see cref="MINIMUM_DRAG_DISTANCE_IN_REFERENCE_CANVAS"/> reference pixels (scaled), so a drag that
/// starts on a figure still turns the camera or walks.
/// </summary>
public class Y4_OtherPlayerTouchSocialThing : Behaviour
{
    public const float MAX_DISTANCE_TO_PLAYER = 4f;
    public const float MINIMUM_DRAG_DISTANCE_IN_REFERENCE_CANVAS = 10f;

    /// <summary>The figure's height and half its width, in world units, for the test of where the press landed.</summary>
    public const float BodyHeight = 1.9f;
    public const float BodyHalfWidth = 0.45f;

    public OtherPlayerInfo? playerInfo;
    public bool isFakePlayer;
    public GameObject? playerObject;
    public int TouchIndex = -1;
    public Vector2 touchStart;

    protected override void Start()
    {
        playerInfo ??= GetComponent<OtherPlayerInfo>();
        playerObject ??= GameObject;
    }

    protected override void Update()
    {
        if (TouchIndex >= 0 && Input.GetMouseButtonUp(0))
        {
            TouchIndex = -1;
            var moved = Vector2.Distance(touchStart, Input.MousePosition);
            if (moved < MINIMUM_DRAG_DISTANCE_IN_REFERENCE_CANVAS * CanvasScale() && IsOnBody(Input.MousePosition))
            {
                Open();
            }

            return;
        }

        if (!Input.GetMouseButton(0))
        {
            TouchIndex = -1;
        }

        if (Input.GetMouseButtonDown(0) && TouchIndex < 0 && CanBeTapped() && IsOnBody(Input.MousePosition))
        {
            TouchIndex = 0;
            touchStart = Input.MousePosition;
        }
    }

    private bool CanBeTapped()
    {
        var local = LocalPlayerController.Instance;
        if (local == null || Vector3.Distance(local.Transform.Position, Transform.Position) >= MAX_DISTANCE_TO_PLAYER)
        {
            return false;
        }

        if (IN_InputController.Instance?.IsDialogueOpen() == true)
        {
            return false;
        }

        var point = Input.MousePosition;
        return !LocalPlayerPointer.IsOverInterface((int)point.X, (int)point.Y);
    }

    /// <summary>Whether a screen point (pixels, y up) lies on the figure: the box between its feet and head as the main camera projects them.</summary>
    public bool IsOnBody(Vector2 point)
    {
        var cam = Camera.Main;
        if (cam == null)
        {
            return false;
        }

        var feet = cam.WorldToScreenPoint(Transform.Position);
        var head = cam.WorldToScreenPoint(Transform.Position + new Vector3(0f, BodyHeight, 0f));
        if (feet.Z <= 0f || head.Z <= 0f)
        {
            return false;
        }

        var halfWidth = MathF.Abs(head.Y - feet.Y) * (BodyHalfWidth / BodyHeight);
        var centre = (feet.X + head.X) * 0.5f;
        return point.X >= centre - halfWidth && point.X <= centre + halfWidth
            && point.Y >= MathF.Min(feet.Y, head.Y) && point.Y <= MathF.Max(feet.Y, head.Y);
    }

    public void Open()
    {
        var name = playerInfo?.username ?? string.Empty;
        if (name.Length > 0)
        {
            Y4_SocialSettingsController.GetInstance()?.OpenSocialSettingsWindow(name, isFakePlayer, playerInfo, playerObject);
        }
    }

    private static float CanvasScale()
    {
        var canvas = FindObjectOfType<UI_Canvas_Autoscale>()?.GetComponent<Canvas>();
        return canvas != null && canvas.ScaleFactor > 0f ? canvas.ScaleFactor : 1f;
    }
}
