/*
 * Calls listeners synchronously, in the order they were added, handing each the same argument.
 */
namespace Engine;

/// <summary>A listener list whose listeners receive one argument.</summary>
public class SceneEvent<T>
{
    private readonly List<Action<T>> _listeners = [];

    public int ListenerCount => _listeners.Count;

    public void AddListener(Action<T> listener) => _listeners.Add(listener);

    public void RemoveListener(Action<T> listener) => _listeners.Remove(listener);

    public void RemoveAllListeners() => _listeners.Clear();

    public void Invoke(T argument)
    {
        // Looping over a copy lets listeners change the list; one removed midway still runs this
        // time.
        foreach (Action<T> listener in _listeners.ToArray())
        {
            listener(argument);
        }
    }
}
