using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Ui.Settings;

/// <summary>
/// The player's saved preferences. The values live in <see cref="MUDConstants"/>; this component loads
/// them from the preference store when it is created and, once loaded, puts every one of them back into
/// the store whenever one changes. The file (and the secret store) is written at most once per
/// <see cref="WriteInterval"/> of real time, a little after the first change of a burst (a slider drag
/// writes once, not once a step), and at once when the game quits or this component goes with its
/// scene; <see cref="saveSettings"/> writes at once. The password never enters the key-value store: it
/// goes to the platform's secret store at once, and only when it changed.
/// </summary>
public sealed class PlayerSettings : Behaviour
{
    /// <summary>How long after the first unwritten change the preferences are written.</summary>
    public const float WriteInterval = 0.5f;

    [ThreadStatic] private static PlayerSettings? instance;

    public bool has_loaded_preferences;
    public bool save_settings_on_set = true;

    private string? lastStoredPassword;

    /// <summary>Real time (seconds since start-up) at which the pending changes are written; null when none wait.</summary>
    private double? writeDue;

    /// <summary>Whether changes wait to be written to the file.</summary>
    public bool HasUnwrittenChanges => writeDue != null;

    private enum Kind
    {
        Float,
        Int,
        Bool,
        Text,
        Password,
    }

    private readonly record struct Entry(string Key, Kind Kind, Func<object> Read, Action<PlayerSettings, object> Apply);

    /// <summary>Every preference key, in load and save order.</summary>
    private static readonly Entry[] Table =
    {
        new("sfx_volume", Kind.Float, () => MUDConstants.absolute_sfx_volume, (s, v) => s.setAbsoluteSFXVolume((float)v)),
        new("bfx_volume", Kind.Float, () => MUDConstants.absolute_bfx_volume, (s, v) => s.setAbsoluteBFXVolume((float)v)),
        new("music_volume", Kind.Float, () => MUDConstants.absolute_music_volume, (s, v) => s.setAbsoluteMusicVolume((float)v)),
        new("main_volume", Kind.Float, () => MUDConstants.main_volume, (s, v) => s.setMainVolume((float)v)),
        new("quality_preset", Kind.Int, () => MUDConstants.graphics_quality_preset, (s, v) => s.setGraphicsQualityPreset((int)v)),
        new("shake_damage", Kind.Bool, () => MUDConstants.shake_screen_on_damage, (s, v) => s.setShakeOnDamageEnabled((bool)v)),
        new("shake_kill", Kind.Bool, () => MUDConstants.shake_screen_on_kill, (s, v) => s.setShakeOnKillEnabled((bool)v)),
        new("last_username", Kind.Text, () => MUDConstants.last_used_username, (s, v) => s.setLastUsedUsername((string)v)),
        new("last_password", Kind.Password, () => MUDConstants.last_used_password, (s, v) => s.setLastUsedPassword((string)v)),
        new("questlog_enabled", Kind.Bool, () => MUDConstants.questlog_enabled, (s, v) => s.setQuestlogEnabled((bool)v)),
        new("post_processing_enabled", Kind.Bool, () => MUDConstants.post_processing_enabled, (s, v) => s.setPostProcessingEnabled((bool)v)),
        new("ui_scale", Kind.Float, () => MUDConstants.ui_scale, (s, v) => s.setUIScale((float)v)),
        new("window_mode", Kind.Int, () => MUDConstants.window_mode, (s, v) => s.setWindowMode((int)v)),
        new("fps", Kind.Int, () => MUDConstants.fps, (s, v) => s.setFPS((int)v)),
        new("last_news_version", Kind.Text, () => MUDConstants.last_news_version, (s, v) => s.setLastNewsVersion((string)v)),
        new("chatbox_hide", Kind.Bool, () => MUDConstants.chatbox_hidden, (s, v) => s.setChatboxHidden((bool)v)),
        new("camera_speed", Kind.Float, () => MUDConstants.camera_speed, (s, v) => s.setCameraSpeed((float)v)),
        new("camera_zoom", Kind.Float, () => MUDConstants.camera_zoom, (s, v) => s.setCameraZoom((float)v)),
        new("downgraded_graphics_auto", Kind.Bool, () => MUDConstants.downgraded_graphics_auto, (s, v) => s.setDowngradedGraphicsAutomatically((bool)v)),
        new("show_reduced_xp_info", Kind.Bool, () => MUDConstants.show_reduced_xp_window, (s, v) => s.setShowReducedXPInfo((bool)v)),
        new("visual_effects", Kind.Int, () => MUDConstants.visual_effects_level, (s, v) => s.setVisualEffectsLevel((int)v)),
        new("grass_distance", Kind.Float, () => MUDConstants.grass_distance_factor, (s, v) => s.setGrassRenderFactor((float)v)),
        new("shadow_distance", Kind.Float, () => MUDConstants.shadow_distance_factor, (s, v) => s.setShadowDistanceFactor((float)v)),
        new("render_scale", Kind.Float, () => MUDConstants.render_scale_factor, (s, v) => s.setRenderScaleFactor((float)v)),
        new("last_news", Kind.Text, () => MUDConstants.last_news, (s, v) => s.setLastNews((string)v)),
        new("framerate", Kind.Int, () => MUDConstants.framerate_limit_level, (s, v) => s.setFramerateLimitLevel((int)v)),
    };

