using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Audio;

namespace Quelvarin.Bench;

/// <summary>
/// Making the content's clips from their recipes (what the first play of each costs), and a frame of
/// a host whose 21 sources keep taking new sounds, as the sound player does in a fight.
/// </summary>
[MemoryDiagnoser]
public class AudioBenchmarks
{
    private SoundRecipe[] recipes = null!;
    private SoundRecipe effect = null!;
    private SoundRecipe music = null!;
    private HeadlessHost host = null!;
    private AudioSource[] sources = null!;
    private AudioClip hit = null!;
    private int next;

    [GlobalSetup]
    public void Setup()
    {
        var root = ResourceIndex.LocateContentRoot() ?? throw new InvalidOperationException("no content folder");
        var library = AudioLibrary.Read(ResourceIndex.ForRoot(root));
        recipes = library.Book.Recipes.Where(r => r.AliasOf == null).ToArray();
        library.Book.TryGet("SFX/click", out effect);
        library.Book.TryGet("Music/lumenhold", out music);

        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1, ContentRoot = root });
        hit = AudioClips.Load("SFX/player_gothit")!;
        var player = new GameObject("sound player");
        sources = Enumerable.Range(0, 21).Select(_ => player.AddComponent<AudioSource>()).ToArray();
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public int SynthesiseEverything()
    {
        var samples = 0;
        foreach (var recipe in recipes)
        {
            samples += SoundSynth.Render(recipe).Samples;
        }

        return samples;
    }

    [Benchmark]
    public AudioClip SynthesiseClick() => SoundSynth.Render(effect);

    [Benchmark]
    public AudioClip SynthesiseTownMusic() => SoundSynth.Render(music);

    /// <summary>Three new sounds a frame on the next free sources, volumes refreshed on all of them.</summary>
    [Benchmark]
    public void FrameWithNewSounds()
    {
        for (var n = 0; n < 3; n++)
        {
            var source = sources[next];
            next = (next + 1) % 20;
            source.Clip = hit;
            source.Pitch = 1f;
            source.Play();
        }

        foreach (var source in sources)
        {
            source.Volume = 0.8f;
        }

        host.RunFrames(1);
    }
}
