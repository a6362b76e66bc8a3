using System.Collections;
using Engine;
using Engine.Audio;
using Engine.Routines;

namespace Foundation.Framework;

/// <summary>
/// Plays every sound of the game: a pool of <see cref="NumSources"/> sources for short sounds, one source for
/// music, and the listener. Owns the two mute switches, which persist in the stored settings.
/// </summary>
public sealed class AudioService : Service
{
    public const int NumSources = 16;
    public const string SoundMuteKey = "MuteSound";
    public const string MusicMuteKey = "MuteMusic";
    private bool _soundMuted;
    private bool _musicMuted;
    private float _soundVolume = 1f;
    private float _musicVolume = 0.3f;
    private Routine? _musicFadeRoutine;
    private AudioSource? _musicSource;
    private readonly AudioSource?[] _sources = new AudioSource?[NumSources];

    public delegate void BoolDelegate(bool muted);

    public event BoolDelegate? SoundMuteStateChanged;

    public event BoolDelegate? MusicMuteStateChanged;

    /// <summary>The object that receives the listener and all audio sources.</summary>
    public SceneObject? SourceObject { get; set; }

    public bool PlayingMusic => _musicSource.Exists() && _musicSource.IsPlaying;

    public AudioListener? Listener { get; private set; }

    public bool SoundMuted
    {
        get => _soundMuted;
        set
        {
            _soundMuted = value;
            StoredSettingsWrite(SoundMuteKey, value);
            foreach (AudioSource? source in _sources)
            {
                if (source.Exists())
                {
                    source.Mute = value;
                }
            }

            SoundMuteStateChanged?.Invoke(value);
        }
    }

    public bool MusicMuted
    {
        get => _musicMuted;
        set
        {
            _musicMuted = value;
            StoredSettingsWrite(MusicMuteKey, value);
            if (_musicSource.Exists())
            {
                _musicSource.Mute = value;
            }

            MusicMuteStateChanged?.Invoke(value);
        }
    }

    /// <summary>Volume of pooled sounds, 0 to 1.</summary>
    public float SoundVolume
    {
        get => _soundVolume;
        set
        {
            _soundVolume = Math.Clamp(value, 0f, 1f);
            foreach (AudioSource? source in _sources)
            {
                if (source.Exists())
                {
                    source.Volume = _soundVolume;
                }
            }
        }
    }

    /// <summary>Volume of the music, 0 to 1.</summary>
    public float SoundMusic
    {
        get => _musicVolume;
        set
        {
            _musicVolume = Math.Clamp(value, 0f, 1f);
            if (_musicSource.Exists())
            {
                _musicSource.Volume = _musicVolume;
            }
        }
    }

    /// <summary>Plays on the first free pooled source; null when all are busy, the clip is missing or sound is muted.</summary>
    public AudioSource? PlaySound(AudioClip? clip, bool looping, float pitch)
        => PlaySound(GetAvailableSource(), clip, looping, pitch);

    public AudioSource? PlaySound(AudioSource? source, AudioClip? clip, bool looping, float pitch)
    {
        if (_soundMuted || !source.Exists() || clip is null)
        {
            return null;
        }

        source.Clip = clip;
        source.Loop = looping;
        source.Volume = _soundVolume;
        source.Pitch = pitch;
        source.Play();
        StartRoutine(ClearOnFinish(source));
        return source;
    }

    /// <summary>The one-argument entry for scene events.</summary>
    public void PlayOneOffSound(AudioClip? clip) => PlaySound(clip, false, 1f);

    /// <summary>
    /// Plays <paramref name="clip"/> once through the audio service of <paramref name="runtime"/>, when there is a clip
    /// and the services are not shutting down: the one way components play their optional sounds.
    /// </summary>
    public static void PlayOnce(EngineRuntime runtime, AudioClip? clip)
    {
        // Without a clip the registry is not asked at all, so a silent component never brings the service up.
        if (clip is not null)
        {
            Services.Get<AudioService>(runtime)?.PlaySound(clip, false, 1f);
        }
    }

