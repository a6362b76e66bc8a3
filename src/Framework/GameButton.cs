using Engine;
using Engine.Audio;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>
/// Base of the game's buttons: while enabled it listens to the button on its own object and runs
/// <see cref="OnClick"/> on each click, which by default plays the click sound.
/// </summary>
public class GameButton : Component
{
    private AudioClip? _clickClip;
    private Button? _button;

    public Button? AttachedButton => _button;

    public AudioClip? ClickClip
    {
        get => _clickClip;
        set => _clickClip = value;
    }

    protected override void Awake()
    {
        _button = GetComponent<Button>() ?? throw new InvalidOperationException("No Button component attached to GameObject.");
    }

    protected override void OnEnable()
    {
        if (_button.Exists())
        {
            _button.OnClick.AddListener(OnClick);
        }
    }

    protected override void OnDisable()
    {
        if (_button.Exists())
        {
            _button.OnClick.RemoveListener(OnClick);
        }
    }

    protected virtual void OnClick()
    {
        AudioService.PlayOnce(Runtime, _clickClip);
    }
}
