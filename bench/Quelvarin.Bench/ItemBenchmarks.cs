using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Quelvarin.Engine;
using Quelvarin.Engine.Ui;
using Quelvarin.Game.Boot;
using Quelvarin.Game.Items;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui.Shell;
using Quelvarin.LocalServer;
using Quelvarin.Wire;

namespace Quelvarin.Bench;

/// <summary>
/// The item window with 200 items in the bag, headless: opening and closing it, a frame with it open
/// and nothing changing, a frame with the pointer moving over its cells, and a frame that scrolls its
/// grid (the steady frames should allocate nothing).
/// </summary>
[MemoryDiagnoser]
public class InventoryWindowBenchmarks : InterfaceFrameBenchmarks
{
    public const int Items = 200;

    private ItemWindows windows = null!;
    private ScrollRect scroll = null!;
    private int step;

    protected override int SweepWidth => 1000;

    [GlobalSetup]
    public void Setup()
    {
        var host = Start(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        MUDPlayerStats.character_name = "Kiras";
        var canvas = UiShell.MainCanvas();
        var general = UiShell.HeadUpDisplay(canvas.Transform, out var hud);
        var toggles = UiShell.Windows(canvas.Transform, out var container);
        windows = ItemWindows.Create(canvas.Transform, container, toggles, hud, general, null);
        host.RunFrames(2);
        var commands = windows.Commands;
        var kinds = new[] { "bronze_sword", "steel_helmet", "sunstone_platebody", "slime_gel", "wolf_pelt" };
        foreach (var kind in kinds)
        {
            commands.OnItemData([kind, kind, "A " + kind + ".", kind == "slime_gel" || kind == "wolf_pelt" ? "unequippable" : "weapon", "10", "3", "", "1", "0", "False", "False", "-1", ""]);
        }

        commands.OnMaxInventory(["500"]);
        for (var i = 0; i < Items; i++)
        {
            var id = "i" + i.ToString(CultureInfo.InvariantCulture);
            commands.OnAddItem([id, kinds[i % 3], "Item " + id, (i % 4).ToString(CultureInfo.InvariantCulture), "10", "0", "0"]);
        }

        commands.OnEndInitialInventory([]);
        windows.OpenInventory();
        host.Input.SetMousePosition(new Vector2(800, 300));
        host.RunFrames(30);
        scroll = windows.inventoryList!.GetComponentInChildren<ScrollRect>(true)!;
        host.RunFrames(30);
    }

    /// <summary>The bag opened and closed again, a frame each.</summary>
    [Benchmark]
    public void OpenAndClose()
    {
        windows.CloseWindow();
        Host.RunFrames(1);
        windows.OpenInventory();
        Host.RunFrames(1);
    }

    /// <summary>One frame scrolling the grid to another place.</summary>
    [Benchmark]
    public void FrameScrolling()
    {
        step = (step + 1) % 20;
        scroll.VerticalNormalizedPosition = step / 19f;
        Host.RunFrames(1);
    }
}

/// <summary>
/// The local server handling 10,000 item requests of one player in play (in memory, no database): wearing
/// and taking off, locking and unlocking, swapping two items, depositing and withdrawing by the banker,
/// each decided on the stored character and answered.
/// </summary>
[MemoryDiagnoser]
public class ServerItemBenchmarks
{
    public const int Requests = 10_000;

    private GameServer server = null!;
    private InMemoryEnd client = null!;
    private byte[] burst = [];
    private readonly byte[] drain = new byte[1 << 16];

    [GlobalSetup]
    public void Setup()
    {
        var settings = LocalServerSettings.Load(ContentFolder.Locate()) with { PasswordHashIterations = 1000 };
        server = new GameServer(settings, ServerContent.Located().Key) { Dice = new Random(1) };
        server.Accounts.Add("bench", AccountStore.ClientDigest("bench-pw"));
        client = server.ConnectInMemory();
        Send($"login:bench|{AccountStore.ClientDigest("bench-pw")}|0|device");
        Send("new_char:Bencher|0|body=1&face=3&hair=12&hair_color=brown&beard=0&beard_color=black&skin_color=skin2&shirt_color=red&pants_color=navy&boots_color=leather&head_extra=0");
        Send("play:Bencher");
        Send("map_loaded");
        server.Characters.Update("Bencher", c => c with { Items = [.. Enumerable.Range(0, 20).Select(i => new ItemRecord(server.Characters.NewItemId(), i % 2 == 0 ? "bronze_sword" : "slime_gel", ItemPlace.Bag, i + 1))] });
        Send("position:49|69|0");
        Send("open_bank");
        Drain();

        var ids = server.Characters.Find("Bencher")!.Items.Select(i => i.WireId).ToArray();
        var cycle = new[]
        {
            "equip:" + ids[0], "unequip:weapon", "bol:" + ids[1], "bou:" + ids[1], "inv_swap:" + ids[2] + "|" + ids[3],
            "deposit:" + ids[5], "withdraw:" + ids[5], "equip:" + ids[2], "unequip:weapon", "inv_swap:" + ids[3] + "|" + ids[2],
        };
        var text = new StringBuilder();
        for (var i = 0; i < Requests; i++)
        {
            text.Append(server.Key.Encode(cycle[i % cycle.Length])).Append(MessageFramer.Delimiter);
        }

        burst = Encoding.UTF8.GetBytes(text.ToString());
    }

    private void Send(string command) => client.Write(Encoding.UTF8.GetBytes(server.Key.Encode(command) + MessageFramer.Delimiter));

    private void Drain()
    {
        while (client.ReadArrived(drain) > 0)
        {
        }
    }

    /// <summary>The 10,000 requests written at once; the server handles them during the write.</summary>
    [Benchmark(OperationsPerInvoke = Requests)]
    public void HandleItemRequests()
    {
        client.Write(burst);
        Drain();
    }

    [GlobalCleanup]
    public void Cleanup() => server.Dispose();
}
