/*
 * Setup builds the scene once and keeps its host, so each measured call advances the same objects
 * by one more frame, running their Update and resuming their routines.
 */
using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;

namespace Quelvarin.Bench;

/// <summary>One headless frame of a scene of 1,000 objects, each with an updating component and a routine.</summary>
[MemoryDiagnoser]
public class FrameBenchmarks
{
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 });
        for (var i = 0; i < 1000; i++)
        {
            var go = new GameObject("obj" + i);
            go.AddComponent<Spinner>().Begin();
        }

        // Run before measuring, so the objects' first frames stay out of the result.
        host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark]
    public void Frame() => host.RunFrames(1);

    public sealed class Spinner : Behaviour
    {
        private float angle;
        private int ticks;

        public void Begin() => StartCoroutine(Tick());

        protected override void Update()
        {
            // Scaled by frame time: a 0.02 s frame adds 1.8.
            angle += Time.DeltaTime * 90f;
            Transform.LocalRotation = Rotations.Euler(0, angle, 0);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                ticks++;
                // Hands control back on each pass; without it this endless loop would never
                // return.
                yield return null;
            }
        }
    }
}
