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
    public Button? AttachedButton { get; private set; }

    public AudioClip? ClickClip { get; set; }

    protected override void Awake()
    {
        AttachedButton = GetComponent<Button>() ?? throw new InvalidOperationException("No Button component attached to GameObject.");
    }

    protected override void OnEnable()
    {
        if (AttachedButton.Exists())
        {
            AttachedButton.OnClick.AddListener(OnClick);
        }
    }

    protected override void OnDisable()
    {
        if (AttachedButton.Exists())
        {
            AttachedButton.OnClick.RemoveListener(OnClick);
        }
    }

    protected virtual void OnClick()
    {
        AudioService.PlayOnce(Runtime, ClickClip);
    }
}
