using System.Collections;
using Engine;
using Engine.Routines;
using Engine.UI;

namespace Game.Table;

/// <summary>
/// The table's one-line message area. A new message types itself in one character at a time; it can also be
/// set at once or finished early. A notice stands for a few seconds and then gives the line back to the message
/// it interrupted.
/// </summary>
public sealed class MessageBox : Component
{
    private float _scrollSpeed = 0.1f;
    private string _text = "";
    private Routine? _scrollRoutine;
    private Routine? _noticeRoutine;
    private string? _interrupted;

    // Built with the component so that a message set before creation already has its pause.
    private WaitForSeconds _pause = new(0.1f);

    /// <summary>Where the message is shown; without it only the text is kept.</summary>
    public Label? MessageText { get; set; }

    /// <summary>The pause after each typed character, in seconds (a delay, not a rate); never below 0.</summary>
    public float ScrollSpeed
    {
        get => _scrollSpeed;
        set
        {
            _scrollSpeed = MathF.Max(0f, value);
            _pause = new WaitForSeconds(_scrollSpeed);
        }
    }

    /// <summary>
    /// Whether a new message types itself in; when clear (a turbo table, whose phases are shorter than the typing)
    /// every message is written whole at once.
    /// </summary>
    public bool TypesIn { get; set; } = true;

    /// <summary>The current message; setting it clears the line and types the new message in (or writes it whole, see <see cref="TypesIn"/>).</summary>
    public string Text
    {
        get => _text;
        set
        {
            _text = value ?? "";
            if (!MessageText.Exists())
            {
                return;
            }

            StopRoutine(_scrollRoutine);
            _scrollRoutine = null;
            if (!TypesIn)
            {
                MessageText.Text = _text;
                return;
            }

            MessageText.Text = "";
            _scrollRoutine = StartRoutine(ProcessScroll());
        }
    }

    /// <summary>Types the message in, or with <paramref name="instant"/> writes it whole at once.</summary>
    public void Set(string text, bool instant)
    {
        if (!instant)
        {
            Text = text;
            return;
        }

        // A typing routine still running goes on from where it was, now with this message.
        _text = text ?? "";
        if (MessageText.Exists())
        {
            MessageText.Text = _text;
        }
    }

    /// <summary>
    /// Shows <paramref name="notice"/> for <paramref name="seconds"/>, then the message it interrupted again, unless a
    /// new message has taken the line meanwhile. A notice repeated while it stands keeps the message it interrupted.
    /// </summary>
    public void Notify(string notice, float seconds)
    {
        string text = notice ?? "";
        if (_noticeRoutine is not { IsDone: false } || _interrupted is null)
        {
            _interrupted = _text;
        }

        StopRoutine(_noticeRoutine);
        Text = text;
        _noticeRoutine = StartRoutine(ProcessNotice(text, seconds));
    }

    /// <summary>Stops the typing and shows the whole message.</summary>
    public void Finish()
    {
        StopRoutine(_scrollRoutine);
        _scrollRoutine = null;
        if (MessageText.Exists())
        {
            MessageText.Text = _text;
        }
    }

    protected override void Awake() => ScrollSpeed = _scrollSpeed;

    private IEnumerator ProcessNotice(string notice, float seconds)
    {
        yield return new WaitForSeconds(MathF.Max(0f, seconds));
        string interrupted = _interrupted ?? "";
        _interrupted = null;
        _noticeRoutine = null;
        if (_text == notice)
        {
            Text = interrupted;
        }
    }

    private IEnumerator ProcessScroll()
    {
        // The message is read afresh at every step, so an instant set while typing carries on with the new text.
        for (int shown = 1; shown <= _text.Length; shown++)
        {
            if (MessageText.Exists())
            {
                MessageText.Text = _text[..shown];
            }

            yield return _pause;
        }
    }
}
