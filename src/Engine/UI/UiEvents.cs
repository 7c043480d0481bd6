namespace NineCalls.Engine;

/// <summary>A list of parameterless listeners (button clicks, presses, releases).</summary>
public sealed class UIEvent
{
    readonly List<Action> listeners = new();
    public void AddListener(Action a) => listeners.Add(a);
    public void RemoveListener(Action a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    /// <summary>Calls every listener; one that throws does not stop the others.</summary>
    public void Invoke()
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](); }
            catch (Exception e) { EngineContext.CurrentOrNull?.Guard.Report("UI listener", e); }
        }
    }
}

/// <summary>Listeners taking a value (slider changes).</summary>
public sealed class UIEvent<T>
{
    readonly List<Action<T>> listeners = new();
    public void AddListener(Action<T> a) => listeners.Add(a);
    public void RemoveListener(Action<T> a) => listeners.Remove(a);
    public void RemoveAllListeners() => listeners.Clear();
    public int listenerCount => listeners.Count;

    public void Invoke(T value)
    {
        for (int i = 0; i < listeners.Count; i++)
        {
            try { listeners[i](value); }
            catch (Exception e) { EngineContext.CurrentOrNull?.Guard.Report("UI listener", e); }
        }
    }
}
