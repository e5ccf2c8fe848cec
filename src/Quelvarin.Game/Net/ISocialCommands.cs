namespace Quelvarin.Game.Net;

/// <summary>The friend and ignore lists as the server's commands reach them.</summary>
public interface IFriendCommands
{
    /// <summary>"pfc": groups of three fields, friend name, level, ascensions; each friend shown online.</summary>
    void OnFriendConnected(List<string> fields);

    /// <summary>"pfd": friend name, level, ascensions; shown offline.</summary>
    void OnFriendDisconnected(List<string> fields);

    /// <summary>"pfr": friend name; taken off the list.</summary>
    void OnFriendRemoved(List<string> fields);

    /// <summary>"ign": player names, each ignored.</summary>
    void OnIgnore(List<string> fields);

    /// <summary>"unign": player name, no longer ignored.</summary>
    void OnUnignore(List<string> fields);
}

/// <summary>The player's titles (epithets) as the server's commands reach them.</summary>
public interface ITitleCommands
{
    /// <summary>"titles": the unlocked titles as a packed run of base-62 numbers.</summary>
    void OnTitles(List<string> fields);

    /// <summary>"newtitle": a title id (decimal) the player has just earned.</summary>
    void OnNewTitle(List<string> fields);
}

/// <summary>The server's notices: the notification strip and the news window.</summary>
public interface INoticeCommands
{
    /// <summary>"notification": text, item picture key, important flag, sound id.</summary>
    void OnNotification(List<string> fields);

    /// <summary>"news": news version, news text.</summary>
    void OnNews(List<string> fields);
}
