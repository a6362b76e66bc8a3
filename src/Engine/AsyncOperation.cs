namespace Engine;

/// <summary>Progress of work that completes in a later frame (scene loading, unloading resources).</summary>
public sealed class AsyncOperation
{
    public bool IsDone { get; private set; }

    public float Progress { get; private set; }

    internal void Complete()
    {
        Progress = 1f;
        IsDone = true;
    }
}
