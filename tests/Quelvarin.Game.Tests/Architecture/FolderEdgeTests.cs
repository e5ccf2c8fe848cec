using System.Globalization;
using System.Text;
using Xunit.Abstractions;
using static Quelvarin.Game.Tests.Architecture.FolderDependencies;

namespace Quelvarin.Game.Tests.Architecture;

/// <summary>
/// The edges between the game's folders. Session and Puppets stand on the engine alone; Boot and
/// Screens compose everything and nothing uses them; a feature folder is used from outside only
/// through the services at its root namespace, so its insides can change freely; Net uses no
/// feature at all.
/// </summary>
public class FolderEdgeTests(ITestOutputHelper output)
{
    private static readonly string[] Features = ["World", "Player", "Population", "Items", "Npc"];

    private static readonly string[] CompositionRoots = ["Boot", "Screens"];

    [Theory]
    [InlineData("Session")]
    [InlineData("Puppets")]
    public void The_base_folders_use_no_other_game_folder(string folder) =>
        AssertNone(Edges.Where(e => TopFolder(e.FromNamespace) == folder && TopFolder(e.ToNamespace) != folder));

    [Fact]
    public void Nothing_but_a_composition_root_uses_Boot_or_Screens() =>
        AssertNone(Edges.Where(e => CompositionRoots.Contains(TopFolder(e.ToNamespace))
            && TopFolder(e.FromNamespace) != "Boot" && TopFolder(e.FromNamespace) != TopFolder(e.ToNamespace)));

    [Fact]
    public void A_feature_folder_is_used_from_outside_only_through_its_root() =>
        AssertNone(Edges.Where(e => Features.Contains(TopFolder(e.ToNamespace))
            && TopFolder(e.FromNamespace) != TopFolder(e.ToNamespace)
            && !CompositionRoots.Contains(TopFolder(e.FromNamespace))
            && e.ToNamespace != Root + "." + TopFolder(e.ToNamespace)));

    /// <summary>The link knows the features only by the handler interfaces it defines; the features register their handlers with it.</summary>
    [Fact]
    public void Net_uses_no_feature_folder() =>
        AssertNone(Edges.Where(e => TopFolder(e.FromNamespace) == "Net" && Features.Contains(TopFolder(e.ToNamespace))));

    [Fact]
    public void The_folder_matrix_is_written_to_the_test_output()
    {
        var folders = Edges.SelectMany(e => new[] { TopFolder(e.FromNamespace), TopFolder(e.ToNamespace) }).Distinct().Order(StringComparer.Ordinal).ToList();
        var text = new StringBuilder("uses →".PadRight(12));
        foreach (var f in folders)
        {
            text.Append(f.PadLeft(11));
        }

        foreach (var from in folders)
        {
            text.AppendLine().Append(from.PadRight(12));
            foreach (var to in folders)
            {
                var n = from == to ? 0 : Edges.Count(e => TopFolder(e.FromNamespace) == from && TopFolder(e.ToNamespace) == to);
                text.Append((n == 0 ? "." : n.ToString(CultureInfo.InvariantCulture)).PadLeft(11));
            }
        }

        output.WriteLine(text.ToString());
        Assert.Contains("Session", folders);
    }

    private static void AssertNone(IEnumerable<Edge> edges)
    {
        var faults = edges.Select(e => $"{e.FromType} uses {e.ToType}").ToList();
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }
}
