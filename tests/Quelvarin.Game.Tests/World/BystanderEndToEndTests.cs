/*
 * Runs a real client against a local test server and checks that the town's walking and standing
 * bystanders exist on the client alone. The client signs in and enters the town, the walkers'
 * starting positions are recorded, and frames run until one has moved. The names of all bystanders
 * are then searched for in the lines the server heard.
 */
using Quelvarin.Engine;
using Quelvarin.Game.Player;
using Quelvarin.Game.Population;
using Quelvarin.Game.Tests.Net;
namespace Quelvarin.Game.Tests.World;

/// <summary>A headless client in Lumenhold against the local server: bystanders wander the town, and nothing about them reaches the server.</summary>
public sealed class BystanderEndToEndTests
{
    [Fact]
    public void Bystanders_wander_the_town_and_nothing_of_them_is_sent()
    {
        using var server = TestServers.Start();
        var (client, heard) = EndToEndSupport.SignIn(server, "walker", "Walker", "lumenhold");
        using var _ = client;
        Assert.True(client.RunUntil(() => EndToEndSupport.InWorld(client, "lumenhold")), string.Join('\n', client.Log.Messages));
        var controller = EngineObject.FindObjectOfType<FakePlayerController>()!;
        Assert.InRange(controller.SpawnedPlayers, 2, 3);
        var starts = EngineObject.FindObjectsOfType<FakePlayerBrain>().ToDictionary(b => b, b => b.Transform.Position);
        Assert.True(
            client.RunUntil(() => starts.Keys.Any(b => !b.IsDestroyed && Vector3.Distance(starts[b], b.Transform.Position) > 5f), maxFrames: 60 * 30),
            "no bystander walked in 30 s");
        // The town's fixed figures stand on their places, and its two animals are about.
        var places = EngineObject.FindObjectsOfType<Quelvarin.Game.World.Maps.Map_FigureMarker>(true).Select(m => m.Transform.Position).ToList();
        var figures = EngineObject.FindObjectsOfType<FakeBystander>().ToList();
        Assert.Equal(4, places.Count);
        Assert.Equal(places, figures.Select(f => f.Transform.Position));
        Assert.Equal(2, EngineObject.FindObjectsOfType<DecorativeMob>().Count);
        var names = EngineObject.FindObjectsOfType<OtherPlayerInfo>().Where(i => i.GetComponent<FakePlayerBrain>() != null || i.GetComponent<FakeBystander>() != null).Select(i => i.username).ToList();
        Assert.Equal(starts.Count + 4, names.Count);
        // The next check looks for names as parts of lines, where a very short name could match
        // unrelated text by chance.
        Assert.All(names, n => Assert.True(n.Length >= 4));
        Assert.DoesNotContain(heard, line => names.Any(n => line.Contains(n, StringComparison.OrdinalIgnoreCase)));
    }
}
