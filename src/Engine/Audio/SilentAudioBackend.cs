namespace Engine.Audio;

/// <summary>Plays nothing; sources still keep time on the frame clock, so the game behaves the same without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    /// <summary>
    /// Raised as each clip starts, for tests and diagnostics. The backend itself keeps nothing: a game without a
    /// sound device plays for hours on it.
    /// </summary>
    public event Action<AudioClip>? Started;

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Started?.Invoke(clip);
        return new SilentVoice();
    }

    public void Update()
    {
    }

    private sealed class SilentVoice : IAudioVoice
    {
        public void SetVolume(float volume)
        {
        }

        public void SetPitch(float pitch)
        {
        }

        public void Stop()
        {
        }
    }
}
