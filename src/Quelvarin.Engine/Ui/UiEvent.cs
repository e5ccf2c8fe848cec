namespace Quelvarin.Engine.Ui;

/// <summary>
/// Listeners of a widget event, called in the order they were added. Adding or removing copies the
/// list (rare); invoking walks the current copy, so it allocates nothing and a listener may remove
/// itself while it runs. A listener that throws is logged and the others still run.
/// </summary>
public abstract class UiEventBase<TListener>
    where TListener : Delegate
{
    private TListener[] listeners = Array.Empty<TListener>();

    public int ListenerCount => listeners.Length;

    protected TListener[] Listeners => listeners;

    public void AddListener(TListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var old = listeners;
        var grown = new TListener[old.Length + 1];
        old.CopyTo(grown, 0);
        grown[old.Length] = listener;
        listeners = grown;
    }

    /// <summary>Removes the first registration of the listener, if any.</summary>
    public void RemoveListener(TListener listener)
    {
        var old = listeners;
        var index = Array.IndexOf(old, listener);
        if (index < 0)
        {
            return;
        }

        var shrunk = new TListener[old.Length - 1];
        Array.Copy(old, 0, shrunk, 0, index);
        Array.Copy(old, index + 1, shrunk, index, old.Length - index - 1);
        listeners = shrunk;
    }

    public void RemoveAllListeners() => listeners = Array.Empty<TListener>();

    protected static void Failed(Exception e) => Log.Exception(e, "A UI event listener failed");
}

/// <summary>An event without arguments (a button's click).</summary>
public sealed class UiEvent : UiEventBase<Action>
{
    public void Invoke()
    {
        foreach (var listener in Listeners)
        {
            try
            {
                listener();
            }
            catch (Exception e)
            {
                Failed(e);
            }
        }
    }
}

/// <summary>An event with one argument (a new value).</summary>
public sealed class UiEvent<T> : UiEventBase<Action<T>>
{
    public void Invoke(T value)
    {
        foreach (var listener in Listeners)
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Failed(e);
            }
        }
    }
}
