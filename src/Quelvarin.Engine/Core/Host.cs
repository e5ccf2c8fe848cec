using System.Collections.Concurrent;
using System.Reflection;

namespace Quelvarin.Engine;

public sealed class HostOptions
{
    public string Version { get; set; } = Application.AssemblyVersion();

    public bool DevelopmentBuild { get; set; }

    public RuntimePlatform Platform { get; set; } = RuntimePlatform.Headless;

    /// <summary>The preferences file; null keeps them in memory (tests).</summary>
    public string? PreferencesPath { get; set; }

    public Func<Stream, Stream>? PreferenceWriteWrapper { get; set; }

    /// <summary>The content folder; null looks for it next to the program.</summary>
    public string? ContentRoot { get; set; }

    /// <summary>The product's name as its player reads it (titles, the loading screen).</summary>
    public string ProductName { get; set; } = "Untitled";

    /// <summary>An environment variable that may name the content folder; null looks next to the program only.</summary>
    public string? ContentVariable { get; set; }

    public string DataPath { get; set; } = Path.Combine(Path.GetTempPath(), "engine-data");

    public LogSink? Log { get; set; }

    public int RandomSeed { get; set; } = Environment.TickCount;

    public int ScreenWidth { get; set; } = 1280;

    public int ScreenHeight { get; set; } = 720;

    /// <summary>Assemblies whose [HostReset] methods must run before anything else (the game's).</summary>
    public IList<Assembly> Modules { get; } = new List<Assembly>();
}

/// <summary>
/// One running instance of the engine. A host belongs to the thread that made it: all of its objects,
/// hooks and routines run there, and the engine's and the game's per-host static state lives in
/// thread-static fields of that thread. Only the server link's connect and reader threads run beside
/// it; they hand work over through <see cref="Post"/> or their own locked queue.
/// </summary>
public class Host : IDisposable
{
    [ThreadStatic] private static Host? current;

    private readonly ConcurrentQueue<Action> posted = new();
    private readonly List<string> openedUrls = new();
    private readonly SynchronizationContext syncContext;
    private bool disposed;

    public Host(HostOptions options, IClock clock)
    {
        Options = options;
        Clock = clock;
        ThreadId = Environment.CurrentManagedThreadId;
        Log = options.Log ?? new LogSink(Console.Error);
        if (current is { disposed: false })
        {
            // Two hosts on one thread would share (and wipe) each other's thread-static state.
            throw new InvalidOperationException("An engine host is still running on this thread: dispose it before starting another.");
        }

        current = this;
        Engine.Log.SetThreadSink(Log);

        Time = new TimeState();
        Input = new InputState();
        Screen = new ScreenState { Width = options.ScreenWidth, Height = options.ScreenHeight };
        Objects = new ObjectLifecycle(this);
        Routines = new RoutineScheduler(this);
        Scenes = new SceneState(this);
        Random = new XorShiftRandom(options.RandomSeed);
        RenderSettings = new Rendering.RenderSettings();
        RenderWorld = new Rendering.RenderWorld();
        PhysicsWorld = new Physics.PhysicsWorld(this);
        NavMeshWorld = new Navigation.NavMeshWorld(this);
        Overlay = new Rendering.DrawList2D();
        Fonts = new Text.FontAtlases();
        var contentRoot = options.ContentRoot ?? ResourceIndex.LocateContentRoot(options.ContentVariable);
        Resources = contentRoot == null ? ResourceIndex.Empty : ResourceIndex.ForRoot(contentRoot);
        Preferences = new PreferenceStore(options.PreferencesPath, options.PreferenceWriteWrapper);
        Audio = new Audio.AudioSystem(this);

        syncContext = new HostSynchronizationContext(this);
        SynchronizationContext.SetSynchronizationContext(syncContext);
        HostResets.RegisterAssembly(typeof(Host).Assembly);
        foreach (var module in options.Modules)
        {
            HostResets.RegisterAssembly(module);
        }

        HostResets.RunAll();
    }

    /// <summary>The host of this thread.</summary>
    public static Host Current => current ?? throw new InvalidOperationException("No engine host runs on this thread.");

    public static bool HasCurrent => current != null;

    public HostOptions Options { get; }

    public IClock Clock { get; }

    public int ThreadId { get; }

    public LogSink Log { get; }

    public TimeState Time { get; }

    public InputState Input { get; }

    public ScreenState Screen { get; }

    public SceneState Scenes { get; }

    public PreferenceStore Preferences { get; }

    public ResourceIndex Resources { get; }

    public RandomSource Random { get; set; }

    public Rendering.RenderSettings RenderSettings { get; }

    public Rendering.RenderWorld RenderWorld { get; }

    public Physics.PhysicsWorld PhysicsWorld { get; }

    public Navigation.NavMeshWorld NavMeshWorld { get; }

    /// <summary>The frame's 2D overlay; cleared at the start of every frame and drawn after the cameras.</summary>
    public Rendering.DrawList2D Overlay { get; }

    public Text.FontAtlases Fonts { get; }

    /// <summary>Sound: sources, clips and the backend that plays them (null backend until a device is set).</summary>
    public Audio.AudioSystem Audio { get; }

    /// <summary>Screenshots asked for this frame; the backend writes them at the end of the frame.</summary>
    public Queue<string> CaptureRequests { get; } = new();

    internal ObjectLifecycle Objects { get; }

    internal RoutineScheduler Routines { get; }

    public int TargetFrameRate { get; set; } = -1;

    public bool IsFocused { get; set; } = true;

    public bool QuitRequested { get; private set; }

    public IReadOnlyList<string> OpenedUrls => openedUrls;

