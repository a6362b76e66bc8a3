using System.Collections;
using Engine;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>Measures a duration frame by frame, once or looping, and reports time and progress through scene events.</summary>
public sealed class Timer : Component
{
    private bool _playOnAwake;
    private bool _looping;
    private float _duration = 1f;
    private readonly SceneEvent _onPlay = new();
    private readonly SceneEvent _onFinish = new();
    private readonly SceneEvent _onIterate = new();
    private readonly TimerEvent _onUpdate = new();
    private readonly TimerEvent _onProgress = new();

    // Summed in double precision, as the engine's waits sum their frame times, so a timer ends where a wait of its duration does.
    private double _currentTime;
    private Routine? _timerRoutine;

    public bool PlayOnAwake
    {
        get => _playOnAwake;
        set => _playOnAwake = value;
    }

    public bool IsPlaying => _timerRoutine is not null;

    /// <summary>Raised when a play begins, after its delay.</summary>
    public SceneEvent OnPlay => _onPlay;

    /// <summary>Raised when the end is reached, and by <see cref="Stop"/> of a playing timer.</summary>
    public SceneEvent OnFinish => _onFinish;

    /// <summary>Raised at each wrap of a looping timer.</summary>
    public SceneEvent OnIterate => _onIterate;

    /// <summary>Raised with the current time after each change.</summary>
    public TimerEvent OnUpdate => _onUpdate;

    /// <summary>Raised with the progress after each change.</summary>
    public TimerEvent OnProgress => _onProgress;

    public bool IsLooping
    {
        get => _looping;
        set => _looping = value;
    }

    public float Duration
    {
        get => _duration;
        set => _duration = value;
    }

    /// <summary>Time divided by duration; setting it clamps to [0, 1], moves the time and reports it.</summary>
    public float Progress
    {
        get => _duration > 0f ? (float)(_currentTime / _duration) : 1f;
        set
        {
            float progress = Math.Clamp(value, 0f, 1f);
            _currentTime = (double)progress * _duration;
            _onUpdate.Invoke((float)_currentTime);
            _onProgress.Invoke(progress);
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
            _onFinish.Invoke();
        }

        Progress = 0f;
    }

    public void Reset() => Progress = 0f;

    /// <summary>One step of the timer by the frame time.</summary>
    public void IncrementProgress() => Step();

    /// <summary>One step of the timer by the frame time; true when it finished in this step.</summary>
    private bool Step()
    {
        if (!(_currentTime < _duration))
        {
            return false;
        }

        _currentTime += Runtime.Clock.DeltaTime;
        bool finished = false;
        if (WaitForSeconds.IsOver(_currentTime, _duration))
        {
            if (_looping)
            {
                _currentTime = Math.Max(0.0, _currentTime - _duration);
                _onIterate.Invoke();
            }
            else
            {
                _currentTime = _duration;
                finished = true;
            }
        }

        _onUpdate.Invoke((float)_currentTime);
        _onProgress.Invoke(Progress);
        if (finished)
        {
            _onFinish.Invoke();
        }

        return finished;
    }

    protected override void Awake()
    {
        if (_playOnAwake)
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

        _onPlay.Invoke();
        bool stepped = false;
        bool finished = false;
        while (_looping || _currentTime < _duration)
        {
            stepped = true;
            finished = Step();
            yield return null;
        }

        // The duration was cut below the time already played (a shorter stay set while it ran): the timer is over
        // now, and says so, rather than ending without a word.
        if (stepped && !finished)
        {
            _currentTime = _duration;
            _onUpdate.Invoke((float)_currentTime);
            _onProgress.Invoke(Progress);
            _onFinish.Invoke();
        }

        _timerRoutine = null;
    }
}
