namespace Quelvarin.Game.Net;

/// <summary>
/// One feature's place in <see cref="ServerCommandHandlers"/>: the handler its feature registered
/// when it was set up. While two are registered (a scene change builds the new screen before the old
/// one goes) the newest is the current one, and when it leaves the one before it takes over again.
/// Reading <see cref="Current"/> is a field read: the handlers never search for their targets.
/// </summary>
public sealed class HandlerSlot<T>
    where T : class
{
    private readonly List<T> registered = new(2);

    /// <summary>The handler commands go to; null while none is registered (the commands then do nothing).</summary>
    public T? Current { get; private set; }

    /// <summary>Makes the handler the current one (registering it again moves it to the front).</summary>
    public void Register(T handler)
    {
        ArgumentNullException.ThrowIfNull(handler);
        registered.Remove(handler);
        registered.Add(handler);
        Current = handler;
    }

    /// <summary>Takes a handler back; the one registered before it becomes current again. A handler not registered is ignored.</summary>
    public void Unregister(T handler)
    {
        if (handler == null || !registered.Remove(handler))
        {
            return;
        }

        Current = registered.Count > 0 ? registered[^1] : null;
    }
}
