using System.Collections;
using Engine;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>Measures a duration frame by frame, once or looping, and reports time and progress through scene events.</summary>
public sealed class Timer : Component
{

    // Summed in double precision, as the engine's waits sum their frame times, so a timer ends where a wait of its duration does.
    private double _currentTime;
    private Routine? _timerRoutine;

    public bool PlayOnAwake { get; set; }

    public bool IsPlaying => _timerRoutine is not null;

    /// <summary>Raised when a play begins, after its delay.</summary>
    public SceneEvent OnPlay { get; } = new();

    /// <summary>Raised when the end is reached, and by <see cref="Stop"/> of a playing timer.</summary>
    public SceneEvent OnFinish { get; } = new();

    /// <summary>Raised at each wrap of a looping timer.</summary>
    public SceneEvent OnIterate { get; } = new();

    /// <summary>Raised with the current time after each change.</summary>
    public TimerEvent OnUpdate { get; } = new();

    /// <summary>Raised with the progress after each change.</summary>
    public TimerEvent OnProgress { get; } = new();

    public bool IsLooping { get; set; }

    public float Duration { get; set; } = 1f;

    /// <summary>Time divided by duration; setting it clamps to [0, 1], moves the time and reports it.</summary>
    public float Progress
    {
        get => Duration > 0f ? (float)(_currentTime / Duration) : 1f;
        set
        {
            float progress = Math.Clamp(value, 0f, 1f);
            _currentTime = (double)progress * Duration;
            OnUpdate.Invoke((float)_currentTime);
            OnProgress.Invoke(progress);
        }
    }

    /// <summary>Starts playing after the delay; does nothing while playing.</summary>
    public void Play(float delay)
    {
        if (_timerRoutine is not null)
        {
            return;
        }

        Routine routine = StartRoutine(ProcessTimer(delay));

        // A timer already at its end finishes inside this call; it is not playing afterwards.
        _timerRoutine = routine.IsDone ? null : routine;
    }

    /// <summary>Stops where it is.</summary>
    public void Pause()
    {
        if (_timerRoutine is not null)
        {
            StopRoutine(_timerRoutine);
            _timerRoutine = null;
        }
    }

    /// <summary>Stops, reporting the finish of a playing timer, and goes back to the start.</summary>
    public void Stop()
    {
        if (_timerRoutine is not null)
        {
            StopRoutine(_timerRoutine);
            _timerRoutine = null;
            OnFinish.Invoke();
        }

        Progress = 0f;
    }

    public void Reset() => Progress = 0f;

    /// <summary>One step of the timer by the frame time.</summary>
    public void IncrementProgress() => Step();

    /// <summary>One step of the timer by the frame time; true when it finished in this step.</summary>
    private bool Step()
    {
        if (!(_currentTime < Duration))
        {
            return false;
        }

        _currentTime += Runtime.Clock.DeltaTime;
        bool finished = false;
        if (WaitForSeconds.IsOver(_currentTime, Duration))
        {
            if (IsLooping)
            {
                _currentTime = Math.Max(0.0, _currentTime - Duration);
                OnIterate.Invoke();
            }
            else
            {
                _currentTime = Duration;
                finished = true;
            }
        }

        OnUpdate.Invoke((float)_currentTime);
        OnProgress.Invoke(Progress);
        if (finished)
        {
            OnFinish.Invoke();
        }

        return finished;
    }

    protected override void Awake()
    {
        if (PlayOnAwake)
        {
            Play(0f);
        }
    }

    // Deactivating the object stops its routines, and with them the timer.
    protected override void OnDisable()
    {
        if (_timerRoutine is { IsDone: true })
        {
            _timerRoutine = null;
        }
    }

    private IEnumerator ProcessTimer(float delay)
    {
        if (delay > 0f)
        {
            yield return new WaitForSeconds(delay);
        }

        OnPlay.Invoke();
        bool stepped = false;
        bool finished = false;
        while (IsLooping || _currentTime < Duration)
        {
            stepped = true;
            finished = Step();
            yield return null;
        }

        // The duration was cut below the time already played (a shorter stay set while it ran): the timer is over
        // now, and says so, rather than ending without a word.
        if (stepped && !finished)
        {
            _currentTime = Duration;
            OnUpdate.Invoke((float)_currentTime);
            OnProgress.Invoke(Progress);
            OnFinish.Invoke();
        }

        _timerRoutine = null;
    }
}
