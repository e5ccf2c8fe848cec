using Quelvarin.Engine;
namespace Quelvarin.Game.Ui;

/// <summary>
/// Named moments that developer builds write to the log ("[dev] ready login"), for scripts and the
/// window tests that drive the real program: they wait for the event by its name.
/// </summary>
public static class DeveloperEvents
{
    /// <summary>The login form has the keyboard: its frames are steady and typing reaches the name field.</summary>
    public const string LoginReady = "login";

    /// <summary>The log line of a ready event.</summary>
    public static string ReadyLine(string name) => "[dev] ready " + name;

    /// <summary>Writes the ready event in a developer build; nothing otherwise.</summary>
    public static void Ready(string name)
    {
        if (Application.IsDevelopmentBuild)
        {
            Log.Info(ReadyLine(name));
        }
    }
}
