using System.Collections.Concurrent;
using System.Reflection;

namespace Quelvarin.Engine;

[Flags]
internal enum ComponentHooks
{
    None = 0,
    Update = 1,
    LateUpdate = 2,
    FixedUpdate = 4,
}

/// <summary>
/// A piece of behaviour on a game object. Hooks: <see cref="Awake"/> (the first time its object is
/// active), <see cref="OnEnable"/>, <see cref="Start"/> (before its first update), <see cref="Update"/>,
/// <see cref="LateUpdate"/>, <see cref="FixedUpdate"/>, <see cref="OnDisable"/>, <see cref="OnDestroy"/>
/// and the trigger hooks.
/// </summary>
public abstract class Component : EngineObject
{
    private static readonly ConcurrentDictionary<Type, ComponentHooks> HookCache = new();

    private bool enabled = true;
    internal bool Awakened;
    internal bool Started;
    internal bool EffectivelyEnabled;
    internal bool StartPending;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;
    internal int FixedUpdateSlot = -1;
    internal ComponentHooks Hooks;

    public GameObject GameObject { get; internal set; } = null!;

    public Transform Transform => GameObject.Transform;

    public override string Name
    {
        get => GameObject.Name;
        set => GameObject.Name = value;
    }

    public string Tag
    {
        get => GameObject.Tag;
        set => GameObject.Tag = value;
    }

    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    /// <summary>An enabled component on an active object gets its hooks; a disabled one sleeps.</summary>
    public virtual bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value)
            {
                return;
            }

            enabled = value;
            if (!IsDestroyed && GameObject != null)
            {
                GameObject.HostOf.Objects.RefreshComponent(this);
            }
        }
    }

    public bool IsActiveAndEnabled => EffectivelyEnabled;

    public T? GetComponent<T>()
        where T : class => GameObject.GetComponent<T>();

    public bool TryGetComponent<T>(out T component)
        where T : class => GameObject.TryGetComponent(out component);

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>()
        where T : class => GameObject.GetComponentInParent<T>();

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class => GameObject.GetComponentsInChildren<T>(includeInactive);

    protected virtual void Awake()
    {
    }

    protected virtual void OnEnable()
    {
    }

    protected virtual void Start()
    {
    }

    protected virtual void Update()
    {
    }

    protected virtual void LateUpdate()
    {
    }

    protected virtual void FixedUpdate()
    {
    }

    protected virtual void OnDisable()
    {
    }

    protected virtual void OnDestroy()
    {
    }

    protected virtual void OnTriggerEnter(Physics.Collider other)
    {
    }

    protected virtual void OnTriggerExit(Physics.Collider other)
    {
    }

    /// <summary>Called after the object becomes a child of another or a root.</summary>
    protected virtual void OnTransformParentChanged()
    {
    }

    /// <summary>The engine's own hook: the component's destruction is carried out (after its OnDestroy, awake or not).</summary>
    internal virtual void Finalized()
    {
    }

    internal void CallAwake() => Awake();

    internal void CallOnEnable() => OnEnable();

    internal void CallStart() => Start();

    internal void CallUpdate() => Update();

    internal void CallLateUpdate() => LateUpdate();

    internal void CallFixedUpdate() => FixedUpdate();

    internal void CallOnDisable() => OnDisable();

    internal void CallOnDestroy() => OnDestroy();

    internal void CallOnTransformParentChanged() => OnTransformParentChanged();

    internal void CallOnTriggerEnter(Physics.Collider other) => OnTriggerEnter(other);

    internal void CallOnTriggerExit(Physics.Collider other) => OnTriggerExit(other);

    internal static ComponentHooks HooksOf(Type type) => HookCache.GetOrAdd(type, static t =>
    {
        var hooks = ComponentHooks.None;
        if (Overrides(t, nameof(Update)))
        {
            hooks |= ComponentHooks.Update;
        }

        if (Overrides(t, nameof(LateUpdate)))
        {
            hooks |= ComponentHooks.LateUpdate;
        }

        if (Overrides(t, nameof(FixedUpdate)))
        {
            hooks |= ComponentHooks.FixedUpdate;
        }

        return hooks;
    });

    private static bool Overrides(Type type, string name)
    {
        var method = type.GetMethod(name, BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes);
        return method != null && method.DeclaringType != typeof(Component);
    }
}

/// <summary>The base of game components: a component that can run routines.</summary>
public abstract class Behaviour : Component
{
    internal List<Coroutine>? Routines;

    /// <summary>Starts a routine; it runs until its first wait at once. Refused (null) on an inactive or destroyed owner.</summary>
    public Coroutine? StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        if (IsDestroyed || GameObject == null || !GameObject.ActiveInHierarchy)
        {
            Log.Warning($"Routine not started: {GetType().Name} on '{GameObject?.Name}' is not active.");
            return null;
        }

        return GameObject.HostOf.Routines.Start(this, routine);
    }

    public void StopCoroutine(Coroutine? routine)
    {
        if (routine != null && routine.Owner == this)
        {
            GameObject.HostOf.Routines.Stop(routine);
        }
    }

    public void StopAllCoroutines()
    {
        if (GameObject != null)
        {
            GameObject.HostOf.Routines.StopAll(this);
        }
    }

    /// <summary>Calls an action once after a delay in scaled seconds, as a routine of this component.</summary>
    public Coroutine? Invoke(Action action, float delay) => StartCoroutine(InvokeAfter(action, delay));

    private static IEnumerator InvokeAfter(Action action, float delay)
    {
        yield return new WaitForSeconds(delay);
        action();
    }
}
