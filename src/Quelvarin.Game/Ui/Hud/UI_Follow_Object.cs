using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
namespace Quelvarin.Game.Ui.Hud;

/// <summary>
/// Keeps an interface element over a world object along the screen's width: every frame the element's
/// anchored x is the object's screen x in canvas units, its y a fixed <see cref="OffsetY"/>. The
/// conversation window's head marker points at the NPC this way.
/// </summary>
public sealed class UI_Follow_Object : Behaviour
{
    /// <summary>The anchored y the element keeps.</summary>
    public const float OffsetY = -20f;

    public Camera? UI_Camera;
    public RectTransform? UIElement;
    public Transform? ObjectToFollow;
    public Canvas? canvas;

    public void SetObjectToFollow(Transform? target) => ObjectToFollow = target;

    protected override void LateUpdate()
    {
        if (UIElement == null || ObjectToFollow == null || ObjectToFollow.GameObject.IsDestroyed)
        {
            return;
        }

        var camera = UI_Camera ?? Camera.Main;
        if (camera == null)
        {
            return;
        }

        var scale = canvas?.ScaleFactor ?? 1f;
        var screen = camera.WorldToScreenPoint(ObjectToFollow.Position);
        UIElement.AnchoredPosition = new Vector2(screen.X / (scale > 0f ? scale : 1f), OffsetY);
    }
}
