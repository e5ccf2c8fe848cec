namespace Quelvarin.Engine;

/// <summary>
/// Base of everything that lives in a scene. A destroyed object answers <see cref="IsDestroyed"/>
/// from the moment it is destroyed and no lookup returns it; its hooks run at the end of the frame.
/// </summary>
public abstract class EngineObject
{
    [ThreadStatic] private static int nextInstanceId;

    protected EngineObject()
    {
        InstanceId = ++nextInstanceId;
    }

    /// <summary>Ids count from 1 again in every host.</summary>
    [HostReset]
    internal static void ResetInstanceIds() => nextInstanceId = 0;

    public int InstanceId { get; }

    public abstract string Name { get; set; }

    public bool IsDestroyed { get; internal set; }

    /// <summary>Destroys a game object (with its children) or a component at the end of the frame, or after a delay in seconds.</summary>
    public static void Destroy(EngineObject? target, float delay = 0f)
    {
        if (target is null || target.IsDestroyed)
        {
            return;
        }

        var host = Host.Current;
        if (delay > 0f)
        {
            host.Objects.DestroyLater(target, host.Time.Elapsed + delay);
            return;
        }

        host.Objects.Destroy(target);
    }

    /// <summary>Keeps a root object (or the root of a component's object) alive across scene loads.</summary>
    public static void DontDestroyOnLoad(EngineObject target)
    {
        var go = target switch
        {
            GameObject g => g,
            Component c => c.GameObject,
            _ => null,
        };
        if (go is null || go.IsDestroyed)
        {
            return;
        }

        var root = go.Transform.Root.GameObject;
        Host.Current.Scenes.MoveToSurvivors(root);
    }

    /// <summary>The first component of type T in hierarchy order (active scene first, then survivors).</summary>
    public static T? FindObjectOfType<T>(bool includeInactive = false)
        where T : class => Host.Current.Scenes.FindFirst<T>(includeInactive);

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false)
        where T : class
    {
        var list = new List<T>();
        Host.Current.Scenes.FindAll(list, includeInactive);
        return list;
    }

    /// <summary>Adds every component of type T, in hierarchy order, to a list of the caller's (nothing else is allocated).</summary>
    public static void FindObjectsOfType<T>(List<T> into, bool includeInactive = false)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        Host.Current.Scenes.FindAll(into, includeInactive);
    }

    public override string ToString() => Name;
}

public static class EngineObjectExtensions
{
    /// <summary>True when the reference is set and its object has not been destroyed.</summary>
    public static bool IsAlive([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this EngineObject? target) => target is not null && !target.IsDestroyed;
}
