/*
 * Tests the borders between built assemblies instead of the source text. The reference tests read
 * assembly manifests, the engine-type test walks the metadata tables of Content, and the state
 * test goes through its static fields by reflection. The remaining two run real code: server
 * content is loaded from a temporary folder on a bare thread, and the names the map parser accepts
 * are matched with the game's models under a headless host. The tests share no mutable state, so
 * their order does not matter.
 */
using System.Reflection;
using System.Reflection.Metadata;
using System.Reflection.PortableExecutable;
using Quelvarin.Content.Maps;
using Quelvarin.Content.Palettes;
using Quelvarin.Engine;
using Quelvarin.LocalServer;

using Quelvarin.Game.Boot;
using Quelvarin.Game.World.Models;
namespace Quelvarin.Game.Tests.Architecture;

/// <summary>
/// The edges between the projects: the local server reads content through Quelvarin.Content alone
/// and never reaches the game or the engine's per-host state (it runs on socket threads, where no
/// host exists); Content uses only the engine's plain value types.
/// </summary>
public sealed class ProjectEdgeTests
{
    /// <summary>The engine types Content may use: plain values and the folder index, none of them bound to a host.</summary>
    private static readonly string[] EngineTypesContentMayUse =
    [
        "Quelvarin.Engine.Color",
        "Quelvarin.Engine.ResourceId",
        "Quelvarin.Engine.ResourceIndex",
    ];

    /// <summary>
    /// Each pair is the assembly to inspect and the simple assembly name that must be missing from
    /// its manifest.
    /// </summary>
    public static TheoryData<string, string> ForbiddenReferences => new()
    {
        { "Quelvarin.LocalServer", "Quelvarin.Game" },
        { "Quelvarin.LocalServer", "Quelvarin.Engine" },
        { "Quelvarin.LocalServer", "Raylib-cs" },
        { "Quelvarin.Content", "Quelvarin.Game" },
        { "Quelvarin.Content", "Quelvarin.LocalServer" },
        { "Quelvarin.Engine", "Quelvarin.Content" },
        { "Quelvarin.Engine", "Quelvarin.Game" },
        { "Quelvarin.Wire", "Quelvarin.Engine" },
        { "Quelvarin.Game", "Quelvarin.LocalServer" },
        { "Quelvarin.Game", "Raylib-cs" },
    };

    [Theory]
    [MemberData(nameof(ForbiddenReferences))]
    public void An_assembly_does_not_reference_what_it_must_not(string assembly, string forbidden)
    {
        // The manifest lists direct references only, and the C# compiler leaves out an assembly
        // from which nothing is used. A bare project reference therefore does not fail this test;
        // using a type from it does.
        var references = Load(assembly).GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.DoesNotContain(forbidden, references);
    }

    [Fact]
    public void The_local_server_reads_content_through_the_content_project()
    {
        // Because unused references are dropped at compile time, finding both names shows that the
        // server's code really uses the two assemblies.
        var references = Load("Quelvarin.LocalServer").GetReferencedAssemblies().Select(a => a.Name).ToList();
        Assert.Contains("Quelvarin.Content", references);
        Assert.Contains("Quelvarin.Wire", references);
    }

    [Fact]
    public void Content_uses_no_engine_type_but_the_plain_ones()
    {
        // The type reference table also covers types mentioned only inside method bodies, which
        // reflection over members would miss. PaletteData merely locates the Content assembly on
        // disk.
        var path = typeof(PaletteData).Assembly.Location;
        using var stream = File.OpenRead(path);
        using var pe = new PEReader(stream);
        var metadata = pe.GetMetadataReader();
        var used = new SortedSet<string>(StringComparer.Ordinal);
        foreach (var handle in metadata.TypeReferences)
        {
            var type = metadata.GetTypeReference(handle);
            // The scope of a nested type is its enclosing type, not an assembly, so the loop
            // climbs outwards: from Outer.Inner to Outer, then to the assembly reference.
            var scope = type.ResolutionScope;
            while (scope.Kind == HandleKind.TypeReference)
            {
                scope = metadata.GetTypeReference((TypeReferenceHandle)scope).ResolutionScope;
            }

            if (scope.Kind == HandleKind.AssemblyReference
                && metadata.GetString(metadata.GetAssemblyReference((AssemblyReferenceHandle)scope).Name) == "Quelvarin.Engine")
            {
                // Metadata gives a nested type an empty namespace, so it is recorded as ".Inner"
                // and fails the subset check even when its outer type is allowed.
                used.Add(metadata.GetString(type.Namespace) + "." + metadata.GetString(type.Name));
            }
        }

        // An empty set is a subset of any set, so without this line a scan that matched nothing
        // would pass.
        Assert.NotEmpty(used);
        Assert.Subset(EngineTypesContentMayUse.ToHashSet(), used.ToHashSet());
    }

