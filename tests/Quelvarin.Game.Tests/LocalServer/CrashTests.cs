using System.Collections.Concurrent;
using System.Text.Json.Nodes;
using Microsoft.Data.Sqlite;
using Quelvarin.LocalServer;
using Xunit.Abstractions;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>
/// Acknowledged means stored: a server process killed (SIGKILL) at random moments while clients sign
/// up, create characters and walk keeps, after each restart, every account and character it had
/// answered for, in a database that opens cleanly.
/// </summary>
public sealed class CrashTests(ITestOutputHelper output) : IDisposable
{
    private const int Cycles = 5;
    private const int Workers = 4;

    private readonly string folder = Directory.CreateTempSubdirectory("quelvarin-crash-").FullName;

    private string Database => Path.Combine(folder, "server.db");

    /// <summary>The shipped settings with a cheap hash, room for every sign-up and positions stored often.</summary>
    private string SettingsFile()
    {
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(ContentFolder.Locate(), LocalServerSettings.FileName)))!;
        settings["password_hash_iterations"] = 1000;
        settings["sign_ups_per_address_per_hour"] = 100_000;
        settings["position_save_seconds"] = 0.05;
        settings.AsObject().Remove("tutorial_map"); // the characters start in the town

        var path = Path.Combine(folder, "settings.json");
        File.WriteAllText(path, settings.ToJsonString());
        return path;
    }

    [Fact]
    public void Every_acknowledged_account_and_character_survives_a_kill_at_any_moment()
    {
        var settings = SettingsFile();
        var accounts = new ConcurrentDictionary<string, ConcurrentBag<string>>(StringComparer.Ordinal);
        var random = new Random(20261230);
        var lost = new List<string>();
        for (var cycle = 0; cycle <= Cycles; cycle++)
        {
            using var server = ChildServer.Start("--port", "0", "--web-port", "0", "--data", Database, "--settings", settings);
            lost.AddRange(Missing(server.GamePort, accounts));
            if (cycle == Cycles)
            {
                break;
            }

            // Kill once a random number of answers has come back, while the workers are mid-way through others.
            var answers = new SemaphoreSlim(0);
            var target = random.Next(6, 30);
            using var stop = new CancellationTokenSource();
            var round = cycle;
            var workers = Enumerable.Range(0, Workers)
                .Select(w => new Thread(() => Play(server, $"c{round}w{w}", accounts, answers, stop.Token)) { IsBackground = true })
                .ToArray();
            foreach (var worker in workers)
            {
                worker.Start();
            }

            for (var i = 0; i < target; i++)
            {
                Assert.True(answers.Wait(TimeSpan.FromSeconds(20)), "the workers got no answers: " + server.Output);
            }

            server.Kill();
            stop.Cancel();
            Assert.All(workers, w => Assert.True(w.Join(TimeSpan.FromSeconds(20)), "a worker hung after the kill"));
            Assert.Equal("ok", IntegrityCheck());
        }

        output.WriteLine($"{Cycles} kills; acknowledged {accounts.Count} accounts and {accounts.Values.Sum(c => c.Count)} characters; lost {lost.Count}");
        Assert.Empty(lost);
        Assert.True(accounts.Count >= Cycles, "too few acknowledged accounts to show anything");
        Assert.True(accounts.Values.Sum(c => c.Count) >= Cycles, "too few acknowledged characters to show anything");
    }

    /// <summary>One client's round, over and over: sign up, sign in, create a character, play it and walk.</summary>
    private static void Play(ChildServer server, string prefix, ConcurrentDictionary<string, ConcurrentBag<string>> accounts, SemaphoreSlim answers, CancellationToken stop)
    {
        using var http = new HttpClient { BaseAddress = new Uri($"http://127.0.0.1:{server.WebPort}"), Timeout = TimeSpan.FromSeconds(10) };
        for (var n = 0; !stop.IsCancellationRequested; n++)
        {
            var name = $"{prefix}n{n}";
            try
            {
                var digest = AccountStore.ClientDigest("pw");
                var code = http.GetStringAsync($"/signup_api_19.php?username={name}&password={digest}&email={name}%2540b.io", stop).GetAwaiter().GetResult();
                Assert.Equal("000", code);
                accounts[name] = new ConcurrentBag<string>();
                answers.Release();

                using var client = ProtocolClient.SignIn(server.GamePort, name, "pw");
                var character = "P" + name;
                client.Send($"new_char:{character}|0|{Looks.Valid}");
                Assert.StartsWith($"char:1|{character}|", client.Next(), StringComparison.Ordinal);
                accounts[name].Add(character);
                answers.Release();
                Assert.Equal("char_ok:1|3", client.Next());
                client.Play(character);
                for (var step = 0; step < 5; step++)
                {
                    client.Send($"position:{60 + step}|{50 + step}|90");
                }

                client.UntilMarker();
            }
            catch (Exception e) when (e is HttpRequestException or IOException or System.Net.Sockets.SocketException or TaskCanceledException
                or OperationCanceledException or Xunit.Sdk.XunitException)
            {
                // The server was killed under this round; what it had answered stays counted.
                return;
            }
        }
    }

    /// <summary>The acknowledged accounts that do not sign in, and the acknowledged characters their account no longer lists.</summary>
    private static List<string> Missing(int port, ConcurrentDictionary<string, ConcurrentBag<string>> accounts)
    {
        var missing = new List<string>();
        foreach (var (account, characters) in accounts)
        {
            using var client = Connect(port, account);
            if (client == null)
            {
                missing.Add("account " + account);
                continue;
            }

            client.Send("chars");
            var listed = client.Until("char_ok:").Where(l => l.StartsWith("char:", StringComparison.Ordinal)).Select(l => l.Split('|')[1]).ToHashSet();
            missing.AddRange(characters.Where(c => !listed.Contains(c)).Select(c => "character " + c));
        }

        return missing;
    }

    private static ProtocolClient? Connect(int port, string account)
    {
        var client = ProtocolClient.Connect(port);
        client.Send($"login:{account}|{AccountStore.ClientDigest("pw")}|0|device");
        if (client.Take(2) is [_, "login:ok"])
        {
            return client;
        }

        client.Dispose();
        return null;
    }

    private string IntegrityCheck()
    {
        using var connection = new SqliteConnection($"Data Source={Database};Pooling=False");
        connection.Open();
        using var command = connection.CreateCommand();
        command.CommandText = "PRAGMA integrity_check";
        return (string)command.ExecuteScalar()!;
    }

    public void Dispose() => Directory.Delete(folder, recursive: true);
}
