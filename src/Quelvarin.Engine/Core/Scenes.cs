namespace Quelvarin.Engine;

/// <summary>A named set of root objects.</summary>
public sealed class Scene
{
    internal readonly List<GameObject> Roots = new();

    internal Scene(string name)
    {
        Name = name;
    }

    public string Name { get; }

    public bool IsLoaded { get; internal set; }

    public IReadOnlyList<GameObject> RootObjects => Roots;

    internal int RootIndexOf(GameObject go) => Roots.IndexOf(go);

    internal void MoveRoot(GameObject go, int index)
    {
        if (Roots.Remove(go))
        {
            Roots.Insert(Math.Clamp(index, 0, Roots.Count), go);
        }
    }

    public override string ToString() => Name;
}

/// <summary>
/// An asynchronous scene load. Yield it from a routine to wait for it; <see cref="Error"/> is set
/// (and <see cref="IsDone"/> true at once) when the scene name is unknown.
/// </summary>
public sealed class SceneLoadOperation : CustomYieldInstruction
{
    internal SceneLoadOperation(string sceneName, int requestedFrame)
    {
        SceneName = sceneName;
        RequestedFrame = requestedFrame;
    }

    public string SceneName { get; }

    internal int RequestedFrame { get; }

    public bool IsDone { get; internal set; }

    public float Progress { get; internal set; }

    public string? Error { get; internal set; }

    public bool Succeeded => IsDone && Error == null;

    public event Action<SceneLoadOperation>? Completed;

    public override bool KeepWaiting => !IsDone;

    internal void Complete(string? error)
    {
        Error = error;
        Progress = 1f;
        IsDone = true;
        var handlers = Completed;
        Completed = null;
        if (handlers == null)
        {
            return;
        }

        foreach (Action<SceneLoadOperation> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(this);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Scene load completion handler failed");
            }
        }
    }
}

