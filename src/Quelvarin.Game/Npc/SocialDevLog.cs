using System.Globalization;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Engine.Rendering;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Npc.Social;
using Quelvarin.Game.Npc.Titles;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;

namespace Quelvarin.Game.Npc;

/// <summary>
/// Developer builds only: what a script driving the window needs of the social windows, each line
/// logged when what it describes changes and has held two frames (boxes as "name=x,y,w,h" in window pixels from the top-left):
/// "[dev] social buttons" (the two buttons of the head-up display), "[dev] social friends window" (the
/// tab's buttons and the add menu's field and OK), "[dev] social friends:" (each friend online or
/// offline, then the ignored players), "[dev] social window for NAME" (its buttons), "[dev] social
/// epithets" (each option's use button), "[dev] social message: ok=BOX TEXT" (the message window), "[dev] social title worn ID" and "[dev] social figure NAME=x,y"
/// (where another player close by stands on the screen, at most once a second).
/// </summary>
public class SocialDevLog : Behaviour
{
    public MI_FriendListController? friends;
    public Y4_TitleMenuController? titles;
    public Button? friendsButton;
    public Button? epithetsButton;

    private readonly Dictionary<string, string> logged = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (string Line, int Frame)> candidates = new(StringComparer.Ordinal);
    private float nextFigures;
    private MI_ServerMessage? message;
    private int settle;

    protected override void LateUpdate()
    {
        // The boxes are right once the layout has run a frame; the state is read every few frames only.
        if (++settle < 3 || Time.FrameCount % 4 != 0)
        {
            return;
        }

        Report("buttons", "[dev] social buttons" + Box("friends", friendsButton) + Box("epithets", epithetsButton));
        if (friends != null)
        {
            var open = friends.IsOpen ? (friends.FriendListRightSideArea?.ActiveSelf == true ? "friends" : "ignored") : "closed";
            var area = open == "friends" ? friends.FriendListRightSideArea : friends.IgnoreListRightSideArea;
            var menu = friends.AddFriendMenu?.ActiveSelf == true ? friends.AddFriendMenu : friends.AddIgnoredMenu?.ActiveSelf == true ? friends.AddIgnoredMenu : null;
            Report("window", "[dev] social friends window " + open + (open == "closed" ? string.Empty
                : Box("add", Child(area, "Add")) + Box("edit", Child(area, "Edit")) + Box("friendsTab", Child(friends.Window, "Friends Tab")) + Box("ignoredTab", Child(friends.Window, "Ignored Tab"))
                + (menu != null ? Box("field", Child(menu, "Name")) + Box("ok", Child(menu, "OK")) : string.Empty)));
            var lists = new StringBuilder("[dev] social friends:");
            foreach (var (name, entry) in friends.FriendsInList ?? [])
            {
                lists.Append(' ').Append(name).Append('=').Append(entry.IsFriendOnline ? "online" : "offline");
            }

            lists.Append(" ignored:");
            foreach (var name in friends.IgnoredInList?.Keys ?? Enumerable.Empty<string>())
            {
                lists.Append(' ').Append(name);
            }

            Report("lists", lists.ToString());
        }

        var social = Y4_SocialSettingsController.GetInstance();
        Report("social", social != null && social.IsOpen
            ? "[dev] social window for " + social.current_character_name + Box("addFriend", social.addFriendButton) + Box("ignore", social.ignoreButton) + Box("report", Child(social.socialSettingsWindow, "Report"))
            : "[dev] social window closed");
        if (titles != null)
        {
            var text = new StringBuilder("[dev] social epithets " + (titles.IsOpen ? "open" : "closed"));
            if (titles.IsOpen)
            {
                foreach (var (id, option) in titles.added_epitets)
                {
                    text.Append(Box("use" + id.ToString(CultureInfo.InvariantCulture), option.UseButton));
                }
            }

            Report("epithets", text.ToString());
        }

        message ??= FindObjectOfType<MI_ServerMessage>(true);
        Report("message", message?.messageWindow != null && message.messageWindow.ActiveInHierarchy ? "[dev] social message:" + Box("ok", Child(message.messageWindow, "OK")) + " " + message.messageText?.Text : "[dev] social message closed");
        Report("worn", "[dev] social title worn " + MUDPlayerStats.current_title_id.ToString(CultureInfo.InvariantCulture));
        if (Time.UnscaledElapsed >= nextFigures)
        {
            nextFigures = Time.UnscaledElapsed + 1f;
            Figures();
        }
    }

    private void Figures()
    {
        var cam = Camera.Main;
        var manager = OtherPlayersManager.Instance;
        if (cam == null || manager == null)
        {
            return;
        }

        foreach (var (name, player) in manager.players)
        {
            var at = cam.WorldToScreenPoint(player.Transform.Position + new Vector3(0f, 1f, 0f));
            if (at.Z > 0f)
            {
                var top = Host.Current.Screen.Height - at.Y;
                Report("figure " + name, string.Create(CultureInfo.InvariantCulture, $"[dev] social figure {name}={at.X:0},{top:0}"));
            }
        }
    }

    /// <summary>Logs a line once it has held for two frames in a row (a window just opened is placed a frame later).</summary>
    private void Report(string key, string line)
    {
        if (logged.TryGetValue(key, out var last) && last == line)
        {
            return;
        }

        if (!candidates.TryGetValue(key, out var seen) || seen.Line != line)
        {
            candidates[key] = (line, Time.FrameCount);
            return;
        }

        if (Time.FrameCount - seen.Frame < 2)
        {
            return;
        }

        logged[key] = line;
        Log.Info(line);
    }

    private static GameObject? Child(GameObject? parent, string name) =>
        parent?.GetComponentsInChildren<RectTransform>(true).FirstOrDefault(r => r.GameObject.Name == name)?.GameObject;

    private static string Box(string name, Component? part) => part == null ? string.Empty : Box(name, part.GameObject);

    private static string Box(string name, GameObject? part) =>
        part == null || !part.ActiveInHierarchy ? string.Empty : " " + name + "=" + UiKit.Pixels(RectTransform.Of(part));
}
