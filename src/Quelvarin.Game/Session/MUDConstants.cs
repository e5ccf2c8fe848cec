using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Wire;

namespace Quelvarin.Game.Session;

#pragma warning disable CS8618 // Per-host fields get their values from Reset, which every host runs when it starts.

/// <summary>
/// The client's configuration (server address, protocol constants, versions) and the current values
/// of the player's preferences, which the preferences component loads into it and saves from it.
/// One copy per host.
/// </summary>
public static class MUDConstants
{
    /// <summary>Ends every message in both directions.</summary>
    public const char MESSAGE_DELIMITER = MessageFramer.Delimiter;

    /// <summary>The client takes its touch-device paths (advertisements, touch pointer, mobile tooltips).</summary>
    public const bool MOBILE_MODE = true;

    [ThreadStatic] public static float server_movement_update_time;
    [ThreadStatic] public static string local_server_ip;
    [ThreadStatic] public static string prod_server_ip;
    [ThreadStatic] public static string stage_server_ip;

    /// <summary>The host the connect step uses; the login screen switches it.</summary>
    [ThreadStatic] public static string server_ip;

    /// <summary>Base address of the game's web site (maintenance status, sign-up, version, news), without a final "/".</summary>
    [ThreadStatic] public static string web_base_url;

    /// <summary>Base address of the account service (password change and recovery), without a final "/".</summary>
    [ThreadStatic] public static string account_service_url;

    /// <summary>The invite to the players' Discord group.</summary>
    [ThreadStatic] public static string discord_invite_url;

    /// <summary>The mail host of the stand-in address of an account signed up without an e-mail.</summary>
    [ThreadStatic] public static string no_email_mail_host;

    [ThreadStatic] public static float BASE_MIN_DRAG_DISTANCE;
    [ThreadStatic] public static float MIN_DRAG_DISTANCE;
    [ThreadStatic] public static int server_port;
    [ThreadStatic] public static int client_version;
    [ThreadStatic] public static int sub_version;
    [ThreadStatic] public static string client_version_tag;
    [ThreadStatic] public static bool is_mob_controller_client;
    [ThreadStatic] public static bool SHOW_ADS;
    [ThreadStatic] public static int MAX_BANK_ITEMS;

    // Preferences: defaults until the preferences component loads them.
    [ThreadStatic] public static int window_mode;
    [ThreadStatic] public static float main_volume;
    [ThreadStatic] public static float absolute_music_volume;
    [ThreadStatic] public static float absolute_sfx_volume;
    [ThreadStatic] public static float absolute_bfx_volume;
    [ThreadStatic] public static bool shake_screen_on_damage;
    [ThreadStatic] public static bool shake_screen_on_kill;
    [ThreadStatic] public static string last_used_username;
    [ThreadStatic] public static string last_used_password;
    [ThreadStatic] public static bool questlog_enabled;
    [ThreadStatic] public static bool post_processing_enabled;
    [ThreadStatic] public static float ui_scale;
    [ThreadStatic] public static int fps;
    [ThreadStatic] public static string last_news_version;
    [ThreadStatic] public static bool chatbox_hidden;
    [ThreadStatic] public static float camera_speed;
    [ThreadStatic] public static float camera_zoom;
    [ThreadStatic] public static bool downgraded_graphics_auto;
    [ThreadStatic] public static bool show_sell_confirmation_window;
    [ThreadStatic] public static bool show_reduced_xp_window;
    [ThreadStatic] public static string last_news;
    [ThreadStatic] public static int graphics_quality_preset;
    [ThreadStatic] public static int visual_effects_level;
    [ThreadStatic] public static float shadow_distance_factor;
    [ThreadStatic] public static float grass_distance_factor;
    [ThreadStatic] public static float render_scale_factor;
    [ThreadStatic] public static int framerate_limit_level;

    /// <summary>A position far outside every map that stands for nowhere.</summary>
    [ThreadStatic] public static Vector3 voidPosition;

    /// <summary>A replayed player whose step is longer than this moves at double speed.</summary>
    [ThreadStatic] public static float min_auto_warp_distance;

    [ThreadStatic] public static float attack_timeout;
    [ThreadStatic] public static float attack_moment;
    [ThreadStatic] public static string user_chat_color;
    [ThreadStatic] public static string state_default;
    [ThreadStatic] public static string state_chat;
    [ThreadStatic] public static string state_connecting;
    [ThreadStatic] public static string state_login_screen;
    [ThreadStatic] public static string state_signup_screen;
    [ThreadStatic] public static string state_free_cursor;
    [ThreadStatic] public static string state_map_loading;
    [ThreadStatic] public static int animation_state_idle;
    [ThreadStatic] public static int animation_state_walking;
    [ThreadStatic] public static int animation_state_combat;
    [ThreadStatic] public static int animation_state_dying;
    [ThreadStatic] public static float player_walk_speed;
    [ThreadStatic] public static float player_rotate_time;
    [ThreadStatic] public static float npc_overhead_message_duration;
    [ThreadStatic] public static float overhead_message_duration;
    [ThreadStatic] public static float hit_distance;
    [ThreadStatic] public static int max_int;
    [ThreadStatic] public static int hitsplat_healthbar_draw_distance;
    [ThreadStatic] public static float MAX_CHANGUI_DISTANCE;
    [ThreadStatic] public static int MAX_LEVEL;
    [ThreadStatic] public static bool ADS_TEST_MODE;
    [ThreadStatic] public static int PRIMARY_MOUSE_BUTTON;
    [ThreadStatic] public static int SECONDARY_MOUSE_BUTTON;
    [ThreadStatic] public static int SECONDARY_MOUSE_BUTTON_ALT;
    [ThreadStatic] public static KeyCode FORWARD_MOVEMENT_BUTTON;
    [ThreadStatic] public static KeyCode BACKWARDS_MOVEMENT_BUTTON;
    [ThreadStatic] public static KeyCode LEFT_MOVEMENT_BUTTON;
    [ThreadStatic] public static KeyCode RIGHT_MOVEMENT_BUTTON;
    [ThreadStatic] public static KeyCode INTERACTION_BUTTON;
    [ThreadStatic] public static KeyCode ATTACK_BUTTON;
    [ThreadStatic] public static KeyCode SKILL_1_BUTTON;
    [ThreadStatic] public static KeyCode SKILL_2_BUTTON;

