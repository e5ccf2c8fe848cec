/*
 * Checks how SFXPlayer spreads effects over its pool of audio sources and how a solo sound holds
 * back the other players. The constructor builds settings, music, ambience, the player and its
 * jukebox, then runs one frame so they are started before a test begins. Tests request sounds by
 * id on the player or through the jukebox, and read the public pool and flags. Volumes are changed
 * directly in the static MUDConstants, which the player applies frame by frame.
 */
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Settings;
using Quelvarin.Game.Ui.Sound;
namespace Quelvarin.Game.Tests.Ui;

public sealed class SoundPlayerTests : IDisposable
{
    private readonly HeadlessHost host = new(HeadlessHost.TestOptions().WithGame());
    private readonly SFXPlayer player;
    private readonly Audio_SFXJukeBox jukebox;
    private readonly Audio_OSTPlayer music;
    private readonly Audio_BFXPlayer ambience;

    public SoundPlayerTests()
    {
        new GameObject("settings").AddComponent<PlayerSettings>();
        music = new GameObject("music").AddComponent<Audio_OSTPlayer>();
        ambience = new GameObject("ambience").AddComponent<Audio_BFXPlayer>();
        var sound = new GameObject("sound");
        player = sound.AddComponent<SFXPlayer>();
        jukebox = sound.AddComponent<Audio_SFXJukeBox>();
        host.RunFrames(1);
    }

    public void Dispose() => host.Dispose();

    private int Playing() => player.audioSources.Count(s => s.IsPlaying);

    [Fact]
    public void Twenty_one_requests_in_a_frame_fill_the_pool_in_order_and_drop_the_last()
    {
        // No frame runs in the loop, so no source becomes free: the pool's 20 sources take the
        // first 20 requests, and the index wraps from 19 to 0.
        for (var i = 0; i < 21; i++)
        {
            player.Play("click");
        }

        Assert.Equal(20, Playing());
        Assert.Equal(0, player.lastUsedAudioSource);
        Assert.All(player.audioSources, s => Assert.Equal("SFX/click", s.Clip!.Name));
    }

    [Fact]
    public void The_same_sound_twice_plays_on_two_sources_and_the_search_starts_where_it_ended()
    {
        jukebox.PlayClickButton();
        jukebox.PlayClickButton();
        Assert.True(player.audioSources[0].IsPlaying);
        Assert.True(player.audioSources[1].IsPlaying);
        // Holds the index to try next, not the one last used: after sources 0 and 1 it is 2.
        Assert.Equal(2, player.lastUsedAudioSource);
    }

    [Fact]
    public void A_missing_clip_plays_nothing_and_is_not_remembered()
    {
        // Play and PlayAlone both have to give up quietly, and a failed solo must not leave
        // isPlayingAloneClip set, which would hold the music.
        player.Play("no_such_sound");
        player.PlayAlone("no_such_sound");
        Assert.Equal(0, Playing());
        Assert.False(player.isPlayingAloneClip);
        Assert.False(player.cacheDict.ContainsKey("no_such_sound"));
        jukebox.PlaySpawnSFX(string.Empty);
        Assert.Equal(0, Playing());
    }

    [Fact]
    public void A_solo_sound_holds_music_ambience_and_footsteps_for_its_length()
    {
        music.ForcePlay(AudioClips.Load("Music/lumenhold")!);
        ambience.ForcePlay(AudioClips.Load("Ambience/town")!);
        host.RunFrames(2);
        var length = AudioClips.Load("SFX/player_level_up")!.Length;

        jukebox.PlayLevelUp();
        Assert.True(player.isPlayingAloneClip);
        Assert.True(music.hasBeenPaused);
        Assert.True(ambience.muted);
        Assert.True(player.footstepsAudioSource.Mute);

        // A second solo sound meanwhile is dropped, not queued.
        jukebox.PlayFanfare();
        // Runs just past the end of the first solo sound; a queued fanfare would be playing by
        // then and fail the last check.
        host.RunFor(length + 0.2);
        Assert.False(player.isPlayingAloneClip);
        Assert.False(music.hasBeenPaused);
        Assert.True(music.GetAudioSource().IsPlaying);
        Assert.False(ambience.muted);
        Assert.False(player.footstepsAudioSource.Mute);
        Assert.DoesNotContain(player.audioSources, s => s.IsPlaying && s.Clip?.Name == "SFX/fanfare");
    }

    [Fact]
    public void With_effects_silent_a_solo_sound_plays_nothing_and_the_music_goes_on()
    {
        // Neither volume is zero, but their product is 0.01, and the effects must count as silent.
        // Pausing the music for a sound nobody hears would only leave a gap.
        MUDConstants.absolute_sfx_volume = 0.02f;
        MUDConstants.main_volume = 0.5f;
        music.ForcePlay(AudioClips.Load("Music/lumenhold")!);
        jukebox.PlayLevelUp();
        Assert.Equal(0, Playing());
        Assert.False(music.hasBeenPaused);
    }

    [Fact]
    public void Every_frame_sets_the_effects_volume_and_a_play_volume_lasts_for_its_sound()
    {
        jukebox.PlayGetExperience();
        jukebox.PlayClickButton();
        MUDConstants.absolute_sfx_volume = 0.5f;
        host.RunFrames(1);
        // The experience sound took source 0 with its own play volume of 0.2, so 0.2 * 0.5 = 0.1;
        // the click on source 1 plays at the full 0.5.
        Assert.Equal(0.1f, player.audioSources[0].Volume, 4);
        Assert.Equal(0.5f, player.audioSources[1].Volume, 4);
        Assert.InRange(player.audioSources[0].Pitch, 0.8f, 1.3f);
        Assert.Equal(1f, player.audioSources[1].Pitch);
    }

    [Fact]
    public void A_second_player_removes_itself()
    {
        var second = new GameObject("again").AddComponent<SFXPlayer>();
        Assert.Same(player, SFXPlayer.Instance);
        // Holds without a frame in between, so the duplicate is destroyed while it is being added
        // and the first player stays the Instance.
        Assert.True(second.IsDestroyed);
    }
}
