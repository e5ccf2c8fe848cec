using System.Reflection;

namespace Quelvarin.Engine;

/// <summary>
/// Marks a static, parameterless method that puts a class's per-host static state back to its
/// start values. Every host runs every such method of the loaded game assemblies on its own thread
/// when it starts, so each host (and each test) begins clean.
/// </summary>
[AttributeUsage(AttributeTargets.Method)]
public sealed class HostResetAttribute : Attribute
{
}

public static class HostResets
{
    private static readonly object Gate = new();
    private static readonly List<Action> Resets = new();
    private static readonly HashSet<Assembly> Scanned = new();

    /// <summary>Registers every [HostReset] method of an assembly (once) and runs them on this thread.</summary>
    public static void RegisterAssembly(Assembly assembly)
    {
        List<Action> added = new();
        lock (Gate)
        {
            if (!Scanned.Add(assembly))
            {
                return;
            }

            foreach (var type in assembly.GetTypes())
            {
                foreach (var method in type.GetMethods(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (method.GetCustomAttribute<HostResetAttribute>() != null && method.GetParameters().Length == 0)
                    {
                        var action = method.CreateDelegate<Action>();
                        Resets.Add(action);
                        added.Add(action);
                    }
                }
            }
        }

        foreach (var action in added)
        {
            action();
        }
    }

    /// <summary>Registers one reset and runs it on this thread.</summary>
    public static void Register(Action reset)
    {
        lock (Gate)
        {
            Resets.Add(reset);
        }

        reset();
    }

    internal static void RunAll()
    {
        Action[] all;
        lock (Gate)
        {
            all = Resets.ToArray();
        }

        foreach (var reset in all)
        {
            reset();
        }
    }
}
