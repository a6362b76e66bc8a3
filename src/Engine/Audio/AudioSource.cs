namespace Engine.Audio;

/// <summary>
/// Plays a clip. Whether it is playing follows the frame clock (a clip plays for its length divided by
/// its pitch, or until stopped when it loops), whatever backend makes the sound.
/// </summary>
public sealed class AudioSource : Component
{
    private IAudioVoice? _voice;
    private double _startedAt;
    private bool _playing;
    private float _volume = 1f;
    private float _pitch = 1f;
    private bool _mute;

    public AudioClip? Clip { get; set; }

    public bool Loop { get; set; }

    public bool PlayOnAwake { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0f, 1f);
            _voice?.SetVolume(EffectiveVolume);
        }
    }

    public float Pitch
    {
        get => _pitch;
        set
        {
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
            _voice?.SetVolume(EffectiveVolume);
        }
    }

    /// <summary>Seconds since the clip started.</summary>
    public float Time => _playing ? (float)(EngineRuntime.Current.Clock.Time - _startedAt) : 0f;

    public bool IsPlaying
    {
        get
        {
            if (!_playing || Clip is null)
            {
                return false;
            }

            if (Loop)
            {
                return true;
            }

            float length = Clip.Length / MathF.Max(0.01f, MathF.Abs(_pitch));
            return Time < length - 1e-6f;
        }
    }

    private float EffectiveVolume => _mute ? 0f : _volume * AudioListener.Volume;

    protected internal override void Awake()
    {
        if (PlayOnAwake)
        {
            Play();
        }
    }

    public void Play()
    {
        StopVoice();
        if (Clip is null)
        {
            return;
        }

        _startedAt = EngineRuntime.Current.Clock.Time;
        _playing = true;
        _voice = EngineRuntime.Current.Audio.Play(Clip, EffectiveVolume, _pitch, Loop);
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
        }
    }

    protected internal override void OnDisable() => Stop();

    private void StopVoice()
    {
        _voice?.Stop();
        _voice = null;
    }
}
