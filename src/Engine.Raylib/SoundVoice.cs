using Engine.Audio;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>A one-shot play of a clip on a pooled sound; once the slot plays for another voice, this one no longer touches it.</summary>
internal sealed class SoundVoice : IAudioVoice
{
    private readonly SoundSlot _slot;

    public SoundVoice(SoundSlot slot, float volume, float pitch)
    {
        _slot = slot;
        slot.Owner = this;
        RL.SetSoundVolume(slot.Sound, volume);
        RL.SetSoundPitch(slot.Sound, pitch);
        RL.PlaySound(slot.Sound);
    }

    private bool OwnsSlot => ReferenceEquals(_slot.Owner, this);

    public void SetVolume(float volume)
    {
        if (OwnsSlot)
        {
            RL.SetSoundVolume(_slot.Sound, volume);
        }
    }

    public void SetPitch(float pitch)
    {
        if (OwnsSlot)
        {
            RL.SetSoundPitch(_slot.Sound, pitch);
        }
    }

    public void Stop()
    {
        if (OwnsSlot)
        {
            RL.StopSound(_slot.Sound);
            _slot.Owner = null;
        }
    }
}
