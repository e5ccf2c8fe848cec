using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
namespace Quelvarin.Game.Npc.Dialogue;

/// <summary>
/// The cinematic bars of a conversation: <see cref="Show"/> slides them in, <see cref="Hide"/> out;
/// at rest (the "Default" state) they are out of sight.
/// </summary>
public class DialogueLetterbox : Behaviour
{
    public const float SlideSeconds = 0.3f;

    public RectTransform? Top;
    public RectTransform? Bottom;
    public float BarHeight = 56f;

    /// <summary>0 out of sight, 1 fully in.</summary>
    public float shown;
    public bool showing;

    /// <summary>The bars are out of sight and not moving.</summary>
    public bool IsAtRest => !showing && shown <= 0f;

    public void Show() => showing = true;

    public void Hide() => showing = false;

    protected override void Update()
    {
        var step = Time.UnscaledDeltaTime / SlideSeconds;
        shown = Math.Clamp(shown + (showing ? step : -step), 0f, 1f);
        var height = BarHeight * shown;
        if (Top != null)
        {
            Top.SizeDelta = new Vector2(0f, height);
        }

        if (Bottom != null)
        {
            Bottom.SizeDelta = new Vector2(0f, height);
        }
    }
}
