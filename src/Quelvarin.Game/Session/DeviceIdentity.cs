using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Session;

/// <summary>
/// The identifier this installation gives the server at login: a random identifier made the first
/// time it is asked for and kept in the preference store. It says nothing about the machine.
/// </summary>
public static class DeviceIdentity
{
    public const string PreferenceKey = "device_identifier";

    public static string Get()
    {
        var id = PlayerPrefs.GetString(PreferenceKey);
        if (IsWellFormed(id))
        {
            return id;
        }

        id = Guid.NewGuid().ToString("N");
        PlayerPrefs.SetString(PreferenceKey, id);
        PlayerPrefs.Save();
        return id;
    }

    /// <summary>32 lower-case hexadecimal digits (anything else in the store is replaced).</summary>
    public static bool IsWellFormed(string? id) => ProtocolText.IsLowerHex(id, 32);
}
