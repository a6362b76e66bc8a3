using Raylib_cs;

namespace Engine.Raylib;

/// <summary>One sound of a clip's pool and the voice that plays it now; a voice acts on the slot only while it owns it.</summary>
internal sealed class SoundSlot(Sound sound, bool isAlias)
{
    public Sound Sound { get; } = sound;

    public bool IsAlias { get; } = isAlias;

    public object? Owner { get; set; }

    public long PlayNumber { get; set; }
}
