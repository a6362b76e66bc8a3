using Engine;
using Engine.Audio;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// Starts the game's music loop when its scene opens, unless it already plays: the music lives on the audio
/// service, so it goes on unbroken across scene changes.
/// </summary>
internal sealed class BackgroundMusic : Component
{
    public AudioClip? Clip { get; set; }

    protected override void Start()
    {
        AudioService? audio = Services.Get<AudioService>(Runtime);
        if (audio is not null && Clip is not null && !audio.PlayingMusic)
        {
            audio.PlayMusic(Clip, 1f);
        }
    }
}