    // What each number may hold. A stored value outside it (or not a number at all) reads as the
    // default: a NaN zoom once left the world undrawn in every session.
    private static readonly Dictionary<string, (float Min, float Max)> Ranges = new(StringComparer.Ordinal)
    {
        ["sfx_volume"] = (0f, 1f),
        ["bfx_volume"] = (0f, 1f),
        ["music_volume"] = (0f, 1f),
        ["main_volume"] = (0f, 1f),
        ["quality_preset"] = (0f, 3f),
        ["ui_scale"] = (0.25f, 4f),
        ["camera_speed"] = (0f, 1f),
        ["camera_zoom"] = (0f, 1f),
        ["visual_effects"] = (0f, 1f),
        ["grass_distance"] = (0f, 1f),
        ["shadow_distance"] = (0f, 1f),
        ["render_scale"] = (0.5f, 1f),
        ["framerate"] = (0f, 3f),
    };

    /// <summary>The keys of the preference table, in load and save order.</summary>
    public static IEnumerable<string> Keys => Table.Select(e => e.Key);

    /// <summary>Whether a password can be remembered on this machine (there is a secret store).</summary>
    public static bool CanRememberPassword => CredentialStorage.Current.IsAvailable;

    public static PlayerSettings? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<PlayerSettings>();
        }

        return instance;
    }

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        var (client, sub) = MUDConstants.ParseVersion(Application.Version);
        MUDConstants.client_version = client;
        MUDConstants.sub_version = sub;
        MigrateStoredPassword();
        loadSettings();
        Application.Quitting += WritePendingChanges;
    }

    protected override void Update()
    {
        if (writeDue is { } due && Time.RealtimeSinceStartup >= due)
        {
            WritePendingChanges();
        }
    }

    protected override void OnDestroy()
    {
        Application.Quitting -= WritePendingChanges;
        WritePendingChanges();
    }

    /// <summary>Writes the changes that wait for their interval now (quitting, a scene change); nothing when none wait.</summary>
    public void WritePendingChanges()
    {
        if (writeDue != null)
        {
            saveSettings();
        }
    }

    public void loadSettings()
    {
        save_settings_on_set = false;
        foreach (var e in Table)
        {
            switch (e.Kind)
            {
                case Kind.Password:
                    var stored = CredentialStorage.Current.Read();
                    lastStoredPassword = stored;
                    if (stored.Length > 0)
                    {
                        e.Apply(this, stored);
                    }

                    break;
                case Kind.Float when PlayerPrefs.HasKey(e.Key):
                    var f = PlayerPrefs.GetFloat(e.Key);
                    if (InRange(e.Key, f))
                    {
                        e.Apply(this, f);
                    }

                    break;
                case Kind.Int when PlayerPrefs.HasKey(e.Key):
                    var i = PlayerPrefs.GetInt(e.Key);
                    if (InRange(e.Key, i))
                    {
                        e.Apply(this, i);
                    }

                    break;
                case Kind.Bool when PlayerPrefs.HasKey(e.Key):
                    e.Apply(this, PlayerPrefs.GetInt(e.Key) == 1);
                    break;
                case Kind.Text when PlayerPrefs.HasKey(e.Key):
                    e.Apply(this, PlayerPrefs.GetString(e.Key));
                    break;
            }

            if (e.Key == "camera_zoom" && PlayerPrefs.HasKey(e.Key))
            {
                Log.Info($"Camera zoom loaded on: {MUDConstants.camera_zoom}");
            }
        }

        has_loaded_preferences = true;
        save_settings_on_set = true;
    }

    private static bool InRange(string key, float value)
    {
        if (!Ranges.TryGetValue(key, out var range))
        {
            return true;
        }

        if (float.IsFinite(value) && value >= range.Min && value <= range.Max)
        {
            return true;
        }

        Log.Warning($"The preference {key} holds {value.ToString(CultureInfo.InvariantCulture)}, outside {range.Min.ToString(CultureInfo.InvariantCulture)} to {range.Max.ToString(CultureInfo.InvariantCulture)}; using the default.");
        return false;
    }

    /// <summary>Puts every value into the store and writes the file (and a changed password) now.</summary>
    public void saveSettings()
    {
        if (!has_loaded_preferences)
        {
            return;
        }

        writeDue = null;
        StoreValues();
        StorePassword(MUDConstants.last_used_password);
        PlayerPrefs.Save();
    }

    /// <summary>Every value but the password into the key-value store (in memory; the file is written by <see cref="PlayerPrefs.Save"/>).</summary>
    private static void StoreValues()
    {
        foreach (var e in Table)
        {
            switch (e.Kind)
            {
                case Kind.Float:
                    PlayerPrefs.SetFloat(e.Key, (float)e.Read());
                    break;
                case Kind.Int:
                    PlayerPrefs.SetInt(e.Key, (int)e.Read());
                    break;
                case Kind.Bool:
                    PlayerPrefs.SetInt(e.Key, (bool)e.Read() ? 1 : 0);
                    break;
                case Kind.Text:
                    PlayerPrefs.SetString(e.Key, (string)e.Read());
                    break;
            }
        }
    }

    /// <summary>Makes several changes through the setters and stores the preferences once, after the last.</summary>
    public void ChangeTogether(Action changes)
    {
        ArgumentNullException.ThrowIfNull(changes);
        var saving = save_settings_on_set;
        save_settings_on_set = false;
        try
        {
            changes();
        }
        finally
        {
            save_settings_on_set = saving;
        }

        Changed();
    }

    /// <summary>
    /// Forgets everything saved: every key of the preference store, the remembered password in the
    /// secret store, and the preference values in memory, which go back to their defaults.
    /// </summary>
    public static void ClearAll()
    {
        PlayerPrefs.DeleteAll();
        PlayerPrefs.Save();
        CredentialStorage.Current.Write(string.Empty);
        MUDConstants.ResetPreferences();
        var settings = GetInstance();
        if (settings != null)
        {
            settings.lastStoredPassword = string.Empty;
        }
    }

    /// <summary>An old plain copy of the password in the key-value store moves into the secret store (or is dropped).</summary>
    private void MigrateStoredPassword()
    {
        if (!PlayerPrefs.HasKey("last_password"))
        {
            return;
        }

        var plain = PlayerPrefs.GetString("last_password");
        PlayerPrefs.DeleteKey("last_password");
        if (plain.Length > 0 && CredentialStorage.Current.IsAvailable)
        {
            CredentialStorage.Current.Write(plain);
        }

        PlayerPrefs.Save();
    }

    /// <summary>The secret store is asked only when the password differs from what it holds.</summary>
    private void StorePassword(string password)
    {
        if (password == lastStoredPassword)
        {
            return;
        }

        if (CredentialStorage.Current.Write(password))
        {
            lastStoredPassword = password;
        }
    }

    /// <summary>
    /// A change through a setter: the store takes the values now and the file a little later; a
    /// password that changed (remembered, replaced or forgotten) goes to the secret store at once.
    /// </summary>
    private void Changed()
    {
        if (!save_settings_on_set || !has_loaded_preferences)
        {
            return;
        }

        StoreValues();
        StorePassword(MUDConstants.last_used_password);
        writeDue ??= Time.RealtimeSinceStartup + WriteInterval;
    }

    public void setAbsoluteSFXVolume(float v)
    {
        MUDConstants.absolute_sfx_volume = v;
        Changed();
    }

    public float getAbsoluteSFXVolume() => MUDConstants.absolute_sfx_volume;

    public float getSFXVolume() => MUDConstants.absolute_sfx_volume * MUDConstants.main_volume;

    public void setAbsoluteBFXVolume(float v)
    {
        MUDConstants.absolute_bfx_volume = v;
        Changed();
    }

    public float getAbsoluteBFXVolume() => MUDConstants.absolute_bfx_volume;

    public float getBFXVolume() => MUDConstants.absolute_bfx_volume * MUDConstants.main_volume;

    public void setAbsoluteMusicVolume(float v)
    {
        MUDConstants.absolute_music_volume = v;
        Changed();
    }

    public float getAbsoluteMusicVolume() => MUDConstants.absolute_music_volume;

    public float getMusicVolume() => MUDConstants.absolute_music_volume * MUDConstants.main_volume;

    public void setMainVolume(float v)
    {
        MUDConstants.main_volume = v;
        Changed();
    }

    public float getMainVolume() => MUDConstants.main_volume;

    public void setGraphicsQualityPreset(int v)
    {
        MUDConstants.graphics_quality_preset = v;
        Changed();
    }

    public int getGraphicsQualityPreset() => MUDConstants.graphics_quality_preset;

    public void setShakeOnDamageEnabled(bool v)
    {
        MUDConstants.shake_screen_on_damage = v;
        Changed();
    }

    public bool getShakeOnDamageEnabled() => MUDConstants.shake_screen_on_damage;

    public void setShakeOnKillEnabled(bool v)
    {
        MUDConstants.shake_screen_on_kill = v;
        Changed();
    }

    public bool getShakeOnKillEnabled() => MUDConstants.shake_screen_on_kill;

    public void setLastUsedUsername(string v)
    {
        MUDConstants.last_used_username = v ?? string.Empty;
        Changed();
    }

    public string getLastUsedUsername() => MUDConstants.last_used_username;

    public void setLastUsedPassword(string v)
    {
        MUDConstants.last_used_password = v ?? string.Empty;
        Changed();
    }

    public string getLastUsedPassword() => MUDConstants.last_used_password;

    public void setQuestlogEnabled(bool v)
    {
        MUDConstants.questlog_enabled = v;
        Changed();
    }

    public bool getQuestlogEnabled() => MUDConstants.questlog_enabled;

    public void setPostProcessingEnabled(bool v)
    {
        MUDConstants.post_processing_enabled = v;
        Changed();
    }

    public bool getPostProcessingEnabled() => MUDConstants.post_processing_enabled;

    public void setUIScale(float v)
    {
        MUDConstants.ui_scale = v;
        Changed();
    }

    public float getUIScale() => MUDConstants.ui_scale;

    public void setWindowMode(int v)
    {
        MUDConstants.window_mode = v;
        Changed();
    }

    public int getWindowMode() => MUDConstants.window_mode;

    public void setFPS(int v)
    {
        MUDConstants.fps = v;
        Changed();
    }

    public int getFPS() => MUDConstants.fps;

    public void setLastNewsVersion(string v)
    {
        MUDConstants.last_news_version = v ?? string.Empty;
        Changed();
    }

    public string getLastNewsVersion() => MUDConstants.last_news_version;

    public void setChatboxHidden(bool v)
    {
        MUDConstants.chatbox_hidden = v;
        Changed();
    }

    public bool getChatboxHidden() => MUDConstants.chatbox_hidden;

    public void setCameraSpeed(float v)
    {
        MUDConstants.camera_speed = v;
        Changed();
    }

    public float getCameraSpeed() => MUDConstants.camera_speed;

    public void setCameraZoom(float v)
    {
        MUDConstants.camera_zoom = v;
        Changed();
    }

    public float getCameraZoom() => MUDConstants.camera_zoom;

    public void setDowngradedGraphicsAutomatically(bool v)
    {
        MUDConstants.downgraded_graphics_auto = v;
        Changed();
    }

    public bool getDowngradedGraphicsAutomatically() => MUDConstants.downgraded_graphics_auto;

    public void setShowReducedXPInfo(bool v)
    {
        MUDConstants.show_reduced_xp_window = v;
        Changed();
    }

    public bool getShowReducedXPInfo() => MUDConstants.show_reduced_xp_window;

    public void setVisualEffectsLevel(int v)
    {
        MUDConstants.visual_effects_level = v;
        Changed();
    }

    public int getVisualEffectsLevel() => MUDConstants.visual_effects_level;

    public void setGrassRenderFactor(float v)
    {
        MUDConstants.grass_distance_factor = v;
        Changed();
    }

    public float getGrassRenderFactor() => MUDConstants.grass_distance_factor;

    public void setShadowDistanceFactor(float v)
    {
        MUDConstants.shadow_distance_factor = v;
        Changed();
    }

    public float getShadowDistanceFactor() => MUDConstants.shadow_distance_factor;

    public void setRenderScaleFactor(float v)
    {
        MUDConstants.render_scale_factor = v;
        Changed();
    }

    public float getRenderScaleFactor() => MUDConstants.render_scale_factor;

    public void setLastNews(string v)
    {
        MUDConstants.last_news = v ?? string.Empty;
        Changed();
    }

    public string getLastNews() => MUDConstants.last_news;

    public void setFramerateLimitLevel(int v)
    {
        MUDConstants.framerate_limit_level = v;
        Changed();
    }

    public int getFramerateLimitLevel() => MUDConstants.framerate_limit_level;
}