    /// <summary>Frame points for the engine's services and the backend, in frame order.</summary>
    public event Action? SampleInputStep;

    public event Action? UiEventsStep;

    public event Action? FixedStep;

    /// <summary>After the updates and routines, before the late updates (navigation agents move here).</summary>
    public event Action? PreLateUpdateStep;

    /// <summary>After the late updates: the interface lays itself out and fills <see cref="Overlay"/> (headless too).</summary>
    public event Action? CanvasStep;

    public event Action? DrawStep;

    public event Action? EndOfFrameStep;

    public event Action? Quitting;

    /// <summary>The backend opens URLs; the default only records them.</summary>
    public Action<string>? UrlOpener { get; set; }

    /// <summary>Number of live components with an update hook (for diagnostics and tests).</summary>
    public int UpdatingComponentCount => Objects.UpdateCount;

    public int WaitingRoutineCount => Routines.WaitingCount;

    /// <summary>Runs an action on this host's thread at the next frame (thread-safe).</summary>
    public void Post(Action action) => posted.Enqueue(action);

    public void RequestQuit()
    {
        if (QuitRequested)
        {
            return;
        }

        QuitRequested = true;
        var handlers = Quitting;
        if (handlers == null)
        {
            return;
        }

        foreach (Action handler in handlers.GetInvocationList())
        {
            try
            {
                handler();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "Quit handler failed");
            }
        }
    }

    internal void OpenUrl(string url)
    {
        openedUrls.Add(url);
        UrlOpener?.Invoke(url);
    }

    /// <summary>One frame, in the engine's fixed order.</summary>
    public void Frame()
    {
        if (Environment.CurrentManagedThreadId != ThreadId)
        {
            throw new InvalidOperationException("A host's frames run on the thread that made it.");
        }

        if (current != this)
        {
            current = this;
            Engine.Log.SetThreadSink(Log);
        }

        if (SynchronizationContext.Current != syncContext)
        {
            // Whatever the game awaits inside a frame continues on this thread, in a later frame.
            SynchronizationContext.SetSynchronizationContext(syncContext);
        }

        Time.BeginFrame(Clock.Now);
        Audio.BeginFrame(Time.UnscaledDeltaTime);

        Overlay.Clear();

        // While a scene is built in steps the frame only samples input, draws and builds on.
        var building = Scenes.IsBuildingInSteps;

        // 1. Input.
        SampleInputStep?.Invoke();
        Input.Latch();

        if (building)
        {
            Time.FixedAccumulator = 0;
        }
        else
        {
            RunLogic();
        }

        Audio.EndFrame();

        // 6. Drawing: the canvases into the overlay, then the backend draws the frame.
        CanvasStep?.Invoke();
        DrawStep?.Invoke();

        // 7. End of frame.
        if (!building)
        {
            Routines.ResumeEndOfFrame();
        }

        EndOfFrameStep?.Invoke();

        // 8. Deferred destroys and scene swaps.
        Objects.ProcessDestroys();
        Scenes.ProcessPendingLoad();
        Objects.ProcessDestroys();
        Objects.Compact();
    }

    /// <summary>Steps 2 to 5 of the frame: interface events, fixed steps, updates, routines, posted work and late updates.</summary>
    private void RunLogic()
    {
        // 2. UI events.
        UiEventsStep?.Invoke();

        // 3. Fixed steps.
        var steps = 0;
        while (Time.FixedAccumulator >= Time.FixedDeltaTime && steps < 50)
        {
            Time.FixedAccumulator -= Time.FixedDeltaTime;
            Time.FixedElapsed += Time.FixedDeltaTime;
            Time.InFixedTimeStep = true;
            try
            {
                FixedStep?.Invoke();
                Objects.RunFixedUpdates();
                Routines.ResumeFixed();
            }
            finally
            {
                Time.InFixedTimeStep = false;
            }

            steps++;
        }

        if (steps == 50)
        {
            Time.FixedAccumulator = 0;
        }

        // 4. Updates, then routines and work handed over from other threads.
        Objects.RunStarts();
        Objects.RunUpdates();
        Routines.ResumeFrame();
        DrainPosted();
        Objects.ProcessDelayed();
        PreLateUpdateStep?.Invoke();

        // 5. Late updates.
        Objects.RunLateUpdates();
    }

    private void DrainPosted()
    {
        var count = posted.Count;
        while (count-- > 0 && posted.TryDequeue(out var action))
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Engine.Log.Exception(e, "Posted work failed");
            }
        }
    }

    protected virtual void Dispose(bool disposing)
    {
        if (disposed)
        {
            return;
        }

        disposed = true;
        if (disposing)
        {
            Audio.Dispose();
            Preferences.Save();
        }

        if (current == this && Environment.CurrentManagedThreadId == ThreadId)
        {
            current = null;
            Engine.Log.SetThreadSink(null);
            SynchronizationContext.SetSynchronizationContext(null);
        }
    }

    public void Dispose()
    {
        Dispose(true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Continuations of awaited work come back to the host's thread, at the next frame.</summary>
    private sealed class HostSynchronizationContext(Host host) : SynchronizationContext
    {
        public override void Post(SendOrPostCallback d, object? state) => host.Post(() => d(state));

        public override void Send(SendOrPostCallback d, object? state)
        {
            if (Environment.CurrentManagedThreadId == host.ThreadId)
            {
                d(state);
            }
            else
            {
                using var done = new ManualResetEventSlim();
                host.Post(() =>
                {
                    try
                    {
                        d(state);
                    }
                    finally
                    {
                        done.Set();
                    }
                });
                done.Wait();
            }
        }

        public override SynchronizationContext CreateCopy() => this;
    }
}
