using System.Text;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Reports;
using BenchmarkDotNet.Running;
using Quelvarin.Engine;
using Quelvarin.Wire;

using Quelvarin.Game.Boot;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
namespace Quelvarin.Bench;

/// <summary>
/// The inbound pipeline from raw bytes to dispatched handlers: 1024-byte reads framed into the
/// queue, then one pass of the queue routine decoding, splitting and dispatching each message to
/// its handler. The mix is what a busy map sends: paths, positions, chat, items, health and
/// keep-alive answers. The floor is one pass over the same bytes that only looks each character up
/// in the encoding table. <see cref="Pipeline"/> runs with only the session in the host;
/// <see cref="Pipeline_town"/> with the town loaded (its ground, buildings, decorations, local player
/// and camera rig) but none of the features the mix speaks to, so its handlers have no target either:
/// what it adds over <see cref="Pipeline"/> is what reaching (or missing) a target costs in a full scene.
/// Every figure is per message.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(Columns))]
public class InboundPipelineBenchmarks
{
    public const int Messages = 1000;

    private static readonly string[] Mix =
    [
        "path:aldric|12.5|40.25|13.75|41.5|15.0|42.75|16.25|44.0",
        "position:mira_v|120.53|88.17|270.0",
        "path:tobin|3.25|-7.5|4.0|-6.75",
        "position:aldric|14.25|45.5|90.0",
        "say:mira_v|57|Anyone up for the Kelth tower run tonight?",
        "item:184213|iron_sword|1|0|3|5|0",
        "hp:420",
        "path:kestrel|80.0|12.25|81.5|13.0|83.0|13.75",
        "position:tobin|5.0|-5.0|180.0",
        "item:184214|health_potion_small|12|0|0|0|0",
        "hp:417",
        "pong",
    ];

    private HeadlessHost host = null!;
    private ServerConnector_PlayerServerConnector connector = null!;
    private MessageFramer framer = null!;
    private byte[] wire = null!;
    private WireKey key = null!;
    private sbyte[] positions = null!;
    private char[] fieldText = null!;
    private (int Start, int Length)[] fieldSpans = null!;

    /// <summary>Bytes of the field strings one message of the mix needs on average: the allocation nothing can avoid.</summary>
    public static double FieldStringBytesPerMessage()
    {
        long total = 0;
        for (var i = 0; i < Messages; i++)
        {
            var message = Mix[i % Mix.Length];
            var colon = message.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                continue;
            }

            foreach (var field in message[(colon + 1)..].Split('|'))
            {
                // A string object on 64-bit: 22 bytes of header, length and terminator plus two per character, in 8-byte steps.
                total += field.Length == 0 ? 0 : (22 + (2 * field.Length) + 7) & ~7;
            }
        }

