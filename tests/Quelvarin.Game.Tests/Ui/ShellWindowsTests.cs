/*
 * Runs the shell's connection, news, options and help windows and its mute buttons on a headless
 * host, and checks the state they leave behind. Each case starts from a new ShellHost and a
 * PlayerSettings component, given one frame to start, and Dispose tears the host down. The tests
 * call the button handlers directly and step frames by hand wherever a component acts later.
 * Volumes go in through PlayerSettings or a slider and are read back from the static MUDConstants
 * and from PlayerPrefs.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Ui;

public sealed class ShellWindowsTests : IDisposable
{
    private readonly ShellHost shell;
    private readonly PlayerSettings settings;

    public ShellWindowsTests()
    {
        shell = new ShellHost();
        settings = new GameObject("Preferences").AddComponent<PlayerSettings>();
        shell.Frames();
    }

    public void Dispose() => shell.Dispose();

    /// <summary>Counts the session's ends.</summary>
    private sealed class CountingConnector : ServerConnector
    {
        public int Disconnections { get; private set; }

        /// <summary>
        /// Counts before handing on to the base method, so the session still ends as it does in the
        /// game.
        /// </summary>
        public override void completeDisconnection()
        {
            Disconnections++;
            base.completeDisconnection();
        }
    }

    [Fact]
    public void A_lost_connection_silences_the_scene_shows_the_panel_in_front_and_logs_out_once_five_seconds_later()
    {
        // Neither the connector nor the music player is passed to the window, which has to reach
        // both by itself.
        var connector = new GameObject("Session").AddComponent<CountingConnector>();
        var music = new GameObject("Music").AddComponent<Audio_OSTPlayer>();
        music.ForcePlay(AudioClips.Load("Music/login")!);
        var window = ShellWindows.ConnectionErrorWindow(shell.Root);
        // Takes the last sibling place, so the index check below passes only if the error panel
        // moves behind it in the list and is drawn on top.
        UiKit.Fill(shell.Root, "A window opened later");
        shell.Frames();
        shell.Sound.Play("click");

        window.ConnectionError();
        shell.Frames();
        // A repeated report one frame later must not start a second countdown; the disconnection
        // counts below would show it.
        window.ConnectionError();

        Assert.True(window.connectionErrorMessage!.ActiveSelf);
        Assert.Equal(shell.Root.ChildCount - 1, window.connectionErrorMessage.Transform.GetSiblingIndex());
        Assert.All(shell.Sound.audioSources, s => Assert.False(s.Enabled));
        Assert.False(music.GetAudioSource().Enabled);
        // The window's own source lies outside the player's pool, so it can still sound after the
        // pool has been disabled.
        var own = window.GetComponent<AudioSource>()!;
        Assert.True(own.IsPlaying);
        Assert.Equal("SFX/connection_lost", own.Clip!.Name);

        // Stops just short of five seconds. The next 0.3 seconds cross the limit for both reports,
        // so a second countdown would already give two; the last six seconds catch a late repeat.
        shell.Host.RunFor(4.9);
        Assert.Equal(0, connector.Disconnections);
        shell.Host.RunFor(0.3);
        Assert.Equal(1, connector.Disconnections);
        shell.Host.RunFor(6);
        Assert.Equal(1, connector.Disconnections);
    }

    [Fact]
    public void The_server_news_badge_shows_once_per_new_version_until_the_news_is_opened()
    {
        settings.setLastNewsVersion("12");
        var go = new GameObject("News");
        // Kept inactive until the fields are set, so that the start-up code finds its window,
        // badge and text area.
        go.SetActive(false);
        var news = go.AddComponent<UI_News_Controller>();
        news.NewsWindow = UiKit.Fill(shell.Root, "News Window").GameObject;
        news.notificationBadge = UiKit.Fill(shell.Root, "Badge").GameObject;
        news.NewsTextArea = UiKit.Text(news.NewsWindow.Transform, "Text", string.Empty, 14f, Color.White);
        go.SetActive(true);
        shell.Frames();
        Assert.False(news.NewsWindow.ActiveSelf || news.notificationBadge.ActiveSelf);

        // Equal to the stored version, so there is nothing new to announce.
        news.SetNewsVersion("12");
        Assert.False(news.notificationBadge.ActiveSelf);
        news.SetNewsVersion("13");
        // The text is written while the window is still closed; the badge depends on the version
        // alone.
        news.SetNews("Festival tonight!");
        Assert.True(news.notificationBadge.ActiveSelf);
        Assert.Equal("Festival tonight!", news.NewsTextArea.Text);

        news.ShowNewsWindow();
        Assert.False(news.notificationBadge.ActiveSelf);
        Assert.True(news.NewsWindow.ActiveSelf);
        // Opening the window is what stores the version, and that is why announcing 13 again below
        // leaves the badge hidden.
        Assert.Equal("13", PlayerPrefs.GetString("last_news_version"));
        news.SetNewsVersion("13");
        Assert.False(news.notificationBadge.ActiveSelf);
    }

    /// <summary>
    /// Selects the button component to build. EffectsAndAmbience is handled by the default branch
    /// of the switch, so a further value would need its own case.
    /// </summary>
    public enum Mute
    {
        Main,
        Ambience,
        EffectsAndAmbience,
    }

    /// <summary>
    /// A volume of 0.005 already counts as off, so a press raises it to 0.5. With main at 0 the
    /// ambience button shows off, and a press sets ambience to 0.5 though the picture stays off.
    /// The combined button shows on when either volume is up, as with 0 and 0.3, and then silences
    /// both; from 0 and 0 it restores 0.5 and 0.15. In its last row main is 0, yet the press still
    /// silences the effects.
    /// </summary>
    public static TheoryData<Mute, float, float, float, bool, float, float, float, bool> MuteButtons() => new()
    {
        // Which button; main, effects, ambience before; picture before; the three after a press; picture after.
        { Mute.Main, 1f, 1f, 0.4f, true, 0f, 1f, 0.4f, false },
        { Mute.Main, 0.005f, 1f, 0.4f, false, 0.5f, 1f, 0.4f, true },
        { Mute.Ambience, 0f, 1f, 0.4f, false, 0f, 1f, 0.5f, false },
        { Mute.Ambience, 1f, 1f, 0.4f, true, 1f, 1f, 0f, false },
        { Mute.EffectsAndAmbience, 1f, 0f, 0.3f, true, 1f, 0f, 0f, false },
        { Mute.EffectsAndAmbience, 1f, 0f, 0f, false, 1f, 0.5f, 0.15f, true },
        { Mute.EffectsAndAmbience, 0f, 1f, 0f, false, 0f, 0f, 0f, false },
    };

    [Theory]
    [MemberData(nameof(MuteButtons))]
    public void The_mute_buttons_follow_their_table(Mute which, float main, float sfx, float bfx, bool shownBefore, float mainAfter, float sfxAfter, float bfxAfter, bool shownAfter)
    {
        settings.setMainVolume(main);
        settings.setAbsoluteSFXVolume(sfx);
        settings.setAbsoluteBFXVolume(bfx);
        // Two separate sprites, because the picture is compared by reference.
        var on = UiSprites.Disc(4);
        var off = UiSprites.Disc(6);
        var image = UiKit.Fill(shell.Root, "Button").GameObject.AddComponent<Image>();
        Action press;
        switch (which)
        {
            case Mute.Main:
                // The object is already active here, so the fields are filled after the component
                // is added but before the first frame runs.
                var m = image.GameObject.AddComponent<UI_EnableDisableMainVolume>();
                (m.imageHolder, m.enabledVolumeSprite, m.disabledVolumeSprite, press) = (image, on, off, m.enableDisableMusic);
                break;
            case Mute.Ambience:
                var a = image.GameObject.AddComponent<UI_EnableDisableBFX>();
                (a.imageHolder, a.enabledBFXSprite, a.disabledBFXSprite, press) = (image, on, off, a.enableDisableBFX);
                break;
            default:
                var e = image.GameObject.AddComponent<UI_EnableDisableSFXAndBFX>();
                (e.imageHolder, e.enabledSFXSprite, e.disabledSFXSprite, press) = (image, on, off, e.enableDisableSFXAndBFX);
                break;
        }

        shell.Frames();
        Assert.Same(shownBefore ? on : off, image.Sprite);
        press();
        shell.Frames();
        // All three volumes are compared, so a button that also changes a volume it does not own
        // fails.
        Assert.Equal((mainAfter, sfxAfter, bfxAfter), (MUDConstants.main_volume, MUDConstants.absolute_sfx_volume, MUDConstants.absolute_bfx_volume));
        Assert.Equal(bfxAfter, PlayerPrefs.GetFloat("bfx_volume"));
        Assert.Same(shownAfter ? on : off, image.Sprite);
    }

    [Fact]
    public void The_options_menu_sliders_show_and_store_the_volumes_and_its_buttons_open_their_pages()
    {
        // The menu gets no reference to the password window made next; its button has to find that
        // window.
        var options = ShellWindows.OptionsMenu(shell.Root);
        var password = ShellWindows.PasswordChangeWindow(shell.Root);
        shell.Frames();
        options.ShowOptionsMenu();
        shell.Frames();
        var menu = options.OptionsMenu!;
        var main = menu.GetComponentInChildren<UI_MainVolumeSlider>()!.slider!;
        Assert.Equal(1f, main.Value);

        // No frame runs before the checks, so the slider's change handler must apply, store and
        // log the value at once.
        main.Value = 0.3f;
        Assert.Equal(0.3f, MUDConstants.main_volume);
        Assert.Equal(0.3f, PlayerPrefs.GetFloat("main_volume"));
        Assert.Contains("SETTING MAIN VOLUME TO: 0.3", shell.Log.Messages);

        // A change made elsewhere shows on the slider at the next frame, without storing anything again.
        settings.setAbsoluteBFXVolume(0.05f);
        shell.Frames();
        Assert.Equal(0.05f, menu.GetComponentInChildren<UI_BFXVolumeSlider>()!.slider!.Value);

        options.ChangePasswordButtonClicked();
        Assert.True(password.isWindowActive());
        Assert.True(password.oldPasswordInputField!.IsFocused);

        // The page name is joined to this base, and the host records the address in OpenedUrls.
        MUDConstants.web_base_url = "https://www.quelvarin.example";
        options.ReportBugButtonClicked();
        Assert.Equal(["https://www.quelvarin.example/bug.php"], shell.Host.OpenedUrls);
    }

    /// <summary>
    /// Only level 1 with no experience and no resets counts as new; each unmarked row changes just
    /// one of the three.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, true)]
    [InlineData(1, 5, 0, false)]
    [InlineData(2, 0, 0, false)]
    [InlineData(1, 0, 1, false)]
    public void A_brand_new_character_is_marked_for_the_help_guide_five_frames_later(int level, int experience, int resets, bool marked)
    {
        (MUDPlayerStats.level, MUDPlayerStats.experience, MUDPlayerStats.reset_count) = (level, experience, resets);
        var help = new GameObject("Help").AddComponent<UI_HelpGuideController>();
        help.HelpGuideWindow = UiKit.Fill(shell.Root, "Help Window").GameObject;
        help.HelpGuideWindow.SetActive(false);
        help.ShowHelpGuideToNewUsers();
        // Four frames are too early for the mark and six are enough. The window itself stays
        // closed even for a new character until ShowHelpGuide is called.
        shell.Frames(4);
        Assert.False(help.ShowedOnLogin);
        shell.Frames(2);
        Assert.Equal(marked, help.ShowedOnLogin);
        Assert.False(help.HelpGuideWindow.ActiveSelf);

        help.ShowHelpGuide();
        Assert.True(help.HelpGuideWindow.ActiveSelf);
    }
}
