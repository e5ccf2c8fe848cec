using BenchmarkDotNet.Attributes;
using Quelvarin.Content.Kelth;
namespace Quelvarin.Bench;

/// <summary>
/// Laying out a Kelth tower floor from its number: the seeded list (100,000 values, twice from floor 4
/// on: once for the parts set), the rooms and corridors, and every piece with its variant.
/// </summary>
[MemoryDiagnoser]
public class KelthBenchmarks
{
    [Params(7, 20)]
    public int Floor { get; set; }

    [Benchmark]
    public int GenerateFloor() => KelthFloorLayout.Generate(Floor, 4, false).Pieces.Count;
}
