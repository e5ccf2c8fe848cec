using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Navigation;
using Quelvarin.Engine.Rendering;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Hud;
namespace Quelvarin.Bench;

/// <summary>
/// A headless frame of the town with the head-up display and ten other players walking relayed
/// paths, their names shown and two of them talking; and entering the town, from the scene load to
/// the map being ready (ground, colliders, navigation mesh, the local player).
/// </summary>
[MemoryDiagnoser]
public class WorldFrameBenchmarks
{
    private const int FramesPerIteration = 600;

    private readonly List<(OtherPlayerController Player, Vector3[] Path)> walkers = new();
    private HeadlessHost host = null!;

    [GlobalSetup]
    public void Setup()
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        GameSetup.Install(host);
        EngineObject.DontDestroyOnLoad(GameControllers.Create());
        MUDPlayerStats.character_name = "aldric";
        var op = host.Scenes.LoadAsync("lumenhold");
        host.RunUntil(() => op.IsDone, 10);
        host.RunFrames(2);
        var player = LocalPlayerController.Instance!;
        var camera = Camera.Main!;
        camera.Transform.Position = player.Transform.Position + new Vector3(0f, 6f, -10f);
        camera.Transform.LookAt(player.Transform.Position + new Vector3(0f, 1f, 4f));

        var others = OtherPlayersManager.Instance!;
        var path = new NavMeshPath();
        for (var i = 0; i < 10; i++)
        {
            var start = new Vector3(56f + (i * 1.6f), 3f, 52f);
            var end = new Vector3(56f + (i * 1.6f), 3f, 66f);
            NavMesh.CalculatePath(start, end, NavMesh.AllAreas, path);
            var corners = path.Corners.ToArray();
            others.AddPlayer("walker" + i, corners[0].X, 0f, corners[0].Z);
            var avatar = others.GetPlayerByName("walker" + i);
            avatar.SetSpeed(1f);
            avatar.SetPlayerLevel(10 + i);
            walkers.Add((avatar, corners));
        }

        walkers[0].Player.ShowMessage("Anyone for Sunmeadow?", false);
        walkers[1].Player.ShowMessage("Selling wolf pelts!", true);

        // One whole walk first, so every buffer the frame fills has reached its size.
        Restart();
        host.RunFrames(900);
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    /// <summary>
    /// Every walker starts its path again (about 14 s of walking, more than an iteration's frames).
    /// A talking walker that comes into the camera's view gets its chat text made anew, which is what
    /// the walking frame allocates; standing, nothing is.
    /// </summary>
    [IterationSetup(Target = nameof(Town_frame_with_ten_players_walking))]
    public void Restart()
    {
        foreach (var (player, path) in walkers)
        {
            player.ForcePosition(path[0], 0f);
            player.MoveAlongPath(path);
            player.GetComponent<OverheadChatManager>()!.messageTimeout = 1000f;
        }

        host.RunFrames(2);
    }

    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1, 1)]
    public void Town_frame_with_ten_players_walking()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            host.RunFrames(1);
        }
    }

    /// <summary>The same town with nobody walking (the walkers stand where the last walk left them).</summary>
    [Benchmark(OperationsPerInvoke = FramesPerIteration)]
    [InvocationCount(1, 1)]
    public void Town_frame_with_ten_players_standing()
    {
        for (var i = 0; i < FramesPerIteration; i++)
        {
            host.RunFrames(1);
        }
    }
}