/// <summary>The scenes of one host: the registry of builders, the active scene and the survivors.</summary>
public sealed class SceneState
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    private readonly Host host;
    private readonly Dictionary<string, Action<Scene>> builders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<SceneLoadOperation> pending = new();
    private Scene? building;

    internal SceneState(Host host)
    {
        this.host = host;
        Active = new Scene("Boot") { IsLoaded = true };
        Survivors = new Scene(SurvivorSceneName) { IsLoaded = true };
    }

    public Scene Active { get; private set; }

    public Scene Survivors { get; }

    internal Scene CreationScene => building ?? Active;

    /// <summary>Raised after a loaded scene's objects have run their created hooks.</summary>
    public event Action<Scene>? SceneLoaded;

    public bool IsLoading => pending.Count > 0;

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = builder ?? throw new ArgumentNullException(nameof(builder));
    }

    public bool IsRegistered(string name) => builders.ContainsKey(name);

    /// <summary>
    /// Starts replacing the active scene. The swap happens at the end of the next frame; survivors stay.
    /// An unknown name gives a finished operation with its error (and a log line), never a hang.
    /// </summary>
    public SceneLoadOperation LoadAsync(string name)
    {
        var op = new SceneLoadOperation(name ?? string.Empty, host.Time.FrameCount);
        if (string.IsNullOrEmpty(name) || !builders.ContainsKey(name))
        {
            var error = $"Scene '{name}' couldn't be loaded because it is not registered.";
            Log.Error(error);
            op.Complete(error);
            return op;
        }

        op.Progress = 0.1f;
        pending.Enqueue(op);
        return op;
    }

    internal void ProcessPendingLoad()
    {
        if (pending.Count == 0 || pending.Peek().RequestedFrame >= host.Time.FrameCount)
        {
            return;
        }

        var op = pending.Dequeue();
        var builder = builders[op.SceneName];
        var registeredName = RegisteredName(op.SceneName);
        var next = new Scene(registeredName);
        var old = Active;

        // Objects made while the old scene is torn down already belong to the new one.
        building = next;
        TearDown(old);
        Active = next;
        string? error = null;
        try
        {
            builder(next);
        }
        catch (Exception e)
        {
            error = $"Scene '{registeredName}' failed to build: {e.Message}";
            Log.Exception(e, $"Scene '{registeredName}' failed to build");
        }
        finally
        {
            building = null;
        }

        next.IsLoaded = true;
        RaiseSceneLoaded(next);
        op.Complete(error);
    }

    /// <summary>Destroys a scene's objects now. Nothing of them stays referenced from here, so they can be collected once the next scene is up.</summary>
    private void TearDown(Scene old)
    {
        foreach (var root in old.Roots.ToArray())
        {
            host.Objects.DestroyNow(root);
        }

        old.Roots.Clear();
        old.IsLoaded = false;
    }

    private string RegisteredName(string requested)
    {
        foreach (var key in builders.Keys)
        {
            if (string.Equals(key, requested, StringComparison.OrdinalIgnoreCase))
            {
                return key;
            }
        }

        return requested;
    }

    private void RaiseSceneLoaded(Scene scene)
    {
        var handlers = SceneLoaded;
        if (handlers == null)
        {
            return;
        }

        foreach (Action<Scene> handler in handlers.GetInvocationList())
        {
            try
            {
                handler(scene);
            }
            catch (Exception e)
            {
                Log.Exception(e, "Scene-loaded handler failed");
            }
        }
    }

    internal void MoveToSurvivors(GameObject root)
    {
        if (root.Survivor)
        {
            return;
        }

        root.Transform.DetachInternal();
        SetSceneRecursive(root, Survivors, true);
        Survivors.Roots.Add(root);
    }

    internal void AddRoot(GameObject go)
    {
        var scene = go.Survivor ? Survivors : go.Scene;
        if (!scene.IsLoaded && scene != building)
        {
            scene = CreationScene;
            SetSceneRecursive(go, scene, false);
        }

        scene.Roots.Add(go);
    }

    internal void AdoptScene(GameObject go, Scene scene, bool survivor) => SetSceneRecursive(go, scene, survivor);

    private static void SetSceneRecursive(GameObject go, Scene scene, bool survivor)
    {
        go.Scene = scene;
        go.Survivor = survivor;
        foreach (var child in go.Transform.ChildList)
        {
            SetSceneRecursive(child.GameObject, scene, survivor);
        }
    }

    internal T? FindFirst<T>(bool includeInactive)
        where T : class => FindFirstIn<T>(Active, includeInactive) ?? FindFirstIn<T>(Survivors, includeInactive);

    private static T? FindFirstIn<T>(Scene scene, bool includeInactive)
        where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = GameObject.FindInSubtree<T>(roots[i], includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal void FindAll<T>(List<T> into, bool includeInactive)
        where T : class
    {
        CollectIn(Active, into, includeInactive);
        CollectIn(Survivors, into, includeInactive);
    }

    private static void CollectIn<T>(Scene scene, List<T> into, bool includeInactive)
        where T : class
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            GameObject.CollectInSubtree(roots[i], includeInactive, into);
        }
    }

    /// <summary>The first active object of a name, or the object at a path "root/child/..." below an active root.</summary>
    internal GameObject? FindByName(string nameOrPath) => FindByNameIn(Active, nameOrPath) ?? FindByNameIn(Survivors, nameOrPath);

    private static GameObject? FindByNameIn(Scene scene, string nameOrPath)
    {
        var slash = nameOrPath.IndexOf('/', StringComparison.Ordinal);
        var roots = scene.Roots;
        if (slash < 0)
        {
            for (var i = 0; i < roots.Count; i++)
            {
                var found = FindNamed(roots[i], nameOrPath);
                if (found != null)
                {
                    return found;
                }
            }

            return null;
        }

        var first = nameOrPath.AsSpan(0, slash);
        var rest = nameOrPath.AsSpan(slash + 1);
        for (var i = 0; i < roots.Count; i++)
        {
            var root = roots[i];
            if (!root.ActiveInHierarchy || !first.SequenceEqual(root.Name))
            {
                continue;
            }

            var below = root.Transform.Find(rest);
            if (below != null && below.GameObject.ActiveInHierarchy)
            {
                return below.GameObject;
            }
        }

        return null;
    }

    private static GameObject? FindNamed(GameObject go, string name)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.Name == name)
        {
            return go;
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindNamed(children[i].GameObject, name);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal GameObject? FindByTag(string tag) => FindTaggedIn(Active, tag) ?? FindTaggedIn(Survivors, tag);

    private static GameObject? FindTaggedIn(Scene scene, string tag)
    {
        var roots = scene.Roots;
        for (var i = 0; i < roots.Count; i++)
        {
            var found = FindTagged(roots[i], tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    private static GameObject? FindTagged(GameObject go, string tag)
    {
        if (!go.ActiveInHierarchy)
        {
            return null;
        }

        if (go.CompareTag(tag))
        {
            return go;
        }

        var children = go.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            var found = FindTagged(children[i].GameObject, tag);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }
}

/// <summary>The current host's scenes.</summary>
public static class SceneManager
{
    private static SceneState S => Host.Current.Scenes;

    public static void Register(string name, Action<Scene> builder) => S.Register(name, builder);

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadAsync(name);

    public static Scene GetActiveScene() => S.Active;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }
}