    [HostReset]
    private static void Reset()
    {
        var servers = ServerSettings.FromContent();
        server_movement_update_time = 0.3f;
        local_server_ip = servers.LocalServerIp;
        prod_server_ip = servers.ProdServerIp;
        stage_server_ip = servers.StageServerIp;
        server_ip = servers.ProdServerIp;
        web_base_url = servers.WebBaseUrl;
        account_service_url = servers.AccountServiceUrl;
        discord_invite_url = servers.DiscordInviteUrl;
        no_email_mail_host = servers.NoEmailMailHost;
        BASE_MIN_DRAG_DISTANCE = 3f;
        MIN_DRAG_DISTANCE = 3f;
        server_port = servers.ServerPort;
        (client_version, sub_version) = ParseVersion(Application.Version);
        client_version_tag = "a";
        is_mob_controller_client = false;
        SHOW_ADS = true;
        MAX_BANK_ITEMS = 900;

        ResetPreferences();

        voidPosition = new Vector3(5000f, 5000f, -5000f);
        min_auto_warp_distance = server_movement_update_time * 8f / 0.2f;
        attack_timeout = 2f;
        attack_moment = 2f / 3f;
        user_chat_color = "yellow";
        state_default = "default";
        state_chat = "chat";
        state_connecting = "connecting";
        state_login_screen = "loginscreen";
        state_signup_screen = "signupscreen";
        state_free_cursor = "freecursor";
        state_map_loading = "loadingmap";
        animation_state_idle = -1;
        animation_state_walking = 0;
        animation_state_combat = 1;
        animation_state_dying = 4;
        player_walk_speed = 5f;
        player_rotate_time = 0.1f;
        npc_overhead_message_duration = 3600f;
        overhead_message_duration = 2.4f;
        hit_distance = 6f;
        max_int = int.MaxValue - 100;
        hitsplat_healthbar_draw_distance = 20;
        MAX_CHANGUI_DISTANCE = 2f;
        MAX_LEVEL = -1;
        ADS_TEST_MODE = true;
        PRIMARY_MOUSE_BUTTON = 0;
        SECONDARY_MOUSE_BUTTON = 1;
        SECONDARY_MOUSE_BUTTON_ALT = 2;
        FORWARD_MOVEMENT_BUTTON = KeyCode.W;
        BACKWARDS_MOVEMENT_BUTTON = KeyCode.S;
        LEFT_MOVEMENT_BUTTON = KeyCode.A;
        RIGHT_MOVEMENT_BUTTON = KeyCode.D;
        INTERACTION_BUTTON = KeyCode.F;
        ATTACK_BUTTON = KeyCode.C;
        SKILL_1_BUTTON = KeyCode.Alpha1;
        SKILL_2_BUTTON = KeyCode.Alpha2;
    }

    /// <summary>Every preference value back to its default (what a fresh installation starts with).</summary>
    public static void ResetPreferences()
    {
        window_mode = 0;
        main_volume = 1f;
        absolute_music_volume = 0.5f;
        absolute_sfx_volume = 1f;
        absolute_bfx_volume = 0.4f;
        shake_screen_on_damage = true;
        shake_screen_on_kill = true;
        last_used_username = string.Empty;
        last_used_password = string.Empty;
        questlog_enabled = true;
        post_processing_enabled = true;
        ui_scale = 1f;
        fps = 4;
        last_news_version = string.Empty;
        chatbox_hidden = true;
        camera_speed = 0.5f;
        camera_zoom = 0.6f;
        downgraded_graphics_auto = false;
        show_sell_confirmation_window = true;
        show_reduced_xp_window = true;
        last_news = string.Empty;
        graphics_quality_preset = 2;
        visual_effects_level = 1;
        shadow_distance_factor = 1f;
        grass_distance_factor = 1f;
        render_scale_factor = 1f;
        framerate_limit_level = 3;
    }

    /// <summary>
    /// The client and sub-version of a version text: the number up to the first "." (the whole text
    /// when it has none) and the number after it (0 when there is none). Text that is not a number counts as 0.
    /// </summary>
    public static (int Client, int Sub) ParseVersion(string? version)
    {
        if (string.IsNullOrEmpty(version))
        {
            return (0, 0);
        }

        var dot = version.IndexOf('.', StringComparison.Ordinal);
        if (dot < 0)
        {
            return (LeadingNumber(version), 0);
        }

        return (LeadingNumber(version[..dot]), LeadingNumber(version[(dot + 1)..]));
    }

    private static int LeadingNumber(string text)
    {
        var length = 0;
        while (length < text.Length && char.IsAsciiDigit(text[length]))
        {
            length++;
        }

        return length > 0 && int.TryParse(text.AsSpan(0, length), NumberStyles.None, CultureInfo.InvariantCulture, out var value) ? value : 0;
    }
}
