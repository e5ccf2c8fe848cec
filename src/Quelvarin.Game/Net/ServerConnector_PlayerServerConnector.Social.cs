/*
 * Hands friend and ignore changes to the Friends slot, titles to Titles, and notifications and
 * news to Notices, leaving the fields for those handlers to parse. No list is kept here, so a
 * change that arrives while its slot is empty is lost without an error.
 */
namespace Quelvarin.Game.Net;

/// <summary>The friend and ignore lists, the titles and the notices, forwarded to the features that show them.</summary>
public partial class ServerConnector_PlayerServerConnector
{
    public override void PlayerFriendConnected(List<string> args) => handlers.Friends.Current?.OnFriendConnected(args);

    public override void PlayerFriendDisconnected(List<string> args) => handlers.Friends.Current?.OnFriendDisconnected(args);

    public override void PlayerFriendRemove(List<string> args) => handlers.Friends.Current?.OnFriendRemoved(args);

    public override void IgnorePlayerCommand(List<string> args) => handlers.Friends.Current?.OnIgnore(args);

    public override void UnignorePlayerCommand(List<string> args) => handlers.Friends.Current?.OnUnignore(args);

    /// <summary>
    /// Takes the Titles slot, unlike TitleCommand, which goes to the head-up bar or the population.
    /// </summary>
    public override void TitlesCommand(List<string> args) => handlers.Titles.Current?.OnTitles(args);

    public override void NewTitleMessageCommand(List<string> args) => handlers.Titles.Current?.OnNewTitle(args);

    public override void NotificationCommand(List<string> args) => handlers.Notices.Current?.OnNotification(args);

    public override void NewsCommand(List<string> args) => handlers.Notices.Current?.OnNews(args);
}
