using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Game.Shell;

/// <summary>
/// The lobby's HELP control: the hint hand plays from the lobby's start, and a touch puts it away and opens the
/// rules. Its face is lit while the hint plays.
/// </summary>
internal sealed class HelpButton : Component
{
    public TutorialHelper? Hint { get; set; }

    public Image? Face { get; set; }

    public Sprite? LitSprite { get; set; }

    public Sprite? UnlitSprite { get; set; }

    /// <summary>Opens the rules.</summary>
    public Action? OpenRules { get; set; }

    public void Press()
    {
        if (Hint.Exists())
        {
            Hint.Stop();
        }

        Light(false);
        OpenRules?.Invoke();
    }

    protected override void Awake() => GetComponent<Button>()?.OnClick.AddListener(Press);

    protected override void Start()
    {
        if (Hint.Exists())
        {
            Hint.Play();
        }

        Light(true);
    }

    private void Light(bool lit)
    {
        if (Face.Exists() && (lit ? LitSprite : UnlitSprite) is { } sprite)
        {
            Face.Sprite = sprite;
        }
    }
}
