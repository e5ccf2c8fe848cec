using Quelvarin.Engine;

namespace Quelvarin.Game.Session;

#pragma warning disable CS8618 // Per-host fields get their values from Reset, which every host runs when it starts.

/// <summary>The account to sign in with again, kept across the return to the login scene.</summary>
public static class Login_AutologinData
{
    [ThreadStatic] public static string username;
    [ThreadStatic] public static string password;

    /// <summary>When set as the login screen starts, it signs in with the name and password above by itself.</summary>
    [ThreadStatic] public static bool shouldAutoLogin;

    [HostReset]
    private static void Reset()
    {
        username = string.Empty;
        password = string.Empty;
        shouldAutoLogin = false;
    }
}
