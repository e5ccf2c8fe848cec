using System.Collections.Concurrent;
using Quelvarin.Engine;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Screens.Characters;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;
namespace Quelvarin.Game.Tests.World;

/// <summary>A character of the local server's world signed in from a headless client, with every line the server heard.</summary>
internal static class EndToEndSupport
{
    public const string Look = "body=0&face=1&hair=3&hair_color=black&beard=0&beard_color=black&skin_color=skin4&shirt_color=green&pants_color=navy&boots_color=leather&head_extra=0";

    /// <summary>Creates the account and a character (level 3 unless told, changed when asked) on a map, signs in and enters play; the caller waits for the world it needs.</summary>
    public static (ClientFixture Client, ConcurrentQueue<string> Heard) SignIn(GameServer server, string account, string character, string map, int level = 3, Func<Character, Character>? change = null)
    {
        var password = account + "-secret";
        server.Accounts.Add(account, AccountStore.ClientDigest(password));
        var look = server.Content.Looks.Parse(Look)!;
        Assert.Equal(CreateOutcome.Created, server.Characters.Create(account, character, 0, look, level, map, DateTime.UtcNow, out _));
        if (change != null)
        {
            server.Characters.Update(character, change);
        }

        var heard = new ConcurrentQueue<string>();
        server.CommandHook = (_, line) =>
        {
            heard.Enqueue(line);
            return false;
        };

        var client = ClientFixture.Create();
        GameSetup.Install(client.Host);
        client.ConnectTo(server, account, password);
        Assert.True(client.RunUntil(() => EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()?.GetCharacterSlots() > 0), string.Join('\n', client.Log.Messages));
        EngineObject.FindObjectOfType<Char_CharacterSelectionManager>()!.LogInWithSelectedCharacter();
        return (client, heard);
    }

    /// <summary>The client stands in the map's scene with its player reporting its place (what every end-to-end test waits for first).</summary>
    public static bool InWorld(ClientFixture client, string map) =>
        client.ActiveScene == map && Quelvarin.Game.Player.LocalPlayerController.Instance?.GetComponent<Quelvarin.Game.Player.PositionUpdater>()?.updatingPosition == true;

    /// <summary>Runs the client's frames (or just waits) until the other side has signalled.</summary>
    public static void Keep(ClientFixture? client, ManualResetEventSlim signal)
    {
        var deadline = DateTime.UtcNow.AddSeconds(60);
        while (!signal.IsSet)
        {
            Assert.True(DateTime.UtcNow < deadline, "the other client never got there");
            if (client == null)
            {
                signal.Wait(50);
            }
            else
            {
                client.RunUntil(() => signal.IsSet, maxFrames: 20);
            }
        }
    }
}