    [Fact]
    public void Content_keeps_no_state_of_its_own()
    {
        var faults = new List<string>();
        foreach (var type in typeof(PaletteData).Assembly.GetTypes())
        {
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // A thread-static field is refused here as well: StaticStateTests accepts one that
                // has a reset, but Content gets no such exception.
                if (!field.IsLiteral && !field.IsInitOnly && !StaticStateTests.IsCompilerCache(field))
                {
                    faults.Add($"{type.FullName}.{field.Name} is static and mutable");
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void The_servers_content_reads_on_a_thread_without_an_engine_host()
    {
        var source = ContentFolder.Locate();
        var root = Directory.CreateTempSubdirectory("quelvarin-content-").FullName;
        try
        {
            // The temporary folder holds just these files, so content that starts to depend on
            // another file will not find it until it is added here.
            foreach (var file in new[] { Wire.WireKey.FileName, PaletteData.ResourceId + ".txt", CombatRules.ClassesFile, CombatRules.RulesFile, CombatRules.MobsFile, DialogueRules.RulesFile, ItemRules.RulesFile, ItemRules.CatalogueFile, ItemRules.ShopsFile, ItemRules.LootFile }
                .Concat(Directory.EnumerateFiles(Path.Combine(source, "maps"), "*.map").Select(f => "maps/" + Path.GetFileName(f)))
                .Concat(Directory.EnumerateFiles(Path.Combine(source, DialogueRules.ScriptFolder), "*.tovl").Select(f => DialogueRules.ScriptFolder + "/" + Path.GetFileName(f))))
            {
                var target = Path.Combine(root, file);
                // Maps and scripts go into subfolders, which File.Copy does not create.
                Directory.CreateDirectory(Path.GetDirectoryName(target)!);
                File.Copy(Path.Combine(source, file), target);
            }

            ServerContent? content = null;
            Exception? failure = null;
            var thread = new Thread(() =>
            {
                // An exception that escapes a thread's start method would end the test process, so
                // it is kept and asserted on after Join.
                try
                {
                    // Shows first that this thread has no host; otherwise a successful load would
                    // prove nothing about running without one.
                    Assert.Throws<InvalidOperationException>(() => Host.Current);
                    content = ServerContent.ForRoot(root);
                }
                catch (Exception e)
                {
                    failure = e;
                }
            });
            thread.Start();
            thread.Join();

            Assert.Null(failure);
            Assert.Empty(content!.Problems);
            // Counting against the copied files catches a map that was dropped without a problem
            // being reported.
            Assert.Equal(Directory.GetFiles(Path.Combine(root, "maps"), "*.map").Length, content.Maps.Count);
            Assert.NotEmpty(content.Looks.Skin);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Every_prop_kind_and_decoration_set_a_map_may_name_has_its_model_in_the_game()
    {
        using var host = new HeadlessHost(HeadlessHost.TestOptions().WithGame());
        foreach (var kind in Map_MapFileParser.PropKinds)
        {
            Assert.True(Map_StructureModels.Prop(kind) != null, $"no model for the prop kind '{kind}'");
        }

        // Only the counts are compared, so adding a decoration set means changing the parser's
        // count and the library together.
        Assert.Equal(Map_MapFileParser.DecorationSetCount, Map_DecorationLibrary.All.Length);
    }

    private static Assembly Load(string name) => Assembly.Load(new AssemblyName(name));
}
