using System.Reflection;
using System.Runtime.CompilerServices;
using Quelvarin.Engine;

using Quelvarin.Game.Boot;
namespace Quelvarin.Game.Tests.Architecture;

/// <summary>
/// Per-host state lives in thread-static fields that a [HostReset] method puts back, so every host
/// (and every test) starts clean. A plain mutable static would leak from one host into the next.
/// </summary>
public class StaticStateTests
{
    private static readonly Assembly[] Checked = [typeof(Host).Assembly, typeof(Boot.GameSetup).Assembly];

    // The thread's own host and log sink: set when a host starts, cleared when it is disposed.
    private static readonly HashSet<(Type, string)> HostBinding = [(typeof(Host), "current"), (typeof(Log), "threadSink")];

    [Fact]
    public void Every_mutable_static_is_thread_static_with_a_reset()
    {
        var faults = new List<string>();
        foreach (var assembly in Checked)
        {
            foreach (var type in assembly.GetTypes())
            {
                foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (field.IsLiteral || field.IsInitOnly || IsCompilerCache(field) || HostBinding.Contains((type, field.Name)))
                    {
                        continue;
                    }

                    if (field.GetCustomAttribute<ThreadStaticAttribute>() == null)
                    {
                        faults.Add($"{type.FullName}.{field.Name} is static and mutable but not thread-static");
                    }
                    else if (!HasReset(type))
                    {
                        faults.Add($"{type.FullName}.{field.Name} is thread-static but {type.Name} has no [HostReset] method");
                    }
                }
            }
        }

        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    [Fact]
    public void A_second_live_host_on_one_thread_is_an_error()
    {
        using var first = new HeadlessHost(HeadlessHost.TestOptions());
        var error = Assert.Throws<InvalidOperationException>(() => new HeadlessHost(HeadlessHost.TestOptions()));
        Assert.Contains("still running", error.Message, StringComparison.Ordinal);
        Assert.Same(first, Host.Current);
        first.Dispose();
        using var next = new HeadlessHost(HeadlessHost.TestOptions());
        Assert.Same(next, Host.Current);
    }

    // Lambdas' cached delegates and similar fields the compiler writes once.
    internal static bool IsCompilerCache(FieldInfo field) =>
        field.GetCustomAttribute<CompilerGeneratedAttribute>() != null && !field.Name.EndsWith("k__BackingField", StringComparison.Ordinal)
        || field.DeclaringType?.GetCustomAttribute<CompilerGeneratedAttribute>() != null;

    private static bool HasReset(Type type)
    {
        for (var t = type; t != null; t = t.DeclaringType)
        {
            if (t.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly)
                .Any(m => m.GetCustomAttribute<HostResetAttribute>() != null))
            {
                return true;
            }
        }

        return false;
    }
}
