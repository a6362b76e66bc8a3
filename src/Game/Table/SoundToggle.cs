using Engine;
using Foundation.Framework;

namespace Game.Table;

/// <summary>
/// Binds a toggle to the player's sound switch: it opens showing the stored switch, and flipping it mutes or
/// unmutes every sound of the game (the switch is kept for the next start by the audio service).
/// </summary>
internal sealed class SoundToggle : Component
{
    /// <summary>The toggle whose "on" state means muted.</summary>
    public ToggleButton? Toggle { get; set; }

    protected override void Start()
    {
        AudioService? audio = Services.Get<AudioService>(Runtime);
        if (!Toggle.Exists() || audio is null)
        {
            return;
        }

        // Show the stored switch first, then follow the player's changes.
        Toggle.State = audio.SoundMuted;
        Toggle.OnToggle.AddListener(muted =>
        {
            AudioService? current = Services.Get<AudioService>(Runtime);
            if (current is not null && current.SoundMuted != muted)
            {
                current.SoundMuted = muted;
            }
        });
    }
}
