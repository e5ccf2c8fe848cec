/*
 * Ties a scene object to its Transform and component list, and answers component look-ups on the
 * object, its descendants and its ancestors. Construction hangs the object under a parent or among
 * a scene's roots; components added later go through Attach, which makes them findable before it
 * tells the host's ObjectLifecycle. Look-ups scan the list in order and pass over destroyed
 * entries, and the subtree searches recurse through the transforms' child lists. Creating an
 * object and the static finds need a host on the calling thread, because Host.Current throws
 * without one.
 */
namespace Quelvarin.Engine;

/// <summary>An object of a scene: a name, tag and layer, an active flag, a transform and components.</summary>
public sealed class GameObject : EngineObject
{
    internal readonly List<Component> Components = new(2);
    internal bool ActiveSelfFlag = true;
    /// <summary>
    /// Stored so that searches can test it without climbing the parents. It is separate from
    /// ActiveSelfFlag: an object switched on itself still has this false when created under an
    /// inactive parent.
    /// </summary>
    internal bool ActiveInHierarchyFlag;
    internal bool Survivor;

    /// <summary>Bumped when a component is added or taken off, so whoever caches a look-up on this object knows to look again.</summary>
    internal int ComponentsVersion;
    private string name;
    private int layer;

    /// <summary>
    /// A parent that is null or already destroyed is ignored, and the object becomes a root of the
    /// host's CreationScene.
    /// </summary>
    public GameObject(string name = "GameObject", Transform? parent = null)
    {
        this.name = name;
        HostOf = Host.Current;
        Transform = new Transform { GameObject = this };
        // The transform is added directly, not through Attach, so it sits at index 0,
        // ComponentsVersion stays 0 and ComponentAdded is not called for it.
        Components.Add(Transform);
        if (parent != null && parent.IsAlive())
        {
            Scene = parent.GameObject.Scene;
            Transform.AttachTo(parent);
            ActiveInHierarchyFlag = parent.GameObject.ActiveInHierarchyFlag;
        }
        else
        {
            Scene = HostOf.Scenes.CreationScene;
            Scene.Roots.Add(this);
            ActiveInHierarchyFlag = true;
        }
    }

    internal Host HostOf { get; }

    public override string Name
    {
        get => name;
        set => name = value ?? string.Empty;
    }

    public string Tag { get; set; } = "Untagged";

    /// <summary>The object's layer, 0 to 31 (names in <see cref="Layers"/>).</summary>
    public int Layer
    {
        get => layer;
        // Out-of-range values are clamped, not rejected: 40 is stored as 31 and -1 as 0.
        set => layer = Math.Clamp(value, 0, 31);
    }

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public bool ActiveSelf => ActiveSelfFlag;

    public bool ActiveInHierarchy => ActiveInHierarchyFlag && !IsDestroyed;

    public bool CompareTag(string tag) => string.Equals(Tag, tag, StringComparison.Ordinal);

    public void SetActive(bool value)
    {
        if (ActiveSelfFlag == value || IsDestroyed)
        {
            return;
        }

        ActiveSelfFlag = value;
        HostOf.Objects.RefreshActivation(this);
    }

    public T AddComponent<T>()
        where T : Component, new()
    {
        var component = new T();
        Attach(component);
        return component;
    }

    public Component AddComponent(Type type)
    {
        // Transform is refused because the constructor has already given the object its own.
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract || type == typeof(Transform))
        {
            throw new ArgumentException($"{type.Name} is not a component that can be added.", nameof(type));
        }

        var component = (Component)Activator.CreateInstance(type)!;
        Attach(component);
        return component;
    }

    private void Attach(Component component)
    {
        if (IsDestroyed)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{name}'.");
        }

        // Owner, hooks, list entry and version are all set before ComponentAdded, so anything that
        // call triggers can already find the component and its GameObject.
        component.GameObject = this;
        component.Hooks = Component.HooksOf(component.GetType());
        Components.Add(component);
        ComponentsVersion++;
        HostOf.Objects.ComponentAdded(component);
    }

    public T? GetComponent<T>()
        where T : class
    {
        var list = Components;
        for (var i = 0; i < list.Count; i++)
        {
            // T may be an interface as well as a component class; with several matches, the one
            // added first wins.
            if (list[i] is T match && !list[i].IsDestroyed)
            {
                return match;
            }
        }

        return null;
    }

    public bool TryGetComponent<T>(out T component)
        where T : class
    {
        component = GetComponent<T>()!;
        return component != null;
    }

    public T[] GetComponents<T>()
        where T : class
    {
        var result = new List<T>();
        GetComponents(result);
        return result.ToArray();
    }

    public void GetComponents<T>(List<T> into)
        where T : class
    {
        // Appends without clearing the list, which CollectInSubtree relies on to gather a whole
        // subtree into one list.
        foreach (var c in Components)
        {
            if (c is T match && !c.IsDestroyed)
            {
                into.Add(match);
            }
        }
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false)
        where T : class => FindInSubtree<T>(this, includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false)
        where T : class
    {
        var result = new List<T>();
        CollectInSubtree(this, includeInactive, result);
        return result.ToArray();
    }

    public void GetComponentsInChildren<T>(bool includeInactive, List<T> into)
        where T : class => CollectInSubtree(this, includeInactive, into);

    public T? GetComponentInParent<T>()
        where T : class
    {
        // Starts at this object itself and ends after the root, whose Parent is null. Active flags
        // are not checked, so inactive ancestors match too.
        for (var t = Transform; t != null; t = t.Parent)
        {
            var found = t.GameObject.GetComponent<T>();
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>The first active object with this name, searched in hierarchy order; a path "a/b" walks children.</summary>
    public static GameObject? Find(string nameOrPath) => Host.Current.Scenes.FindByName(nameOrPath);

    public static GameObject? FindWithTag(string tag) => Host.Current.Scenes.FindByTag(tag);

    public void Destroy() => EngineObject.Destroy(this);

    internal static T? FindInSubtree<T>(GameObject root, bool includeInactive)
        where T : class
    {
        // An inactive object cuts off its whole branch here, not just itself, unless
        // includeInactive is set.
        if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchyFlag))
        {
            return null;
        }

        var found = root.GetComponent<T>();
        if (found != null)
        {
            return found;
        }

        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            found = FindInSubtree<T>(children[i].GameObject, includeInactive);
            if (found != null)
            {
                return found;
            }
        }

        return null;
    }

    internal static void CollectInSubtree<T>(GameObject root, bool includeInactive, List<T> into)
        where T : class
    {
        if (root.IsDestroyed || (!includeInactive && !root.ActiveInHierarchyFlag))
        {
            return;
        }

        // The object's own components come before its children's: for A with children B and D,
        // where B has child C, the order is A, B, C, D.
        root.GetComponents(into);
        var children = root.Transform.ChildList;
        for (var i = 0; i < children.Count; i++)
        {
            CollectInSubtree(children[i].GameObject, includeInactive, into);
        }
    }
}
