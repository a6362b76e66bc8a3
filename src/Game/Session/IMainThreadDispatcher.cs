namespace Game.Session;

/// <summary>
/// Hands work to the game's main thread. Callable from any thread; the work runs later, in order,
/// when the main thread pumps the queue (once a frame).
/// </summary>
public interface IMainThreadDispatcher
{
    void Post(Action action);
}
