using Engine;
using Engine.Rendering;
using Engine.UI;
using Foundation.Framework;

namespace Game.Shell;

/// <summary>
/// Binds a toggle to one of the audio service's mute switches (sound or music): it opens showing the stored
/// switch, flipping it mutes or unmutes, and its picture shows whether that channel is on.
/// </summary>
internal sealed class MuteToggle : Component
{
    private ToggleButton? _toggle;
    private Image? _image;
    private AudioService? _audio;

    /// <summary>Which switch: the music's when true, else every sound's.</summary>
    public bool Music { get; set; }

    /// <summary>Shown while the channel plays.</summary>
    public Sprite? OnSprite { get; set; }

    /// <summary>Shown while the channel is muted.</summary>
    public Sprite? MutedSprite { get; set; }

    protected override void Awake()
    {
        _toggle = GetComponent<ToggleButton>();
        _image = GetComponent<Image>();
    }

    protected override void Start()
    {
        _audio = Services.Get<AudioService>(Runtime);
        if (!_toggle.Exists() || _audio is null)
        {
            return;
        }

        // The toggle's "on" state means muted; it shows the stored switch before following the player.
        _toggle.State = Muted;
        ShowState(Muted);
        _toggle.OnToggle.AddListener(SetMuted);
        if (Music)
        {
            _audio.MusicMuteStateChanged += ShowState;
        }
        else
        {
            _audio.SoundMuteStateChanged += ShowState;
        }
    }

    protected override void OnDestroy()
    {
        // The audio service outlives the scene; its events must not call into a toggle that is gone.
        if (_audio.Exists())
        {
            _audio.MusicMuteStateChanged -= ShowState;
            _audio.SoundMuteStateChanged -= ShowState;
        }
    }

    private bool Muted => _audio is not null && (Music ? _audio.MusicMuted : _audio.SoundMuted);

    private void SetMuted(bool muted)
    {
        if (!_audio.Exists() || Muted == muted)
        {
            return;
        }

        if (Music)
        {
            _audio.MusicMuted = muted;
        }
        else
        {
            _audio.SoundMuted = muted;
        }
    }

    private void ShowState(bool muted)
    {
        if (_image.Exists() && (muted ? MutedSprite : OnSprite) is { } sprite)
        {
            _image.Sprite = sprite;
        }
    }
}
