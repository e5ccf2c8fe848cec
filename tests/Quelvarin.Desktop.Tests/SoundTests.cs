/*
 * Checks the raylib audio backend at two levels. Two tests call its sample conversion and wave
 * building directly; the second compares the WAV that raylib writes with that same conversion, so
 * the exact numbers in the first anchor both. The other two start the game with "--sound-check"
 * through SoundCheck, each with its own ALSA configuration, and read the outcome from the log
 * lines once the process has exited.
 */
using Quelvarin.Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Quelvarin.Desktop.Tests;

public sealed class SoundTests
{
    [Fact]
    public void Samples_become_rounded_clipped_16_bit_pcm()
    {
        float[] samples = { 0f, 1f, -1f, 0.5f, -0.25f, 2f, -7f, float.NaN, 1e-6f, float.PositiveInfinity };
        var pcm = new short[samples.Length];
        RaylibAudioBackend.ToPcm16(samples, pcm);
        // Scaling is by 32767 with rounding: 0.5 gives 16383.5 and becomes 16384, -0.25 gives
        // -8191.75 and becomes -8192. Values beyond 1 or -1, infinity included, clip to 32767 or
        // -32767, and NaN becomes silence.
        Assert.Equal(new short[] { 0, 32767, -32767, 16384, -8192, 32767, -32767, 0, 0, 32767 }, pcm);
        // A target shorter than the samples, three places for ten here, must throw.
        Assert.Throws<ArgumentException>(() => RaylibAudioBackend.ToPcm16(samples, new short[3]));
    }

    [Fact]
    public unsafe void A_clip_becomes_a_raylib_wave_that_raylib_writes_as_the_same_wav()
    {
        var samples = new float[800 * 2];
        for (var i = 0; i < samples.Length; i++)
        {
            // Interleaved stereo: even indexes are the left channel and odd ones the right, with
            // opposite sign, so swapped or merged channels would show in the comparison. The peak
            // of 0.5 keeps clipping out of it.
            samples[i] = MathF.Sin(i * 0.05f) * (i % 2 == 0 ? 0.5f : -0.5f);
        }

        var clip = AudioClip.Create("SFX/test", samples, 2, 8000);
        var wave = RaylibAudioBackend.BuildWave(clip);
        var path = Path.Combine(Path.GetTempPath(), $"qv-wave-{Guid.NewGuid():N}.wav");
        try
        {
            // SampleCount counts frames, not single values: 1600 floats over 2 channels make 800.
            Assert.Equal((800u, 8000u, 16u, 2u), (wave.SampleCount, wave.SampleRate, wave.SampleSize, wave.Channels));
            Assert.True(RL.IsWaveValid(wave));
            Assert.True(RL.ExportWave(wave, path));

            var bytes = File.ReadAllBytes(path);
            Assert.Equal("RIFF", System.Text.Encoding.ASCII.GetString(bytes, 0, 4));
            Assert.Equal("WAVE", System.Text.Encoding.ASCII.GetString(bytes, 8, 4));
            var data = IndexOf(bytes, "data"u8.ToArray());
            // The four-byte tag is followed by the chunk's size in bytes, here 1600 samples of 2
            // bytes = 3200, so the samples start 8 bytes past the tag.
            Assert.Equal(samples.Length * 2, BitConverter.ToInt32(bytes, data + 4));
            var expected = new short[samples.Length];
            RaylibAudioBackend.ToPcm16(samples, expected);
            for (var i = 0; i < samples.Length; i++)
            {
                Assert.Equal(expected[i], BitConverter.ToInt16(bytes, data + 8 + (i * 2)));
            }
        }
        finally
        {
            RaylibAudioBackend.FreeWave(wave);
            File.Delete(path);
        }
    }

    [Fact]
    public void The_sound_check_plays_through_raylib_on_a_sound_device()
    {
        // ALSA's null device: a real sound device that plays into nothing.
        var lines = SoundCheck("pcm.!default {\n  type null\n}\n", out var failures);
        Assert.Contains(lines, l => l.Contains("Sound plays through the raylib backend.", StringComparison.Ordinal));
        var report = Assert.Single(lines, l => l.Contains("Sound check finished on the raylib backend", StringComparison.Ordinal));
        Assert.Contains("2 streams (1 from sounds)", report, StringComparison.Ordinal);
        Assert.Empty(failures);
        Assert.DoesNotContain(lines, l => l.StartsWith("[WARNING] [raylib] STREAM", StringComparison.Ordinal) || l.StartsWith("[ERROR]", StringComparison.Ordinal));
    }

    [Fact]
    public void Without_a_sound_device_the_sound_check_runs_on_the_null_backend()
    {
        var lines = SoundCheck("# no devices\n", out _);
        Assert.Contains(lines, l => l.Contains("No sound device: sound is off (null audio backend).", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.Contains("Sound check finished on the null backend", StringComparison.Ordinal));
    }

    /// <summary>Runs "--sound-check" with the given ALSA configuration as the only sound system.</summary>
    private static IReadOnlyList<string> SoundCheck(string alsaConfig, out List<string> failures)
    {
        Assert.True(GameProcess.HasDisplay, "window tests need a display; ./test runs them under xvfb-run");
        var config = Path.Combine(Path.GetTempPath(), $"qv-alsa-{Guid.NewGuid():N}.conf");
        File.WriteAllText(config, alsaConfig);
        try
        {
            // ALSA is pointed at the file written above and PulseAudio at a socket that does not
            // exist, so the machine's own sound set-up does not decide the result.
            var environment = new Dictionary<string, string> { ["ALSA_CONFIG_PATH"] = config, ["PULSE_SERVER"] = "unix:/nonexistent" };
            using var game = GameProcess.Start(environment, "--windowed", "640x360", "--sound-check");
            var code = game.WaitForExit(TimeSpan.FromSeconds(90));
            // A missing device must not change the exit code: both configurations have to end with
            // 0.
            Assert.True(code == 0, $"exit code {code}\n{string.Join('\n', game.Lines)}");
            failures = game.FailureLines().ToList();
            return game.Lines;
        }
        finally
        {
            File.Delete(config);
        }
    }

    private static int IndexOf(byte[] haystack, byte[] needle)
    {
        for (var i = 0; i + needle.Length <= haystack.Length; i++)
        {
            if (haystack.AsSpan(i, needle.Length).SequenceEqual(needle))
            {
                return i;
            }
        }

        return -1;
    }
}
