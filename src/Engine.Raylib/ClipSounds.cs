using System.Runtime.InteropServices;
using Engine.Audio;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// A clip loaded into raylib, kept in <see cref="AudioClip.BackendHandle"/>: the sound and a pool of aliases
/// that share its samples, so the same clip can play over itself (quick bet clicks, card flips).
/// </summary>
internal sealed unsafe class ClipSounds
{
    public const int MaxOverlapping = 8;

    private readonly List<SoundSlot> _slots = [];
    private readonly byte[] _wav;
    private byte* _nativeWav;
    private long _plays;

    private ClipSounds(string name, byte[] wav, Sound source)
    {
        Name = name;
        _wav = wav;
        if (source.FrameCount > 0)
        {
            _slots.Add(new SoundSlot(source, isAlias: false));
        }
    }

    public string Name { get; }

    public bool IsValid => _slots.Count > 0;

    public static ClipSounds Load(AudioClip clip)
    {
        Sound sound = default;
        Wave wave = RL.LoadWaveFromMemory(".wav", clip.Wav);
        if (wave.Data != null)
        {
            sound = RL.LoadSoundFromWave(wave);
            RL.UnloadWave(wave);
        }

        var sounds = new ClipSounds(clip.Name, clip.Wav, sound);
        if (!sounds.IsValid)
        {
            Log.Error($"Sound '{clip.Name}' could not be loaded; it plays silent.");
        }

        return sounds;
    }

    /// <summary>A slot for a new voice: a free one, a new alias while the pool is small, else the oldest playing one.</summary>
    public SoundSlot Acquire(object owner)
    {
        SoundSlot? slot = _slots.FirstOrDefault(s => !RL.IsSoundPlaying(s.Sound));
        if (slot is null && _slots.Count < MaxOverlapping)
        {
            slot = new SoundSlot(RL.LoadSoundAlias(_slots[0].Sound), isAlias: true);
            _slots.Add(slot);
        }

        slot ??= _slots.MinBy(s => s.PlayNumber)!;
        slot.Owner = owner;
        slot.PlayNumber = ++_plays;
        return slot;
    }

    /// <summary>
    /// A looping stream over the clip's WAV bytes. raylib reads a stream's file in place for as long as it
    /// plays, so the bytes are copied once to memory the garbage collector never moves.
    /// </summary>
    public Music OpenStream()
    {
        if (_nativeWav == null)
        {
            _nativeWav = (byte*)NativeMemory.Alloc((nuint)_wav.Length);
            _wav.CopyTo(new Span<byte>(_nativeWav, _wav.Length));
        }

        fixed (byte* fileType = ".wav\0"u8)
        {
            return RL.LoadMusicStreamFromMemory((sbyte*)fileType, _nativeWav, _wav.Length);
        }
    }

    public void Unload()
    {
        foreach (SoundSlot slot in _slots)
        {
            RL.StopSound(slot.Sound);
            if (slot.IsAlias)
            {
                RL.UnloadSoundAlias(slot.Sound);
            }
        }

        foreach (SoundSlot slot in _slots.Where(s => !s.IsAlias))
        {
            RL.UnloadSound(slot.Sound);
        }

        _slots.Clear();
        if (_nativeWav != null)
        {
            NativeMemory.Free(_nativeWav);
            _nativeWav = null;
        }
    }
}
