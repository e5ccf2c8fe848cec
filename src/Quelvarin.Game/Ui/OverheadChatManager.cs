using Quelvarin.Engine;
using Quelvarin.Game.Net;

namespace Quelvarin.Game.Ui;

/// <summary>
/// What a speaking unit says over its head, for how long and in which colour. The text over the head
/// itself is drawn by the world's overhead text; this keeps the line the chat box gives it.
/// </summary>
public class OverheadChatManager : Behaviour
{
    public static readonly Color GlobalColour = new(8f / 255f, 86f / 255f, 164f / 255f);
    public static readonly Color LocalColour = new(233f / 255f, 67f / 255f, 0f);

    public float messageTimeout;

    /// <summary>The line shown now (empty when none) and its colour.</summary>
    public string messageText = string.Empty;

    public Color messageColor = LocalColour;

    /// <summary>Shows a chat line over the unit; a duration of 0 keeps it for the usual time.</summary>
    public void showMessage(string Message, float duration, bool isGlobalChat)
    {
        messageTimeout = duration == 0f ? MUDConstants.overhead_message_duration : duration;
        messageColor = isGlobalChat ? GlobalColour : LocalColour;
        messageText = Message ?? string.Empty;
    }

    public void hideMessage() => messageTimeout = 0f;

    protected override void Update()
    {
        if (messageTimeout <= 0f)
        {
            messageText = string.Empty;
        }
        else
        {
            messageTimeout -= Time.DeltaTime;
        }
    }
}
