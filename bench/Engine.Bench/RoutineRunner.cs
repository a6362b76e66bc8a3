using System.Collections;
using Engine.Routines;

namespace Engine.Bench;

/// <summary>Runs one routine for ever: a short wait in seconds, or one frame, then a little work, again and again.</summary>
public sealed class RoutineRunner : Component
{
    // The game prepares its waits once and reuses them, as its deal routine does.
    private readonly WaitForSeconds _wait = new(0.1f);

    public bool WaitsSeconds { get; set; }

    public int Resumes { get; private set; }

    protected override void Start() => StartRoutine(Loop());

    private IEnumerator Loop()
    {
        while (true)
        {
            Resumes++;
            yield return WaitsSeconds ? _wait : null;
        }
    }
}
