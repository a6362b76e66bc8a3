namespace Engine.Audio;

/// <summary>
/// Plays a clip. Whether it is playing follows the frame clock, whatever backend makes the sound: the clip
/// advances by the frame time times the pitch, so it plays for its length divided by the pitch, or until
/// stopped when it loops. A pitch of 0 holds it where it is.
/// </summary>
public sealed class AudioSource : Component
{
    private const double EndTolerance = 1e-6;

    private AudioClip? _clip;
    private IAudioVoice? _voice;
    private bool _playing;

    // The clip position is piecewise linear in clock time: where it stood when the pitch last changed (or
    // the clip started), plus the clock time since then times the pitch.
    private double _segmentStartedAt;
    private double _positionAtSegmentStart;
    private float _volume = 1f;
    private float _pitch = 1f;
    private float _sentVolume;
    private bool _mute;

    /// <summary>The clip to play; giving another clip stops the one playing.</summary>
    public AudioClip? Clip
    {
        get => _clip;
        set
        {
            if (_clip == value)
            {
                return;
            }

            if (_playing)
            {
                Stop();
            }

            _clip = value;
        }
    }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            SendVolume();
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
            if (_playing)
            {
                _positionAtSegmentStart = PlayedSeconds;
                _segmentStartedAt = ClockTime;
            }

            _pitch = value;
            _voice?.SetPitch(value);
        }
    }

    public bool Mute
    {
        get => _mute;
        set
        {
            _mute = value;
            SendVolume();
        }
    }

    /// <summary>The playback position in the clip, in seconds (within the clip for a looping one); 0 when not playing.</summary>
    public float Time
    {
        get
        {
            if (!IsPlaying || _clip is null)
            {
                return 0f;
            }

            double played = PlayedSeconds;
            return (float)(Loop && _clip.Length > 0f ? played % _clip.Length : played);
        }
    }

    public bool IsPlaying => _playing && _clip is not null && (Loop || PlayedSeconds < _clip.Length - EndTolerance);

    private float EffectiveVolume => _mute ? 0f : _volume * Runtime.ListenerVolume;

    private double ClockTime => Runtime.Clock.Time;

    /// <summary>Clip seconds played since the start, summed over the pitch changes.</summary>
    private double PlayedSeconds => _positionAtSegmentStart + ((ClockTime - _segmentStartedAt) * MathF.Abs(_pitch));

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    /// <summary>Starts the clip from its beginning (again, when it was playing).</summary>
    public void Play()
    {
        StopVoice();
        if (_clip is null)
        {
            _playing = false;
            return;
        }

        _segmentStartedAt = ClockTime;
        _positionAtSegmentStart = 0;
        _playing = true;
        _sentVolume = EffectiveVolume;
        _voice = Runtime.Audio.Play(_clip, _sentVolume, _pitch, Loop);
    }

    public void Stop()
    {
        StopVoice();
        _playing = false;
    }

    protected internal override void Update()
    {
        if (_playing && !IsPlaying)
        {
            Stop();
            return;
        }

        // The listener's volume may have changed since the voice last heard.
        SendVolume();
    }

    protected internal override void OnDisable() => Stop();

    internal override void ResetCopiedState()
    {
        // A copy is silent until played: the voice belongs to the original.
        _voice = null;
        _playing = false;
    }

    private void SendVolume()
    {
        if (_voice is null)
        {
            return;
        }

        float volume = EffectiveVolume;
        if (volume != _sentVolume)
        {
            _sentVolume = volume;
            _voice.SetVolume(volume);
        }
    }

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }
}
