/*
 * Holds callbacks in the order they were added and runs them synchronously, either with no
 * argument or with one value handed to each. Invoke copies the list into an array the event keeps
 * between calls, then calls from that array, so changing the list does not disturb the loop.
 * Exceptions are caught per callback and passed to one shared logging helper.
 */
namespace Blastline.Engine;

/// <summary>
/// Listeners of a UI happening (a click). A listener that throws is logged and the others
/// still run.
/// </summary>
public sealed class UiEvent
{
    readonly List<Action> listeners = new();
    Action[] running = Array.Empty<Action>();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    /// <summary>
    /// Removes the first equal entry only: a listener added twice runs twice and needs two
    /// removals. An unknown listener is ignored.
    /// </summary>
    public void RemoveListener(Action listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke() => Invoke(null, "listener");

    internal void Invoke(Component? owner, string what)
    {
        int n = listeners.Count;
        if (n == 0) return;
        // Listeners may add or remove listeners; this call runs the ones there were.
        if (running.Length < n) running = new Action[Math.Max(n, running.Length * 2)];
        listeners.CopyTo(running);
        for (int i = 0; i < n; i++)
        {
            var listener = running[i];
            // Emptied as it goes, so the kept array does not hold a listener, and whatever it
            // captures, after its removal.
            running[i] = null!;
            try
            {
                listener();
            }
            catch (Exception e)
            {
                UiEventLog.Failed(owner, what, e);
            }
        }
    }

    /// <summary>A separate list with the same listeners, for a copied template.</summary>
    internal UiEvent Copy()
    {
        // The delegates themselves are shared, so copied listeners still act on the objects they
        // were bound to.
        var copy = new UiEvent();
        copy.listeners.AddRange(listeners);
        return copy;
    }
}

/// <summary>Listeners of a UI value change (a slider moved, a toggle flipped).</summary>
public sealed class UiEvent<T>
{
    readonly List<Action<T>> listeners = new();
    Action<T>[] running = Array.Empty<Action<T>>();

    public int ListenerCount => listeners.Count;

    public void AddListener(Action<T> listener) => listeners.Add(listener ?? throw new ArgumentNullException(nameof(listener)));

    public void RemoveListener(Action<T> listener) => listeners.Remove(listener);

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke(T value) => Invoke(value, null, "listener");

    internal void Invoke(T value, Component? owner, string what)
    {
        int n = listeners.Count;
        if (n == 0) return;
        // Grows at least twofold to make reallocations rare: length 4 with 5 listeners becomes 8,
        // while an empty array with 3 becomes 3.
        if (running.Length < n) running = new Action<T>[Math.Max(n, running.Length * 2)];
        listeners.CopyTo(running);
        for (int i = 0; i < n; i++)
        {
            var listener = running[i];
            running[i] = null!;
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                UiEventLog.Failed(owner, what, e);
            }
        }
    }

    internal UiEvent<T> Copy()
    {
        var copy = new UiEvent<T>();
        copy.listeners.AddRange(listeners);
        return copy;
    }
}

internal static class UiEventLog
{
    public static void Failed(Component? owner, string what, Exception e)
    {
        // The public Invoke overloads pass no owner, so their failures take the plain log line.
        if (owner != null) GameEngine.LogFailure(owner, what, e);
        else Log.Error("UI listener failed in " + what + ": " + e);
    }
}
