using System.Collections;
using Engine;
using Engine.Input;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>
/// The timing core of every animation: moves a normalised time from begin to end over a duration, shaped by
/// an easing curve, once, looping or back and forth, after an optional delay. A bare tween changes no value
/// but runs its timing and raises its events; the kinds derived from <see cref="Tween{T}"/> write values.
/// </summary>
public class Tween : Component, IPointerClickHandler, IPointerDownHandler, IPointerUpHandler
{
    private int _numIterations;
    private float _duration = 1f;
    private float _delay;
    private TweenPlaybackState _state = TweenPlaybackState.Stopped;
    private SceneObject? _target;
    private float _factor;

    // Summed in double precision, as the engine's waits sum their frame times, so a duration ends where a wait of it does.
    private double _currentTime;
    private Routine? _processRoutine;

    // Counts plays started and stopped: a play whose own listener restarted or stopped the tween sees the count
    // moved and ends there, so only the latest play moves the factor.
    private int _playCount;

    // True during a step of a play and its events: a play begun by a listener then takes its first step in the
    // next frame, so the tween moves once per frame.
    private bool _stepping;

    /// <summary>Which value a tween shows when it is created.</summary>
    public enum SetMode
    {
        None = 0,
        Begin = 1,
        End = 2,
    }

    /// <summary>Iterations left in the current play.</summary>
    public int Iterations { get; private set; }

    /// <summary>Play forward on pointer press and in reverse on release.</summary>
    public bool ActivateOnPress { get; set; }

    /// <summary>Play forward from the start on pointer click.</summary>
    public bool ActivateOnClick { get; set; }

    /// <summary>Apply the change on top of the value captured when a play starts.</summary>
    public bool Relative { get; set; }

    public bool PlayingForward { get; set; } = true;

    /// <summary>Maps the factor to the eased value handed to the kind; required, linear by default.</summary>
    public EasingCurve Curve { get; set; } = EasingCurve.Linear();

    public TweenEvent TweenPlayed { get; } = new();

    public TweenEvent TweenFinished { get; } = new();

    public TweenEvent TweenUpdated { get; } = new();

    public TweenEvent TweenIterated { get; } = new();

    /// <summary>The object whose value is tweened; the tween's own object unless set.</summary>
    public SceneObject Target
    {
        get => _target ??= SceneObject;
        set => _target = value;
    }

    public SetMode SetOnAwake { get; set; } = SetMode.None;

    /// <summary>Playing while stepping; set to Playing in the scene configuration, the tween plays when created.</summary>
    public TweenPlaybackState State
    {
        get => _state;
        set
        {
            if (_state != value)
            {
                _state = value;
            }
        }
    }

    /// <summary>Iterations before a looping or ping-pong play finishes; 0 is endless.</summary>
    public int NumIterations
    {
        get => _numIterations;
        set => _numIterations = Math.Max(0, value);
    }

    /// <summary>Length of one pass in seconds; changing it keeps the factor.</summary>
    public float Duration
    {
        get => _duration;
        set
        {
            float duration = Math.Max(0f, value);
            _currentTime = (double)_factor * duration;
            _duration = duration;
        }
    }

    /// <summary>Seconds between a play request and the first step.</summary>
    public float Delay
    {
        get => _delay;
        set => _delay = Math.Max(0f, value);
    }

    /// <summary>Normalised time; setting it moves the time there and updates the value.</summary>
    public float Factor
    {
        get => _factor;
        set
        {
            float factor = Math.Clamp(value, 0f, 1f);
            _currentTime = (double)factor * _duration;
            UpdateTween(factor);
        }
    }

    public TweenLoopMode LoopMode { get; set; } = TweenLoopMode.Once;

    /// <summary>Starts or restarts a play; the handle ends when the play has finished.</summary>
    public Routine Play(bool forward, bool reset)
    {
        if (_processRoutine is not null)
        {
            StopRoutine(_processRoutine);
            _processRoutine = null;
        }

        int play = ++_playCount;
        OnRelative();
        PlayingForward = forward;
        if (reset)
        {
            _currentTime = forward ? 0.0 : _duration;
            UpdateTween(forward ? 0f : 1f);
        }

        OnPlay();
        Iterations = _numIterations;
        _processRoutine = StartRoutine(Process(play));
        return _processRoutine;
    }

    public Routine PlayForward(bool reset) => Play(true, reset);

    public Routine PlayReverse(bool reset) => Play(false, reset);

    /// <summary>The one-argument entry for scene events.</summary>
    public void ExposedPlay(bool forward) => Play(forward, false);

    /// <summary>One step of the timing by hand.</summary>
    public void Increment() => PerformIncrement();

