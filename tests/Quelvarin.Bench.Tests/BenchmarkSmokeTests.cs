/*
 * Runs benchmark cases as theory rows found by reflection. BenchmarkTypes scans the assembly that
 * holds DrawListBenchmarks, Cases turns each type into rows of type name and case index, and the
 * theory finds the type again by name and rebuilds its case list to pick that index. The two steps
 * share no state, so they rely on the converter listing a type's cases in the same order both
 * times.
 */
using System.Reflection;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Running;

namespace Quelvarin.Bench.Tests;

/// <summary>
/// Every benchmark case (each of its parameter values) run once, the way the benchmark runner would
/// but without timing it: a fresh instance with its parameters set, the global and iteration set-ups,
/// one call, the clean-ups. A benchmark that no longer sets up or runs fails here.
/// </summary>
public sealed class BenchmarkSmokeTests
{
    public static TheoryData<string, int> Cases()
    {
        var data = new TheoryData<string, int>();
        foreach (var type in BenchmarkTypes())
        {
            var count = BenchmarkConverter.TypeToBenchmarks(type).BenchmarksCases.Length;
            for (var i = 0; i < count; i++)
            {
                // A type with 3 cases gives the indexes 0 to 2.
                data.Add(type.Name, i);
            }
        }

        return data;
    }

    [Fact]
    public void The_benchmarks_are_found()
    {
        Assert.Contains(nameof(DrawListBenchmarks), BenchmarkTypes().Select(t => t.Name));
        // At least 41 cases must turn up, so a scan that finds too few fails here instead of
        // quietly shortening the theory.
        Assert.True(Cases().Count() > 40);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_benchmark_sets_up_and_runs_once(string benchmark, int index)
    {
        // Single throws if two benchmark types share a simple name, so names must be unique across
        // namespaces.
        var type = BenchmarkTypes().Single(t => t.Name == benchmark);
        var run = BenchmarkConverter.TypeToBenchmarks(type).BenchmarksCases[index];
        var descriptor = run.Descriptor;
        var instance = Activator.CreateInstance(type)!;
        var arguments = new List<object?>();
        foreach (var parameter in run.Parameters.Items)
        {
            if (parameter.IsArgument)
            {
                // Arguments go to the workload method by position, so their order here matters.
                arguments.Add(parameter.Value);
                continue;
            }

            var target = parameter.Definition.IsStatic ? null : instance;
            const BindingFlags Any = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static;
            if (type.GetProperty(parameter.Name, Any) is { } property)
            {
                property.SetValue(target, parameter.Value);
            }
            else
            {
                type.GetField(parameter.Name, Any)!.SetValue(target, parameter.Value);
            }
        }

        Call(descriptor.GlobalSetupMethod, instance);
        // Once the global set-up has succeeded, its clean-up runs even if the workload throws.
        try
        {
            Call(descriptor.IterationSetupMethod, instance);
            descriptor.WorkloadMethod.Invoke(instance, arguments.ToArray());
            Call(descriptor.IterationCleanupMethod, instance);
        }
        finally
        {
            Call(descriptor.GlobalCleanupMethod, instance);
        }
    }

    private static IEnumerable<Type> BenchmarkTypes() =>
        typeof(DrawListBenchmarks).Assembly.GetTypes()
            .Where(t => t is { IsClass: true, IsAbstract: false } && t.GetMethods().Any(m => m.GetCustomAttribute<BenchmarkAttribute>() != null))
            .OrderBy(t => t.Name, StringComparer.Ordinal);

    /// <summary>
    /// A null method means the benchmark declares no such step, which is then skipped.
    /// </summary>
    private static void Call(MethodInfo? method, object instance) => method?.Invoke(instance, null);
}
