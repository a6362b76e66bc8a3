namespace Engine.Audio;

/// <summary>Plays nothing; sources still keep time on the frame clock, so the game behaves the same without a sound device.</summary>
public sealed class SilentAudioBackend : IAudioBackend
{
    public bool IsAudible => false;

    /// <summary>Clips started so far, newest last (for tests and diagnostics).</summary>
    public List<AudioClip> Played { get; } = [];

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        Played.Add(clip);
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
