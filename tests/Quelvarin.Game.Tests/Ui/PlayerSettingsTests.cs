/*
 * Tests how PlayerSettings loads, checks and stores the player's preferences, on a headless host
 * whose preferences file lies in a temporary folder. A test adds the component through Create,
 * changes values through the setters, lets host time pass PlayerSettings.WriteInterval where a
 * delayed save is due, and then looks at SaveCount, the keys or the file. Loaded values show up in
 * the static MUDConstants members. A restart is played by disposing the host, calling NewHost on
 * the same path and creating the component again. Passwords go a separate way, into an in-memory
 * credential store that outlives the hosts of a test.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
namespace Quelvarin.Game.Tests.Ui;

public sealed class PlayerSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees preferences left
    /// by another.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("qv-settings").FullName;
    /// <summary>
    /// Not readonly: tests that play a restart dispose this host and put a new one here, and
    /// Dispose then ends whichever is current.
    /// </summary>
    private HeadlessHost host;
    private readonly InMemoryCredentialStore secrets = new();

    public PlayerSettingsTests()
    {
        host = NewHost();
    }

    private string PrefsPath => Path.Combine(dir, "preferences.json");

    private HeadlessHost NewHost()
    {
        var options = HeadlessHost.TestOptions().WithGame();
        options.PreferencesPath = PrefsPath;
        var h = new HeadlessHost(options);
        // Current is static, so it is set again for each host. The same store object is reused,
        // which lets a secret survive a restart within a test.
        CredentialStorage.Current = secrets;
        return h;
    }

    public void Dispose()
    {
        // The host goes first, because its preferences path lies inside the folder deleted next.
        host.Dispose();
        Directory.Delete(dir, recursive: true);
    }

    /// <summary>
    /// Adding the component is enough to load: tests read MUDConstants right after this call
    /// without running a frame.
    /// </summary>
    private static PlayerSettings Create() => new GameObject("settings").AddComponent<PlayerSettings>();

    [Fact]
    public void A_first_run_keeps_the_defaults_and_writes_nothing_until_a_change()
    {
        var settings = Create();
        Assert.True(settings.has_loaded_preferences);
        Assert.Equal(0.5f, MUDConstants.absolute_music_volume);
        Assert.Equal(0.6f, MUDConstants.camera_zoom);
        // Loading must not copy the defaults into the store either, so both the save count and the
        // key list stay empty.
        Assert.Equal(0, host.Preferences.SaveCount);
        Assert.Empty(host.Preferences.Keys);
    }

    [Theory]
    [InlineData("camera_zoom", float.NaN)]
    [InlineData("camera_zoom", float.PositiveInfinity)]
    [InlineData("ui_scale", 0f)]
    [InlineData("music_volume", -1f)]
    [InlineData("render_scale", 3f)]
    public void A_stored_number_outside_its_meaning_reads_as_the_default_with_one_log_line(string key, float stored)
    {
        host.Preferences.SetFloat(key, stored);
        // These two integers are bad in every row, next to the row's own bad number, while
        // sfx_volume is valid and must be read as stored.
        host.Preferences.SetInt("quality_preset", 999);
        host.Preferences.SetInt("framerate", -1);
        host.Preferences.SetFloat("sfx_volume", 0.3f);
        var sink = new LogSink(capture: true);
        using (Log.Bind(sink))
        {
            Create();
        }

        // The four float defaults hold for every row: the row's key is rejected and the other
        // three are absent. With ui_scale stored as 0, for example, camera_zoom has no entry and
        // reads 0.6.
        Assert.Equal(0.6f, MUDConstants.camera_zoom);
        Assert.Equal(1f, MUDConstants.ui_scale);
        Assert.Equal(0.5f, MUDConstants.absolute_music_volume);
        Assert.Equal(1f, MUDConstants.render_scale_factor);
        Assert.Equal(2, MUDConstants.graphics_quality_preset);
        Assert.Equal(3, MUDConstants.framerate_limit_level);
        Assert.Equal(0.3f, MUDConstants.absolute_sfx_volume);
        Assert.Single(sink.Messages, m => m.Contains(key, StringComparison.Ordinal) && m.Contains("using the default", StringComparison.Ordinal));
        // Three lines in all: one for the row's key, one for quality_preset and one for framerate.
        // The absent keys and the valid sfx_volume add none.
        Assert.Equal(3, sink.Messages.Count(m => m.Contains("using the default", StringComparison.Ordinal)));
    }

    [Fact]
    public void One_change_rewrites_every_key_and_flushes_once()
    {
        var settings = Create();
        settings.setAbsoluteMusicVolume(0.25f);
        Assert.Equal(0, host.Preferences.SaveCount);
        // Twice the interval leaves room for a second write, so a count of 1 also shows that the
        // flush isn't repeated.
        host.RunFor(PlayerSettings.WriteInterval * 2);
        Assert.Equal(1, host.Preferences.SaveCount);
        // last_password is among the component's keys but must not appear in the preferences.
        var expected = PlayerSettings.Keys.Where(k => k != "last_password").ToArray();
        Assert.Equal(expected, host.Preferences.Keys);
        Assert.Equal(0.25f, host.Preferences.GetFloat("music_volume"));
        // The test never touched this setting; its default, true, is stored as the integer 1
        // because one change writes all the values.
        Assert.Equal(1, host.Preferences.GetInt("shake_damage"));

        host.Dispose();
        host = NewHost();
        Create();
        Assert.Equal(0.25f, MUDConstants.absolute_music_volume);
    }

    [Fact]
    public void Loading_reads_every_type_writes_nothing_and_bools_are_true_only_for_one()
    {
        var p = host.Preferences;
        // Bools are stored as integers and only 1 means true, so 2 reads as false here.
        p.SetInt("shake_damage", 2);
        p.SetInt("shake_kill", 1);
        p.SetString("last_username", "Bram");
        p.SetFloat("sfx_volume", 0.8f);
        p.SetFloat("main_volume", 0.5f);
        p.SetInt("framerate", 1);
        p.Save();
        // Taken after the test's own Save, so the comparison at the end counts only saves caused
        // by loading.
        var saves = p.SaveCount;

        var settings = Create();
        Assert.False(MUDConstants.shake_screen_on_damage);
        Assert.True(MUDConstants.shake_screen_on_kill);
        Assert.Equal("Bram", settings.getLastUsedUsername());
        Assert.Equal(1, settings.getFramerateLimitLevel());
        // The effective volume is the stored one times the main volume, 0.8 * 0.5 = 0.4, compared
        // to five decimals because of float rounding. The absolute volume stays 0.8.
        Assert.Equal(0.4f, settings.getSFXVolume(), 5);
        Assert.Equal(0.8f, settings.getAbsoluteSFXVolume());
        Assert.Equal(saves, p.SaveCount);
    }

    [Fact]
    public void The_password_lives_only_in_the_secret_store_and_is_written_only_when_it_changes()
    {
        var settings = Create();
        settings.setLastUsedPassword("hunter2");
        // Changes to other settings follow the password, yet Writes must stay at 1 although the
        // preferences are rewritten.
        settings.setAbsoluteMusicVolume(0.3f);
        settings.setCameraSpeed(0.7f);
        host.RunFor(PlayerSettings.WriteInterval * 2);
        Assert.Equal("hunter2", secrets.Stored);
        Assert.Equal(1, secrets.Writes);
        Assert.False(host.Preferences.HasKey("last_password"));
        Assert.DoesNotContain("hunter2", File.ReadAllText(PrefsPath), StringComparison.Ordinal);

        // No host time runs before the check, so a changed password reaches the secret store at
        // once and doesn't wait for the delayed write.
        settings.setLastUsedPassword(string.Empty);
        Assert.Equal(string.Empty, secrets.Stored);
    }

    [Fact]
    public void A_slider_drag_writes_the_file_once_with_its_last_step()
    {
        var settings = Create();
        // Twenty steps of one frame each, ending at 20 / 20 * 0.8 = 0.8. The whole drag has to fit
        // inside one WriteInterval for the count of 0 below to hold.
        for (var step = 1; step <= 20; step++)
        {
            settings.setMainVolume(step / 20f * 0.8f);
            host.RunFrames(1);
        }

        Assert.Equal(0, host.Preferences.SaveCount);
        host.RunFor(PlayerSettings.WriteInterval * 2);
        Assert.Equal(1, host.Preferences.SaveCount);
        Assert.False(settings.HasUnwrittenChanges);

        host.Dispose();
        host = NewHost();
        Create();
        Assert.Equal(0.8f, MUDConstants.main_volume);
    }

    [Fact]
    public void A_long_drag_writes_at_most_once_per_interval()
    {
        var settings = Create();
        const double seconds = 3;
        // 3 * 60 = 180 frames of 1/60 second. The zoom goes from 0 to 179/180, so each frame
        // brings a new value and none leaves the range 0 to 1.
        var frames = (int)(seconds * 60);
        for (var frame = 0; frame < frames; frame++)
        {
            settings.setCameraZoom(frame / (float)frames);
            host.RunFrames(1, 1.0 / 60);
        }

        // Written while the drag goes on (a crash loses at most an interval), never once a step.
        Assert.InRange(host.Preferences.SaveCount, 2, (int)(seconds / PlayerSettings.WriteInterval) + 1);
    }

    public static TheoryData<string> Ends => new() { "quit", "scene change" };

    [Theory]
    [MemberData(nameof(Ends))]
    public void The_last_value_is_written_when_the_game_quits_or_the_scene_goes(string end)
    {
        var settings = Create();
        settings.setAbsoluteSFXVolume(0.35f);
        Assert.Equal(0, host.Preferences.SaveCount);
        if (end == "quit")
        {
            host.RequestQuit();
        }
        else
        {
            EngineObject.Destroy(settings.GameObject);
            // One frame is too short for the timed write (the slider test runs twenty without
            // one), so the save counted below comes from the destruction.
            host.RunFrames(1);
        }

        Assert.Equal(1, host.Preferences.SaveCount);
        host.Dispose();
        host = NewHost();
        Create();
        Assert.Equal(0.35f, MUDConstants.absolute_sfx_volume);
    }

    [Fact]
    public void An_old_plain_password_moves_into_the_secret_store_or_is_dropped_where_there_is_none()
    {
        host.Preferences.SetString("last_password", "old-plain");
        host.Preferences.Save();
        Create();
        Assert.Equal("old-plain", secrets.Stored);
        Assert.Equal("old-plain", MUDConstants.last_used_password);
        // No host time has run since Create, so the plain copy must be gone from the file by the
        // end of loading.
        Assert.DoesNotContain("old-plain", File.ReadAllText(PrefsPath), StringComparison.Ordinal);

        // With no store to move to, the password is still removed from the preferences instead of
        // staying there as plain text.
        CredentialStorage.Current = NoCredentialStore.Instance;
        host.Preferences.SetString("last_password", "again");
        host.Preferences.Save();
        Create();
        Assert.False(PlayerSettings.CanRememberPassword);
        Assert.False(host.Preferences.HasKey("last_password"));
        Assert.DoesNotContain("again", File.ReadAllText(PrefsPath), StringComparison.Ordinal);
    }

    [Fact]
    public void After_the_store_is_cleared_the_next_change_writes_the_values_in_memory_back()
    {
        var settings = Create();
        settings.setUIScale(1.5f);
        host.Preferences.DeleteAll();
        host.Preferences.Save();
        Assert.Equal(1.5f, MUDConstants.ui_scale);
        settings.setCameraZoom(0.2f);
        // Read without running the host: a setter puts all values into the preferences at once,
        // and only the save to the file is delayed. That is how 1.5 returns although only the zoom
        // was changed.
        Assert.Equal(1.5f, host.Preferences.GetFloat("ui_scale"));
        Assert.Equal(0.2f, host.Preferences.GetFloat("camera_zoom"));
    }
}
