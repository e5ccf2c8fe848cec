namespace Quelvarin.Engine.Audio;

/// <summary>
/// What actually makes sound. The engine owns every piece of audio state (what plays, where it is in
/// its clip, when it ends) and drives it from the host's frame time; a backend only renders it. So a
/// host with the null backend answers exactly as a host with a sound device does.
/// All calls come on the host's thread, from the frame's audio step.
/// </summary>
public interface IAudioBackend : IDisposable
{
    /// <summary>A short name for the log ("null", "raylib").</summary>
    string Name { get; }

    /// <summary>A voice begins, at <see cref="AudioVoice.Position"/> of its clip, with its current settings.</summary>
    void Start(AudioVoice voice);

    /// <summary>Once a frame for every started voice: follow its volume, pitch, pause, loop, filter and seeks.</summary>
    void Update(AudioVoice voice);

    /// <summary>The voice is over (its clip ended, or its source stopped); the backend forgets it.</summary>
    void Stop(AudioVoice voice);

    /// <summary>After the frame's voices: the listener's volume, and any per-frame work (refilling streams).</summary>
    void EndFrame(float masterVolume);
}

/// <summary>The backend of hosts without a sound device: it keeps nothing and plays nothing.</summary>
public sealed class NullAudioBackend : IAudioBackend
{
    public static NullAudioBackend Instance { get; } = new();

    public string Name => "null";

    public void Start(AudioVoice voice)
    {
    }

    public void Update(AudioVoice voice)
    {
    }

    public void Stop(AudioVoice voice)
    {
    }

    public void EndFrame(float masterVolume)
    {
    }

    public void Dispose()
    {
    }
}
