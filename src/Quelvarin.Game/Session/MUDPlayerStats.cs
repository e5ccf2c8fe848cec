using Quelvarin.Engine;

namespace Quelvarin.Game.Session;

#pragma warning disable CS8618 // Per-host fields get their values from Reset, which every host runs when it starts.

/// <summary>
/// The signed-in player's state as the server last reported it: written by the server command
/// handlers, read everywhere. One copy per host.
/// </summary>
public static class MUDPlayerStats
{
    /// <summary>Account name, trimmed and lower-cased at login.</summary>
    [ThreadStatic] public static string username;

    /// <summary>Name of the character in play; player commands name it to mean the local player.</summary>
    [ThreadStatic] public static string character_name;

    /// <summary>The SHA-256 digest of the typed password in lower-case hexadecimal; never the password itself.</summary>
    [ThreadStatic] public static string password;

    /// <summary>Why the last session ended; shown once on the login screen. Logging out sets "Logged out.".</summary>
    [ThreadStatic] public static string disconnect_motive;

    [ThreadStatic] public static int level;
    [ThreadStatic] public static int reset_count;
    [ThreadStatic] public static int hp;
    [ThreadStatic] public static int max_hp;
    [ThreadStatic] public static int experience;
    [ThreadStatic] public static int exp_needed_to_lv_up;
    [ThreadStatic] public static string face_slot_equipment;
    [ThreadStatic] public static string body_slot_equipment;
    [ThreadStatic] public static string legs_slot_equipment;
    [ThreadStatic] public static string head_slot_equipment;
    [ThreadStatic] public static int gender;
    [ThreadStatic] public static int stat_def;
    [ThreadStatic] public static int stat_str;
    [ThreadStatic] public static int stat_dex;
    [ThreadStatic] public static int stat_vit;
    [ThreadStatic] public static int stat_points;
    [ThreadStatic] public static int damage;
    [ThreadStatic] public static int defense_bonus;
    [ThreadStatic] public static float hit_chance;
    [ThreadStatic] public static int patron_tier;
    [ThreadStatic] public static bool acking_pings;
    [ThreadStatic] public static int attack_speed;
    [ThreadStatic] public static int current_title_id;
    [ThreadStatic] public static CharacterClasses character_class;

    /// <summary>Highest level that counts as effective; levels above it are extra levels.</summary>
    [ThreadStatic] public static int maxEffectiveLevel;

    [HostReset]
    private static void Reset()
    {
        username = string.Empty;
        character_name = string.Empty;
        password = string.Empty;
        disconnect_motive = string.Empty;
        level = 0;
        reset_count = 0;
        hp = 0;
        max_hp = 0;
        experience = 0;
        exp_needed_to_lv_up = 0;
        face_slot_equipment = string.Empty;
        body_slot_equipment = string.Empty;
        legs_slot_equipment = string.Empty;
        head_slot_equipment = string.Empty;
        gender = 0;
        stat_def = 0;
        stat_str = 0;
        stat_dex = 0;
        stat_vit = 0;
        stat_points = 0;
        damage = 0;
        defense_bonus = 0;
        hit_chance = 0f;
        patron_tier = 0;
        acking_pings = true;
        attack_speed = 1;
        current_title_id = -1;
        character_class = CharacterClasses.None;
        maxEffectiveLevel = 120;
    }

    /// <summary>
    /// Back to a fresh session when the login screen opens. The user name survives;
    /// <see cref="maxEffectiveLevel"/>, <see cref="damage"/>, <see cref="attack_speed"/> and
    /// <see cref="character_class"/> keep their last values.
    /// </summary>
    public static void reset()
    {
        character_name = string.Empty;
        password = string.Empty;
        experience = 0;
        exp_needed_to_lv_up = 1;
        level = 0;
        reset_count = 0;
        hp = 1;
        max_hp = 1;
        face_slot_equipment = "error_face";
        body_slot_equipment = "error_platemail";
        legs_slot_equipment = "error_legs";
        head_slot_equipment = "error_helmet";
        gender = 1;
        patron_tier = 0;
        stat_def = 0;
        stat_str = 0;
        stat_dex = 0;
        stat_vit = 0;
        stat_points = 0;
        acking_pings = true;
        current_title_id = -1;
    }

    public static int GetEffectiveLevel() => level > maxEffectiveLevel ? maxEffectiveLevel : level;

    public static int GetExtraLevels() => level > maxEffectiveLevel ? level - maxEffectiveLevel : 0;

    public static (int Effective, int Extra) GetEffectiveAndExtraLevelsFromFullLevel(int fullLevel) =>
        fullLevel > maxEffectiveLevel ? (maxEffectiveLevel, fullLevel - maxEffectiveLevel) : (fullLevel, 0);

    public static string GetWrittenEffectiveAndExtraLevelsFromFullLevel(int fullLevel)
    {
        var (effective, extra) = GetEffectiveAndExtraLevelsFromFullLevel(fullLevel);
        return extra == 0 ? effective.ToString(MUDUtils.Culture) : effective.ToString(MUDUtils.Culture) + " + " + extra.ToString(MUDUtils.Culture);
    }
}
