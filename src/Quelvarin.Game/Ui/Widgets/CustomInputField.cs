using Quelvarin.Engine;
using Quelvarin.Engine.Ui;

namespace Quelvarin.Game.Ui.Widgets;

/// <summary>
/// A text field that, when focused from code, puts the caret at the end of its text after the focus
/// has settled, and can be asked to drop its focus right after that.
/// </summary>
public class CustomInputField : InputField
{
    public bool newIsFocused;
    public bool disabled;

    public override void ActivateInputField()
    {
        newIsFocused = true;
        disabled = false;
        base.ActivateInputField();
    }

    /// <summary>Asks the field to give up its focus after the next focus step.</summary>
    public void Disable() => disabled = true;

    protected override void LateUpdate()
    {
        if (!newIsFocused)
        {
            return;
        }

        MoveTextEnd(true);
        newIsFocused = false;
        if (disabled)
        {
            DeactivateInputField();
        }
    }
}
