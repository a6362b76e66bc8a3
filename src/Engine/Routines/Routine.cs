using System.Collections;

namespace Engine.Routines;

/// <summary>
/// Handle of a frame routine: an iterator that runs inside the frame loop and yields waits
/// (null or <see cref="WaitOneFrame"/>, <see cref="WaitForSeconds"/>, <see cref="WaitUntil"/>, <see cref="WaitForWork"/>,
/// another <see cref="Routine"/>, or a nested iterator that runs to its end first).
/// </summary>
public sealed class Routine
{
    private readonly Stack<IEnumerator> _stack = new();
    private object? _wait;
    private double _waited;
    private long _waitFrame;
    private List<Routine>? _waiters;

    internal Routine(Component owner, IEnumerator body)
    {
        Owner = owner;
        _stack.Push(body);
    }

    /// <summary>The component the routine belongs to.</summary>
    public Component Owner { get; }

    /// <summary>True once the routine ran to its end or was stopped.</summary>
    public bool IsDone { get; private set; }

    /// <summary>True while the routine waits for work on another thread that has not ended (<see cref="WaitForWork"/>).</summary>
    internal bool AwaitsWork => !IsDone && _wait is WaitForWork { Work.IsCompleted: false };

    /// <summary>Runs the routine up to its next wait, or to its end.</summary>
    internal void Step(EngineRuntime runtime)
    {
        while (!IsDone)
        {
            IEnumerator top = _stack.Peek();
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception exception)
            {
                // A failing routine stops there, like any failing operation; the frame goes on.
                Log.Exception(exception);
                Finish(runtime);
                return;
            }

            if (IsDone)
            {
                return; // stopped from inside its own body
            }

            if (!moved)
            {
                _stack.Pop();
                if (_stack.Count == 0)
                {
                    Finish(runtime);
                    return;
                }

                continue;
            }

            object? yielded = top.Current;
            switch (yielded)
            {
                case IEnumerator nested:
                    _stack.Push(nested);
                    continue;
                case Routine other when other.IsDone:
                    continue;
                case Routine other:
                    _wait = other;
                    (other._waiters ??= []).Add(this);
                    return;
                case WaitUntil until when until.Condition():
                    continue;
                case WaitForWork work when work.Work.IsCompleted:
                    continue;
                default:
                    _wait = yielded ?? WaitOneFrame.Instance;
                    _waited = 0;
                    _waitFrame = runtime.Clock.FrameCount;
                    return;
            }
        }
    }

    /// <summary>Called once per frame in the routine step: resumes the routine when its wait is over.</summary>
    internal void Tick(EngineRuntime runtime)
    {
        if (IsDone || _wait is Routine || runtime.Clock.FrameCount <= _waitFrame)
        {
            return;
        }

        _waited += runtime.Clock.DeltaTime;
        bool over = _wait switch
        {
            WaitForSeconds seconds => WaitForSeconds.IsOver(_waited, seconds.Seconds),
            WaitUntil until => until.Condition(),
            WaitForWork work => work.Work.IsCompleted,
            _ => true,
        };
        if (over)
        {
            _wait = null;
            Step(runtime);
        }
    }

    internal void Stop(EngineRuntime runtime)
    {
        if (!IsDone)
        {
            Finish(runtime);
        }
    }

    /// <summary>A routine refused at its start: done at once, never counted as running.</summary>
    internal void MarkNotStarted()
    {
        IsDone = true;
        _stack.Clear();
    }

    private void Finish(EngineRuntime runtime)
    {
        IsDone = true;
        _stack.Clear();
        if (_wait is Routine awaited)
        {
            awaited._waiters?.Remove(this);
        }

        _wait = null;
        runtime.RoutineEnded();
        Owner.ForgetRoutine(this);
        if (_waiters is { Count: > 0 } waiters)
        {
            _waiters = null;
            foreach (Routine waiter in waiters)
            {
                if (waiter.IsDone)
                {
                    continue;
                }

                // A routine waiting on this one resumes as soon as this one ends or is stopped, unless its own
                // component is going away (deactivated, destroyed, or stopping all its routines): then it ends too.
                waiter._wait = null;
                if (waiter.Owner.CanRunRoutines)
                {
                    waiter.Step(runtime);
                }
                else
                {
                    waiter.Finish(runtime);
                }
            }
        }
    }
}