    /// <summary>Moves the time by one frame in the current direction; true when the play has finished.</summary>
    public bool PerformIncrement()
    {
        bool forward = PlayingForward;
        double delta = Runtime.Clock.DeltaTime;
        _currentTime += forward ? delta : -delta;
        SnapToEnds();

        bool finished = false;
        bool iterated = false;
        switch (LoopMode)
        {
            case TweenLoopMode.Once:
                _currentTime = Math.Clamp(_currentTime, 0.0, _duration);
                finished = forward ? _currentTime == _duration : _currentTime == 0.0;
                break;
            case TweenLoopMode.Looping when forward:
                if (_currentTime > _duration)
                {
                    (iterated, finished) = (true, CountIteration());
                    _currentTime = finished ? _duration : _currentTime - _duration;
                }

                break;
            case TweenLoopMode.Looping:
                if (_currentTime < 0.0)
                {
                    (iterated, finished) = (true, CountIteration());
                    _currentTime = finished ? 0.0 : _currentTime + _duration;
                }

                break;
            case TweenLoopMode.Pingpong when forward:
                if (_currentTime >= _duration)
                {
                    (iterated, finished) = (true, CountIteration());
                    _currentTime = finished ? _duration : _duration - (_currentTime - _duration);
                    PlayingForward = false;
                }

                break;
            case TweenLoopMode.Pingpong:
                if (_currentTime <= 0.0)
                {
                    (iterated, finished) = (true, CountIteration());
                    _currentTime = finished ? 0.0 : -_currentTime;
                    PlayingForward = true;
                }

                break;
        }

        // Raised once the time is back between the ends, so a listener that plays or stops the tween has the last word.
        if (iterated)
        {
            TweenIterated.Invoke(this);
        }

        UpdateTween(forward ? 1f : 0f);
        return finished;
    }

    /// <summary>Shows the begin value; a running play keeps running.</summary>
    public void ResetToBegin()
    {
        _currentTime = 0.0;
        UpdateTween(0f);
    }

    /// <summary>Shows the end value; a running play keeps running.</summary>
    public void ResetToEnd()
    {
        _currentTime = _duration;
        UpdateTween(1f);
    }

    /// <summary>Stops playing where it is, without hooks or events.</summary>
    public void Stop()
    {
        _playCount++;
        if (_processRoutine is not null)
        {
            StopRoutine(_processRoutine);
            _processRoutine = null;
        }

        _state = TweenPlaybackState.Stopped;
    }

    /// <summary>Exchanges the begin and end values (kinds with values only).</summary>
    public virtual void Swap()
    {
    }

    public virtual void OnPointerClick(PointerEvent pointer)
    {
        if (ActivateOnClick)
        {
            Play(true, true);
        }
    }

    public virtual void OnPointerDown(PointerEvent pointer)
    {
        if (ActivateOnPress)
        {
            Play(true, false);
        }
    }

    public virtual void OnPointerUp(PointerEvent pointer)
    {
        if (ActivateOnPress)
        {
            Play(false, false);
        }
    }

    protected override void Awake()
    {
        if (_state == TweenPlaybackState.Playing)
        {
            Play(PlayingForward, false);
        }
    }

    // Deactivating the object stops its routines, and with them the play.
    protected override void OnDisable()
    {
        if (_processRoutine is { IsDone: true })
        {
            Stop();
        }
    }

    protected override void OnDestroy() => Stop();

    protected virtual void OnPlay()
    {
    }

    protected virtual void OnFinish()
    {
    }

    /// <summary>Kinds capture the present value of their target here when a play starts.</summary>
    protected virtual void OnRelative()
    {
    }

    /// <summary>Kinds turn the eased factor into their value and apply it here.</summary>
    protected virtual void OnUpdate(float factor)
    {
    }

    private IEnumerator Process(int play)
    {
        // Counts the frame of the request as the first frame of the delay.
        double waited = 0.0;
        while (!WaitForSeconds.IsOver(waited, _delay))
        {
            waited += Runtime.Clock.DeltaTime;
            yield return null;
        }

        _state = TweenPlaybackState.Playing;
        TweenPlayed.Invoke(this);
        if (play != _playCount)
        {
            yield break;
        }

        if (_stepping)
        {
            yield return null;
        }

        while (!StepPlay(play))
        {
            yield return null;
        }
    }

    /// <summary>One step of the play numbered <paramref name="play"/>; true when that play is over: finished, or restarted or stopped by a listener.</summary>
    private bool StepPlay(int play)
    {
        bool outer = _stepping;
        _stepping = true;
        try
        {
            bool finished = PerformIncrement();
            if (play != _playCount)
            {
                return true;
            }

            if (finished)
            {
                _state = TweenPlaybackState.Stopped;
                OnFinish();
                TweenFinished.Invoke(this);
            }

            return finished;
        }
        finally
        {
            _stepping = outer;
        }
    }

    /// <summary>Counts one pass of a looping or ping-pong play; true when it was the last.</summary>
    private bool CountIteration()
    {
        if (_numIterations <= 0)
        {
            return false;
        }

        Iterations--;
        return Iterations <= 0;
    }

    // An end counts as reached by the engine's rule for a wait of the duration.
    private void SnapToEnds()
    {
        if (Math.Abs(_currentTime - _duration) <= WaitForSeconds.Tolerance)
        {
            _currentTime = _duration;
        }
        else if (Math.Abs(_currentTime) <= WaitForSeconds.Tolerance)
        {
            _currentTime = 0.0;
        }
    }

    /// <param name="zeroLengthFactor">The factor a zero-length tween shows: it has no time between its ends.</param>
    private void UpdateTween(float zeroLengthFactor)
    {
        _factor = _duration > 0f ? (float)(_currentTime / _duration) : zeroLengthFactor;
        OnUpdate(Curve.Evaluate(_factor));
        TweenUpdated.Invoke(this);
    }
}
