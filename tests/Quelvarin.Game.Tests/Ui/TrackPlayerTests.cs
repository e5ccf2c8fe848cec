/*
 * Exercises the music and ambience players, the trigger area that picks a track, and the music and
 * sound toggles inside a headless engine host. xUnit makes a new instance for each test, so the
 * host, the settings object, the music player and three two-second clips are built afresh. A test
 * sends a request, advances simulated time through the host, then reads the state, current clip
 * and audio source. Fades, loop gaps and trigger contacts progress as the host runs frames, so the
 * order of request, run and assertion matters.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Ui;

public sealed class TrackPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly Audio_OSTPlayer music;
    private readonly AudioClip a = Tone("a", 2f);
    private readonly AudioClip b = Tone("b", 2f);
    private readonly AudioClip c = Tone("c", 2f);

    public TrackPlayerTests()
    {
        new GameObject("settings").AddComponent<PlayerSettings>();
        music = new GameObject("music").AddComponent<Audio_OSTPlayer>();
    }

    public void Dispose() => host.Dispose();

    private static AudioClip Tone(string name, float seconds)
    {
        // At 8000 samples a second a clip of 2 seconds holds 16000 samples. The timing tests below
        // depend on that real length.
        var samples = new float[(int)(seconds * 8000)];
        for (var i = 0; i < samples.Length; i++)
        {
            samples[i] = MathF.Sin(i * 0.1f) * 0.5f;
        }

        return AudioClip.Create(name, samples, 1, 8000);
    }

    [Fact]
    public void A_crossfade_fades_out_switches_and_fades_in_to_the_settings_volume()
    {
        music.ForcePlay(a);
        host.RunFrames(2);
        music.Play(b);
        Assert.Equal(Audio_TrackPlayer.State.FadingOut, music.state);
        // A request for the clip already playing restarts nothing; the later of two during a fade-out wins.
        music.Play(c);
        // Two seconds must cover the rest of the fade-out, the switch and the whole fade-in,
        // because the volume is then compared with its final value.
        host.RunFor(2.0);
        Assert.Same(c, music.currentClip);
        Assert.Equal(Audio_TrackPlayer.State.Playing, music.state);
        Assert.Equal(music.GetSettingsVolume(), music.GetAudioSource().Volume, 4);
        music.Play(c);
        Assert.Equal(Audio_TrackPlayer.State.Playing, music.state);
    }

    [Fact]
    public void A_clip_asked_for_during_a_fade_in_replaces_it_at_once()
    {
        music.ForcePlay(a);
        host.RunFrames(2);
        music.Play(b);
        // Stops on the first frame of the fade-in, since a fixed run time could overshoot the
        // short state. The limit of 300 frames turns a fade that never arrives into a failure.
        Assert.True(host.RunUntil(() => music.state == Audio_TrackPlayer.State.FadingIn, 300));
        music.Play(c);
        Assert.Same(c, music.currentClip);
        Assert.Equal(Audio_TrackPlayer.State.FadingIn, music.state);
    }

    [Fact]
    public void A_muted_crossfade_ends_silent()
    {
        music.Mute();
        music.Play(a);
        host.RunFor(3);
        Assert.Same(a, music.currentClip);
        Assert.Equal(0f, music.GetAudioSource().Volume);
        music.UnMute();
        // The source's volume is read after a frame has run. The check asks for any sound at all,
        // not yet for the full settings volume.
        host.RunFrames(1);
        Assert.True(music.GetAudioSource().Volume > 0f);
    }

    [Fact]
    public void Music_waits_fifteen_seconds_between_loops_ambience_none_and_a_paused_player_never_restarts()
    {
        var ambience = new GameObject("ambience").AddComponent<Audio_BFXPlayer>();
        music.ForcePlay(a);
        ambience.ForcePlay(b);
        // At 2.2 s both clips have passed their 2 s end, so the music is in its gap while the
        // ambience is already in its second round.
        host.RunFor(2.2);
        Assert.False(music.GetAudioSource().IsPlaying);
        Assert.True(ambience.GetAudioSource().IsPlaying, "the ambience replays with no gap");
        // The total is now 17.7 s. The music ended at 2 s and is due again at 17 s, and that
        // second round lasts until 19 s, so the check falls inside it.
        host.RunFor(15.5);
        Assert.True(music.GetAudioSource().IsPlaying, "the music replays after 15 s of silence");

        var owner = new object();
        music.Pause(owner);
        // One loop with its gap takes 17 s, so 40 s would include at least two restarts if the
        // pause did not hold them back.
        host.RunFor(40);
        Assert.False(music.GetAudioSource().IsPlaying);
        music.Play(c);
        host.RunFor(3);
        Assert.False(music.GetAudioSource().IsPlaying, "a paused player is not started by a request");

        // Another owner's resume does not undo this owner's pause.
        music.Pause();
        music.Unpause();
        Assert.True(music.hasBeenPaused);
        music.Unpause(owner);
        Assert.False(music.hasBeenPaused);
        host.RunFrames(1);
        Assert.True(music.GetAudioSource().IsPlaying);
    }

    [Fact]
    public void Entering_a_track_area_plays_its_clip_once_and_leaving_changes_nothing()
    {
        var playerObject = new GameObject("player");
        playerObject.AddComponent<LocalPlayerController>();
        var areaObject = new GameObject("area");
        var box = areaObject.AddComponent<BoxCollider>();
        box.Size = new Vector3(10, 10, 10);
        box.IsTrigger = true;
        var area = areaObject.AddComponent<Audio_TrackArea>();
        area.track = a;
        // The box reaches 5 units from the origin along each axis. The player is moved to x = 50
        // before the first frame, so it is never inside while the objects start up.
        playerObject.Transform.Position = new Vector3(50, 0, 0);
        host.RunFrames(2);
        Assert.Null(music.currentClip);

        playerObject.Transform.Position = Vector3.Zero;
        host.RunFor(2.5);
        Assert.Same(a, music.currentClip);
        playerObject.Transform.Position = new Vector3(50, 0, 0);
        host.RunFrames(5);
        Assert.Same(a, music.currentClip);
    }

    /// <summary>
    /// The last row shows that a volume of 0.005 counts as silent: the toggle raises it to 0.5
    /// instead of dropping it to 0.
    /// </summary>
    [Theory]
    [InlineData(0.3f, 1f, 0f)]
    [InlineData(0f, 1f, 0.5f)]
    [InlineData(0.005f, 1f, 0.5f)]
    public void The_music_toggle_switches_between_silent_and_half(float before, float main, float after)
    {
        MUDConstants.absolute_music_volume = before;
        MUDConstants.main_volume = main;
        var toggle = new GameObject("toggle").AddComponent<EnableDisableMusic>();
        host.RunFrames(1);
        toggle.enableDisableMusic();
        Assert.Equal(after, MUDConstants.absolute_music_volume);
    }

    [Fact]
    public void With_the_main_volume_at_zero_the_toggles_show_disabled()
    {
        var on = new Sprite(new Engine.Rendering.Texture2D(1, 1), new Rect(0, 0, 1, 1));
        var off = new Sprite(new Engine.Rendering.Texture2D(1, 1), new Rect(0, 0, 1, 1));
        var go = new GameObject("toggle");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var toggle = go.AddComponent<EnableDisableSFX>();
        toggle.imageHolder = image;
        toggle.enabledSFXSprite = on;
        toggle.disabledSFXSprite = off;
        host.RunFrames(1);
        Assert.Same(on, image.Sprite);
        // The sound toggle itself is not pressed. The picture changes because the component looks
        // at the main volume again during the next frame.
        MUDConstants.main_volume = 0f;
        host.RunFrames(1);
        Assert.Same(off, image.Sprite);
    }
}
