using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui;

/// <summary>
/// Keeps a canvas laid out for its scaler's reference resolution wholly inside the window: the scale
/// follows whichever of the width and the height is the tighter, so a wide or a tall window shrinks
/// the screens rather than cutting their edges off.
/// </summary>
public sealed class UI_CanvasFitsWindow : Behaviour
{
    public CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler ??= GetComponent<CanvasScaler>();
        Fit();
    }

    protected override void Update() => Fit();

    private void Fit()
    {
        if (scaler == null || scaler.ReferenceResolution.X <= 0f || scaler.ReferenceResolution.Y <= 0f)
        {
            return;
        }

        var widthTighter = Screen.Width / scaler.ReferenceResolution.X <= Screen.Height / scaler.ReferenceResolution.Y;
        scaler.MatchWidthOrHeight = widthTighter ? 0f : 1f;
    }
}
