using Quelvarin.Engine;

namespace Quelvarin.Game.Session;

/// <summary>
/// A pending appearance change asked for by the server: the character screens open the
/// re-customisation of the character with this base appearance once the account is signed in again.
/// </summary>
public static class Login_ApparanceChangeData
{
    [ThreadStatic] public static bool isChangeAppearance;
    [ThreadStatic] public static List<string>? baseAppearance;

    [HostReset]
    private static void Reset()
    {
        isChangeAppearance = false;
        baseAppearance = null;
    }
}