    /// <summary>Stops and frees every pooled source playing the clip.</summary>
    public void StopSound(AudioClip? clip)
    {
        foreach (AudioSource? source in _sources)
        {
            if (source.Exists() && source.Clip is not null && source.Clip == clip)
            {
                source.Stop();
                source.Clip = null;
            }
        }
    }

    public AudioSource? FindSource(AudioClip? clip)
    {
        foreach (AudioSource? source in _sources)
        {
            if (source.Exists() && source.Clip is not null && source.Clip == clip)
            {
                return source;
            }
        }

        return null;
    }

    /// <summary>The first pooled source that holds no clip.</summary>
    public AudioSource? GetAvailableSource()
    {
        foreach (AudioSource? source in _sources)
        {
            if (source.Exists() && source.Clip is null)
            {
                return source;
            }
        }

        return null;
    }

    public void PlayMusic(AudioClip? clip, float pitch)
    {
        if (!_musicSource.Exists())
        {
            return;
        }

        // A fade still running would lower the new music and then stop it.
        StopMusicFade();
        _musicSource.Clip = clip;
        _musicSource.Loop = true;
        _musicSource.Pitch = pitch;
        _musicSource.Volume = _musicVolume;
        _musicSource.Play();
    }

    /// <summary>Stops the music, fading it out over the duration when one is given.</summary>
    public void StopMusic(float fadeDuration)
    {
        if (!_musicSource.Exists())
        {
            return;
        }

        StopMusicFade();
        if (fadeDuration > 0f)
        {
            Routine fade = StartRoutine(ProcessMusicFade(fadeDuration));
            _musicFadeRoutine = fade.IsDone ? null : fade;
        }
        else
        {
            _musicSource.Stop();
        }
    }

    /// <summary>Stops every sound and the music at once; the pooled sources are freed a frame later.</summary>
    public void Stop()
    {
        StopMusicFade();
        foreach (AudioSource? source in _sources)
        {
            if (source.Exists())
            {
                source.Stop();
            }
        }

        if (_musicSource.Exists())
        {
            _musicSource.Stop();
        }
    }

    protected override void OnInitialize()
    {
        if (!SourceObject.Exists())
        {
            throw new InvalidOperationException("AudioService needs its source object: set it in ServicesTemplate.");
        }

        Listener = SourceObject.AddComponent<AudioListener>();
        _musicSource = SourceObject.AddComponent<AudioSource>();
        for (int slot = 0; slot < NumSources; slot++)
        {
            _sources[slot] = SourceObject.AddComponent<AudioSource>();
        }

        // Both setters run in full: they write the switches back, save and announce them.
        SoundMuted = Runtime.Settings.GetInt(SoundMuteKey, 0) != 0;
        MusicMuted = Runtime.Settings.GetInt(MusicMuteKey, 0) != 0;
    }

    private void StoredSettingsWrite(string key, bool muted)
    {
        Engine.Platform.StoredSettings settings = Runtime.Settings;
        settings.SetInt(key, muted ? 1 : 0);
        settings.Save();
    }

    private void StopMusicFade()
    {
        if (_musicFadeRoutine is not null)
        {
            StopRoutine(_musicFadeRoutine);
            _musicFadeRoutine = null;
        }
    }

    private IEnumerator ClearOnFinish(AudioSource source)
    {
        if (!source.Exists())
        {
            yield break;
        }

        while (source.IsPlaying)
        {
            yield return null;
        }

        source.Clip = null;
    }

    private IEnumerator ProcessMusicFade(float duration)
    {
        // Fades from the configured volume, not the source's present one.
        float start = _musicVolume;
        double elapsed = 0.0;
        while (_musicSource.Exists() && !WaitForSeconds.IsOver(elapsed, duration))
        {
            elapsed = Math.Clamp(elapsed + Runtime.Clock.DeltaTime, 0.0, duration);
            _musicSource.Volume = start - (float)(start * elapsed / duration);
            yield return null;
        }

        if (_musicSource.Exists())
        {
            _musicSource.Stop();
        }

        _musicFadeRoutine = null;
    }
}
