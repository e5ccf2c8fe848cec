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

/// <summary>
/// The scenes of one host: the registry of builders, the active scene and the survivors.
/// <para>
/// A builder makes its scene in one go, or in steps (<see cref="RegisterSteps"/>): a sequence whose
/// every <c>yield return</c> ends a step, run at the ends of frames for at most <see cref="StepBudget"/>
/// of real time a frame, so that a large scene loads behind the loading screen without one long frame.
/// A step may yield a <see cref="Task"/> (work on another thread): the next step waits for it. While a
/// scene builds in steps the frame goes on drawing (the survivors' interface, the loading screen) but
/// no component, routine or posted work runs, so nobody sees the scene half made: for the game it
/// loads in one frame, as a one-go builder's does, and its objects start together when it is complete.
/// </para>
/// </summary>
public sealed class SceneState
{
    public const string SurvivorSceneName = "DontDestroyOnLoad";

    /// <summary>The default real time a frame gives to the steps of a scene being built.</summary>
    public static readonly TimeSpan DefaultStepBudget = TimeSpan.FromMilliseconds(12);

    private readonly Host host;
    private readonly Dictionary<string, Func<Scene, IEnumerable?>> builders = new(StringComparer.OrdinalIgnoreCase);
    private readonly Queue<SceneLoadOperation> pending = new();
    private readonly System.Diagnostics.Stopwatch stepClock = new();
    private Scene? building;
    private StagedBuild? staged;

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

    /// <summary>True while a scene is being built in steps: the frame draws, but no component or routine runs.</summary>
    public bool IsBuildingInSteps => staged != null;

    /// <summary>
    /// The real time a frame gives to the steps of a scene being built; a step that is started always
    /// ends. <see cref="Timeout.InfiniteTimeSpan"/> builds every scene in one frame.
    /// </summary>
    public TimeSpan StepBudget { get; set; } = DefaultStepBudget;

    /// <summary>How many frames the last scene built in steps took.</summary>
    public int LastBuildFrames { get; private set; }

    public IEnumerable<string> RegisteredNames => builders.Keys;

    public void Register(string name, Action<Scene> builder)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(builder);
        builders[name] = scene =>
        {
            builder(scene);
            return null;
        };
    }

    /// <summary>Registers a builder that makes its scene in steps (see the class summary).</summary>
    public void RegisterSteps(string name, Func<Scene, IEnumerable> steps)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        builders[name] = steps ?? throw new ArgumentNullException(nameof(steps));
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
        if (staged != null)
        {
            ContinueSteps();
            return;
        }

        if (pending.Count == 0 || pending.Peek().RequestedFrame >= host.Time.FrameCount)
        {
            return;
        }

        var op = pending.Peek();
        var builder = builders[op.SceneName];
        var registeredName = RegisteredName(op.SceneName);
        var next = new Scene(registeredName);
        var old = Active;

        // Objects made while the old scene is torn down already belong to the new one.
        building = next;
        TearDown(old);
        Active = next;
        stepClock.Restart();
        IEnumerable? steps = null;
        string? error = null;
        try
        {
            steps = builder(next);
        }
        catch (Exception e)
        {
            error = BuildFailure(registeredName, e);
        }

        if (steps == null || error != null)
        {
            Finish(op, next, error);
            return;
        }

        staged = new StagedBuild(op, next, steps.GetEnumerator());
        LastBuildFrames = 0;
        ContinueSteps();
    }

    /// <summary>Runs steps of the scene being built until it is complete or the frame's budget is spent.</summary>
    private void ContinueSteps()
    {
        var s = staged!;
        LastBuildFrames++;
        if (!stepClock.IsRunning)
        {
            stepClock.Restart();
        }

        building = s.Scene;
        string? error = null;
        var done = false;
        try
        {
            while (true)
            {
                if (s.Waiting is { IsCompleted: false })
                {
                    break;
                }

                if (s.Waiting is { IsFaulted: true } failed)
                {
                    throw failed.Exception!.GetBaseException();
                }

                s.Waiting = null;
                if (!s.Steps.MoveNext())
                {
                    done = true;
                    break;
                }

                s.Waiting = s.Steps.Current as Task;
                if (StepBudget != Timeout.InfiniteTimeSpan && stepClock.Elapsed >= StepBudget)
                {
                    break;
                }

                if (s.Waiting != null && StepBudget == Timeout.InfiniteTimeSpan)
                {
                    // One frame for the whole scene: wait here for the work handed to another thread.
                    ((IAsyncResult)s.Waiting).AsyncWaitHandle.WaitOne();
                }
            }
        }
        catch (Exception e)
        {
            error = BuildFailure(s.Scene.Name, e);
            done = true;
        }
        finally
        {
            stepClock.Reset();
            building = done ? null : s.Scene;
        }

        if (done)
        {
            staged = null;
            (s.Steps as IDisposable)?.Dispose();
            Finish(s.Operation, s.Scene, error);
        }
    }

    private static string BuildFailure(string name, Exception e)
    {
        Log.Exception(e, $"Scene '{name}' failed to build");
        return $"Scene '{name}' failed to build: {e.Message}";
    }

    private void Finish(SceneLoadOperation op, Scene next, string? error)
    {
        building = null;
        pending.Dequeue();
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

    /// <summary>A scene being built in steps: its load, the scene, the steps and the work a step handed to another thread.</summary>
    private sealed class StagedBuild(SceneLoadOperation operation, Scene scene, IEnumerator steps)
    {
        public SceneLoadOperation Operation { get; } = operation;

        public Scene Scene { get; } = scene;

        public IEnumerator Steps { get; } = steps;

        public Task? Waiting { get; set; }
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

/// <summary>Steps of a scene builder (see <see cref="SceneState.RegisterSteps"/>) run outside a scene load.</summary>
public static class SceneSteps
{
    /// <summary>Runs every step now, on this thread, waiting for the work they hand to other threads (its fault is thrown as it is).</summary>
    public static void RunToEnd(IEnumerable steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        foreach (var step in steps)
        {
            if (step is Task work)
            {
                work.GetAwaiter().GetResult();
            }
        }
    }
}

/// <summary>The current host's scenes.</summary>
public static class SceneManager
{
    private static SceneState S => Host.Current.Scenes;

    public static void Register(string name, Action<Scene> builder) => S.Register(name, builder);

    public static void RegisterSteps(string name, Func<Scene, IEnumerable> steps) => S.RegisterSteps(name, steps);

    public static bool IsRegistered(string name) => S.IsRegistered(name);

    public static SceneLoadOperation LoadSceneAsync(string name) => S.LoadAsync(name);

    public static Scene GetActiveScene() => S.Active;

    public static event Action<Scene>? SceneLoaded
    {
        add => S.SceneLoaded += value;
        remove => S.SceneLoaded -= value;
    }
}