        return (double)total / Messages;
    }

    [GlobalSetup(Targets = [nameof(Floor), nameof(FieldStringsAlone), nameof(Pipeline)])]
    public void Setup() => Build(town: false);

    [GlobalSetup(Target = nameof(Pipeline_town))]
    public void SetupTown() => Build(town: true);

    private void Build(bool town)
    {
        host = new HeadlessHost(new HostOptions { Log = new LogSink(), RandomSeed = 1 }.WithGame());
        connector = new GameObject("Session").AddComponent<ServerConnector_PlayerServerConnector>();
        host.RunFrames(1);
        if (town)
        {
            // The local player is nobody the mix names: its positions and paths are other players'.
            MUDPlayerStats.character_name = "warden";
            GameSetup.Install(host);
            var load = host.Scenes.LoadAsync("lumenhold");
            host.RunUntil(() => load.IsDone, 30);
            host.RunFrames(2);
        }

        key = MUDUtils.WireKey;
        framer = new MessageFramer();
        var text = new StringBuilder();
        for (var i = 0; i < Messages; i++)
        {
            text.Append(key.Encode(Mix[i % Mix.Length])).Append(MessageFramer.Delimiter);
        }

        wire = Encoding.UTF8.GetBytes(text.ToString());
        positions = new sbyte[256];
        for (var c = 0; c < positions.Length; c++)
        {
            positions[c] = (sbyte)key.PositionOf((char)c);
        }

        var plain = new StringBuilder();
        var spans = new List<(int, int)>();
        for (var i = 0; i < Messages; i++)
        {
            var message = Mix[i % Mix.Length];
            var colon = message.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                continue;
            }

            foreach (var field in message[(colon + 1)..].Split('|'))
            {
                spans.Add((plain.Length, field.Length));
                plain.Append(field);
            }
        }

        fieldText = plain.ToString().ToCharArray();
        fieldSpans = spans.ToArray();
        if (Dispatch() != Messages)
        {
            throw new InvalidOperationException("The pipeline did not handle every message.");
        }
    }

    [GlobalCleanup]
    public void Cleanup() => host.Dispose();

    [Benchmark(Baseline = true, OperationsPerInvoke = Messages)]
    public int Floor()
    {
        var sum = 0;
        var table = positions;
        foreach (var b in wire)
        {
            sum += table[b];
        }

        return sum;
    }

    /// <summary>Only the field strings of the same messages, made from text already at hand: what no pipeline can avoid.</summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    public int FieldStringsAlone()
    {
        var total = 0;
        foreach (var (start, length) in fieldSpans)
        {
            total += new string(fieldText, start, length).Length;
        }

        return total;
    }

    [Benchmark(OperationsPerInvoke = Messages)]
    public int Pipeline() => Dispatch();

    /// <summary>The same with the town loaded.</summary>
    [Benchmark(OperationsPerInvoke = Messages)]
    public int Pipeline_town() => Dispatch();

    private int Dispatch()
    {
        var queue = connector.command_queue;
        var generation = queue.Generation;
        for (var at = 0; at < wire.Length; at += 1024)
        {
            queue.Feed(generation, framer, wire.AsSpan(at, Math.Min(1024, wire.Length - at)));
        }

        return connector.ProcessQueuedMessages(int.MaxValue);
    }

    private sealed class Columns : ManualConfig
    {
        public Columns()
        {
            AddColumn(new MessagesPerSecond());
            AddColumn(new FieldStrings());
        }
    }

    /// <summary>Messages handled per second (one message is one operation).</summary>
    private sealed class MessagesPerSecond() : Column("Msg/s", "Messages handled per second (one message is one operation)", 0)
    {
        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase)
        {
            var mean = summary[benchmarkCase]?.ResultStatistics?.Mean;
            return mean is > 0 ? (1e9 / mean.Value).ToString("N0", System.Globalization.CultureInfo.InvariantCulture) : "-";
        }
    }

    /// <summary>The field-string bytes of the mix, beside the measured allocation.</summary>
    private sealed class FieldStrings() : Column("FieldStrings/msg", "Bytes of the field strings a message of the mix needs (the unavoidable allocation)", 1)
    {
        public override string GetValue(Summary summary, BenchmarkCase benchmarkCase) =>
            FieldStringBytesPerMessage().ToString("0.0", System.Globalization.CultureInfo.InvariantCulture) + " B";
    }

    private abstract class Column(string name, string legend, int priority) : IColumn
    {
        public string Id => GetType().Name;

        public string ColumnName => name;

        public bool AlwaysShow => true;

        public ColumnCategory Category => ColumnCategory.Custom;

        public int PriorityInCategory => priority;

        public bool IsNumeric => true;

        public UnitType UnitType => UnitType.Dimensionless;

        public string Legend => legend;

        public abstract string GetValue(Summary summary, BenchmarkCase benchmarkCase);

        public string GetValue(Summary summary, BenchmarkCase benchmarkCase, SummaryStyle style) => GetValue(summary, benchmarkCase);

        public bool IsDefault(Summary summary, BenchmarkCase benchmarkCase) => false;

        public bool IsAvailable(Summary summary) => true;
    }
}
