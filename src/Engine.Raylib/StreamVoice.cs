using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A looping clip (music) as a raylib stream of its own, so it loops without a gap; fed every frame by the backend.</summary>
internal sealed class StreamVoice : IAudioVoice
{
    private Music _music;

    public StreamVoice(Music music, float volume, float pitch)
    {
        _music = music;
        _music.Looping = true;
        RL.SetMusicVolume(_music, volume);
        RL.SetMusicPitch(_music, pitch);
        RL.PlayMusicStream(_music);
    }

    public bool IsStopped { get; private set; }

    public void Feed()
    {
        if (!IsStopped)
        {
            RL.UpdateMusicStream(_music);
        }
    }

    public void SetVolume(float volume)
    {
        if (!IsStopped)
        {
            RL.SetMusicVolume(_music, volume);
        }
    }

    public void SetPitch(float pitch)
    {
        if (!IsStopped)
        {
            RL.SetMusicPitch(_music, pitch);
        }
    }

    public void Stop()
    {
        if (!IsStopped)
        {
            IsStopped = true;
            RL.StopMusicStream(_music);
            RL.UnloadMusicStream(_music);
        }
    }
}
