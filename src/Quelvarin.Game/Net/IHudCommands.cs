namespace Quelvarin.Game.Net;

/// <summary>The head-up bar as the server's commands reach it: the session's health, experience and level, and what the bar shows of them.</summary>
public interface IHudCommands
{
    /// <summary>"hp": hit points.</summary>
    void OnHP(List<string> fields);

    /// <summary>"maxhp": maximum hit points.</summary>
    void OnMaxHP(List<string> fields);

    /// <summary>"exp": experience, experience needed for the next level.</summary>
    void OnExp(List<string> fields);

    /// <summary>"level" naming the local player: name, level.</summary>
    void OnLevel(List<string> fields);

    /// <summary>"title" naming the local player: name, title id in base 62.</summary>
    void OnTitle(List<string> fields);
}
