using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Physics;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Bench;

/// <summary>
/// A headless frame of Lumenhold with the in-game interface and 30 simulated bystanders wandering the
/// town — walking, standing, visiting its NPCs — dressed, named and with their names over their heads
/// (none leaves: every bystander's first choices are walks and stands, and its leaving is put off).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class BystanderBenchmarks
{
    public const int Bystanders = 30;
    private const int FramesPerIteration = 600;

    private HeadlessHost host = null!;
    private FakePlayerController controller = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 3 }.WithGame());
        GameSetup.Install(host);
        EngineObject.DontDestroyOnLoad(GameControllers.Create());
        MUDPlayerStats.character_name = "aldric";
        MUDPlayerStats.level = 10;
        var op = host.Scenes.LoadAsync("lumenhold");
        host.RunUntil(() => op.IsDone, 10);
        if (!op.Succeeded)
        {
            throw new InvalidOperationException(op.Error);
        }

        host.RunFrames(5);
        controller = EngineObject.FindObjectOfType<FakePlayerController>()!;
        controller.Random = new Random(11);
        for (var tries = 0; tries < 2000 && controller.SpawnedPlayers < Bystanders; tries++)
        {
            controller.SetFakePlayerInNewPosition();
        }

        if (controller.SpawnedPlayers < Bystanders)
        {
            throw new InvalidOperationException("only " + controller.SpawnedPlayers + " bystanders could be placed");
        }

        var camera = Camera.Main!;
        camera.Transform.Position = new Vector3(64f, 110f, -10f);
        camera.Transform.LookAt(new Vector3(64f, 0f, 64f));
        WalkTheGround();
        DrawEveryLetterOfTheNames();

        // The camera sees the whole town, so what is drawn changes little; long enough that every bystander has
        // walked, stood and visited, and every list and text has grown to its size.
        Run(3600);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1, 1)]
    public void Town_frame_with_30_bystanders_wandering()
    {
        Run(FramesPerIteration);

        // Counted into a kept list: the check itself allocates nothing.
        EngineObject.FindObjectsOfType(present);
        var count = present.Count;
        present.Clear();
        if (count < Bystanders)
        {
            throw new InvalidOperationException("a bystander left");
        }
    }

    private readonly List<FakePlayerBrain> present = new(Bystanders * 2);

    private void Run(int frames)
    {
        for (var i = 0; i < frames; i++)
        {
            foreach (var brain in Brains())
            {
                brain.minActionsUntilLeaveMap = int.MaxValue;
            }

            host.RunFrames(1, 1.0 / 60.0);
        }
    }

    private readonly List<FakePlayerBrain> brains = new();

    private List<FakePlayerBrain> Brains()
    {
        if (brains.Count == 0)
        {
            brains.AddRange(EngineObject.FindObjectsOfType<FakePlayerBrain>());
        }

        return brains;
    }

    /// <summary>
    /// The font atlas draws a glyph the first time a letter is shown at a size: one overhead text with
    /// every letter and digit a generated name or level can hold, shown for a frame, so that a name
    /// seen first during the measured frames finds its glyphs drawn (a cache that fills once).
    /// </summary>
    private void DrawEveryLetterOfTheNames()
    {
        var holder = WorldUITextHolder.Find() ?? throw new InvalidOperationException("no world text holder");
        var label = new OverheadLabel();
        label.Make(holder, "Every Letter", UI_Other_Player_Overhead_Name.TextScale);
        const string Letters = "abcdefghijklmnopqrstuvwxyz_0123456789";
        label.SetContent(UI_Other_Player_Overhead_Name.GetPlayerOverheadText(Letters, 0, -1) + "\n<size=50>" + Letters.ToUpperInvariant() + "</size>"
            + UI_Other_Player_Overhead_Name.GetPlayerOverheadText(Letters, 1_000_000, -1), Color.White);
        label.SetShown(true);
        host.RunFrames(2);
        label.Drop();
        host.RunFrames(1);
    }

    /// <summary>The physics grid's cells are made the first time anything enters them: a small body sweeps the town once first.</summary>
    private void WalkTheGround()
    {
        var probe = new GameObject("Ground Walker");
        probe.AddComponent<SphereCollider>().Radius = 0.5f;
        for (var z = -8f; z <= 136f; z += PhysicsWorld.CellSize * 0.5f)
        {
            for (var x = -8f; x <= 136f; x += PhysicsWorld.CellSize * 0.5f)
            {
                probe.Transform.Position = new Vector3(x, 0f, z);
                PhysicsQueries.SyncTransforms();
            }
        }

        EngineObject.Destroy(probe);
        host.RunFrames(1);
    }
}
