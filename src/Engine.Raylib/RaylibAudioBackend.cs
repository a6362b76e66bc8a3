using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// Plays clips through raylib's audio device. One-shot clips play on a pool of sound aliases so a clip can
/// overlap itself; looping clips stream so they loop seamlessly. Open it with <see cref="TryOpen"/>.
/// </summary>
internal sealed class RaylibAudioBackend : IAudioBackend, IDisposable
{
    private readonly List<AudioClip> _clips = [];
    private readonly List<StreamVoice> _streams = [];
    private bool _disposed;

    private RaylibAudioBackend()
    {
    }

    public bool IsAudible => true;

    /// <summary>Opens the playback device; null when there is none (the caller then plays silent).</summary>
    public static RaylibAudioBackend? TryOpen()
    {
        // A missing device is an expected situation the caller reports once; raylib's and ALSA's own lines about it would only repeat that.
        SilenceAlsaErrors();
        bool ready = RaylibLog.Muted(() =>
        {
            RL.InitAudioDevice();
            return (bool)RL.IsAudioDeviceReady();
        });
        return ready ? new RaylibAudioBackend() : null;
    }

    public IAudioVoice Play(AudioClip clip, float volume, float pitch, bool loop)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        ClipSounds sounds = Load(clip);
        if (!sounds.IsValid)
        {
            return new SilentAudioBackend().Play(clip, volume, pitch, loop);
        }

        if (loop)
        {
            var stream = new StreamVoice(sounds.OpenStream(), volume, pitch);
            _streams.Add(stream);
            return stream;
        }

        return new SoundVoice(sounds.Acquire(this), volume, pitch);
    }

    public void Update()
    {
        _streams.RemoveAll(stream => stream.IsStopped);
        foreach (StreamVoice stream in _streams)
        {
            stream.Feed();
        }
    }

    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (StreamVoice stream in _streams)
        {
            stream.Stop();
        }

        foreach (AudioClip clip in _clips)
        {
            (clip.BackendHandle as ClipSounds)?.Unload();
            clip.BackendHandle = null;
        }

        _streams.Clear();
        _clips.Clear();
        RL.CloseAudioDevice();
    }

    /// <summary>
    /// ALSA prints every failed device probe straight to stderr (a screenful on a machine without a sound card);
    /// raylib reports what matters itself, so ALSA's own error printer is replaced by one that prints nothing.
    /// </summary>
    private static unsafe void SilenceAlsaErrors()
    {
        // The library stays loaded on purpose: the handler must stay registered while the audio device uses ALSA.
        if (OperatingSystem.IsLinux()
            && NativeLibrary.TryLoad("libasound.so.2", out nint alsa)
            && NativeLibrary.TryGetExport(alsa, "snd_lib_error_set_handler", out nint setHandler))
        {
            ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<sbyte*, int, sbyte*, int, sbyte*, void>, int>)setHandler)(&IgnoreAlsaError);
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static unsafe void IgnoreAlsaError(sbyte* file, int line, sbyte* function, int error, sbyte* format)
    {
    }

    private ClipSounds Load(AudioClip clip)
    {
        if (clip.BackendHandle is ClipSounds sounds)
        {
            return sounds;
        }

        sounds = ClipSounds.Load(clip);
        clip.BackendHandle = sounds;
        _clips.Add(clip);
        return sounds;
    }
}
