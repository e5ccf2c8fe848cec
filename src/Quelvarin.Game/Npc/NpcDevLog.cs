using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc.Dialogue;
using Quelvarin.Game.Npc.Quests;
using Quelvarin.Game.Npc.Windows;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Npc;

/// <summary>
/// Developer builds only: what a script driving the window needs of conversations, quests and the
/// tutorial, with boxes "name=x,y,w,h" in window pixels from the top-left corner. "[dev] tutorial
/// screen N" with its continue button's box; "[dev] conversation line" with the text box's box each
/// time a line has typed out and waits for a tap, "[dev] conversation answers:" with a box per answer once all are shown
/// (named by its text, blanks as "_"), "[dev] conversation closed"; "[dev] quest offer open: TITLE"
/// with the accept button's box; "[dev] quest tracker: IDS" and "[dev] quest log open: IDS" as they change.
/// </summary>
public sealed class NpcDevLog : Behaviour
{
    private int screen = -1;
    private string line = string.Empty;
    private string answers = string.Empty;
    private bool talking;
    private bool offer;
    private string tracker = string.Empty;
    private string logShown = string.Empty;
    private int settle;

    protected override void LateUpdate()
    {
        var changed = false;
        changed |= Tutorial();
        changed |= Conversation();
        changed |= Quests();
        settle = changed ? settle : 0;
    }

    /// <summary>Whether something waits for the layout's next frame before it is logged.</summary>
    private bool Ready() => ++settle >= 3;

    private bool Tutorial()
    {
        var screens = FindObjectOfType<MI_TutorialController>(true);
        var now = screens?.ShownTutorialScreen() ?? -1;
        if (now == screen)
        {
            return false;
        }

        if (now >= 0 && !Ready())
        {
            return true;
        }

        screen = now;
        if (now >= 0)
        {
            var button = screens!.TutorialScreens[now].GetComponentInChildren<Button>();
            Log.Info("[dev] tutorial screen " + now.ToString(System.Globalization.CultureInfo.InvariantCulture) + (button == null ? string.Empty : " continue=" + UiKit.Pixels(button.RectTransform())));
        }

        return false;
    }

    private bool Conversation()
    {
        var chat = FindObjectOfType<NPC_Chat_Controller>(true);
        if (chat == null)
        {
            return false;
        }

        var inDialogue = chat.IsInDialogue();
        if (talking && !inDialogue)
        {
            Log.Info("[dev] conversation closed");
            line = answers = string.Empty;
        }

        talking = inDialogue;
        var waiting = inDialogue && chat.chatbox != null && !chat.chatbox.StillWritingText()
            && chat.current_dialogue_state is NPC_Chat_Controller.DialogueMoment.introduction_section or NPC_Chat_Controller.DialogueMoment.extroduction_section
            && (chat.CurrentDialoguePool.Count > 0 || chat.current_dialogue_state == NPC_Chat_Controller.DialogueMoment.extroduction_section);
        var lineNow = waiting ? chat.chatbox!.TextToDisplay + "#" + chat.CurrentDialoguePool.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) : string.Empty;
        var options = chat.optionsContainer == null ? [] : chat.optionsContainer.GetComponentsInChildren<NPC_Dialogue_Option>().Where(o => !o.GameObject.IsDestroyed && o.GameObject.ActiveInHierarchy && o.textField != null).ToList();
        // The answers come one after another: they are told once all are there.
        var answersNow = chat.CurrentOptionPool.Count > 0 ? answers : string.Join('|', options.Select(o => o.textField!.Text));
        if (lineNow == line && answersNow == answers)
        {
            return false;
        }

        if (!Ready())
        {
            return true;
        }

        if (lineNow != line && lineNow.Length > 0)
        {
            Log.Info("[dev] conversation line text=" + UiKit.Pixels(chat.chatbox!.RectTransform()));
        }

        if (answersNow != answers && answersNow.Length > 0)
        {
            var text = new StringBuilder("[dev] conversation answers:");
            foreach (var option in options)
            {
                text.Append(' ').Append(BoxName(option.textField!.Text)).Append('=').Append(UiKit.Pixels(option.RectTransform()));
            }

            Log.Info(text.ToString());
        }

        line = lineNow;
        answers = answersNow;
        return false;
    }

    private bool Quests()
    {
        var windows = FindObjectOfType<QuestWindows>(true);
        if (windows == null)
        {
            return false;
        }

        var offerNow = windows.IsOfferOpen;
        var trackerNow = string.Join(',', windows.TrackerEntries.Where(e => e.GameObject.ActiveInHierarchy).Select(e => e.QuestId));
        var logNow = windows.IsLogOpen ? string.Join(',', windows.LogEntries.Where(e => e.GameObject.ActiveInHierarchy).Select(e => e.QuestId)) : string.Empty;
        if (offerNow == offer && trackerNow == tracker && logNow == logShown)
        {
            return false;
        }

        if (!Ready())
        {
            return true;
        }

        if (offerNow && !offer)
        {
            Log.Info("[dev] quest offer open: " + windows.OfferTitle?.Text + " accept=" + UiKit.Pixels(windows.AcceptButton!.RectTransform()));
        }

        if (trackerNow != tracker)
        {
            Log.Info("[dev] quest tracker: " + (trackerNow.Length == 0 ? "none" : trackerNow));
        }

        if (logNow != logShown && logNow.Length > 0)
        {
            Log.Info("[dev] quest log open: " + logNow);
        }

        (offer, tracker, logShown) = (offerNow, trackerNow, logNow);
        return false;
    }

    /// <summary>An answer's text as a box name: letters and digits, blanks as "_".</summary>
    public static string BoxName(string text) => new(text.Where(c => char.IsLetterOrDigit(c) || c == ' ').Select(c => c == ' ' ? '_' : c).ToArray());
}
