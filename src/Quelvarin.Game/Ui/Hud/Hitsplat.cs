using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// The older floating number: a text on the interface canvas that follows a world object for
/// <see cref="duration_seconds"/> and then removes itself; parked off-screen while its object is
/// farther from the local player than the hit-display distance. The floating combat numbers of play
/// come from <see cref="UI_HitsplatSpawner"/>; this one serves whoever places it.
/// </summary>
public sealed class Hitsplat : Behaviour
{
    /// <summary>Where a number out of range is parked, in canvas units.</summary>
    public static readonly Vector2 Parked = new(1000000f, 1000000f);

    public float duration_seconds = 1f;
    public Label? damageText;
    public Transform? followed_transform;
    public Transform? localPlayer;
    public Vector2 targetPosition;

    private bool removing;

    public void SetDamageValue(int value)
    {
        if (damageText != null)
        {
            damageText.Text = value.ToString(MUDUtils.Culture);
        }
    }

    protected override void Start() => Step(0f);

    protected override void Update() => Step(Time.DeltaTime);

    private void Step(float dt)
    {
        if (duration_seconds <= 0f)
        {
            if (!removing)
            {
                removing = true;
                Destroy(GameObject);
            }
        }
        else
        {
            duration_seconds -= dt;
        }

        if (!localPlayer.IsAlive())
        {
            localPlayer = LocalPlayerController.Instance?.Transform;
        }

        var rect = RectTransform.Of(GameObject);
        var camera = Camera.Main;
        if (!followed_transform.IsAlive() || camera == null)
        {
            return;
        }

        var world = followed_transform!.Position;
        if (localPlayer.IsAlive() && Vector3.Distance(world, localPlayer!.Position) > MUDConstants.hitsplat_healthbar_draw_distance)
        {
            rect.AnchoredPosition = Parked;
            return;
        }

        var canvas = GetComponentInParent<Canvas>();
        var size = canvas != null ? canvas.RootCanvas.RectTransform.Size : rect.Size;
        var point = WorldToCanvas.CanvasPoint(camera, world, size);
        if (Vector2.Distance(point, targetPosition) > 1f)
        {
            targetPosition = point;
        }

        var at = rect.AnchoredPosition;
        rect.AnchoredPosition = Vector2.Distance(at, targetPosition) > 1f
            ? targetPosition
            : Vector2.Lerp(at, targetPosition, MathF.Min(1f, 100f * dt));
    }
}
