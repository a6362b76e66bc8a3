namespace Engine.Raylib;

/// <summary>
/// The frame as it is recorded: every quad and line of text in canvas units, with the clip in force and the part of
/// the canvas it can touch, in the order drawn. The last frame's commands are kept beside this frame's, so the layer
/// cache can tell what changed.
/// </summary>
internal sealed class DrawRecorder
{
    /// <summary>How many places earlier or later in the last frame a command's changed twin is looked for (lines of text come and go before it).</summary>
    private const int TwinWindow = 3;

    private readonly Stack<RectF> _clips = new();
    private List<DrawCommand> _commands = [];
    private List<DrawCommand> _previous = [];

    /// <summary>This frame's commands, in the order drawn.</summary>
    public IReadOnlyList<DrawCommand> Commands => _commands;

    /// <summary>The last frame's commands.</summary>
    public IReadOnlyList<DrawCommand> Previous => _previous;

    public RectF? CurrentClip => _clips.Count > 0 ? _clips.Peek() : null;

    /// <summary>Starts recording a frame; the last frame's commands are kept to compare with.</summary>
    public void BeginFrame()
    {
        (_previous, _commands) = (_commands, _previous);
        _commands.Clear();

        // A frame that failed half-way leaves its clips open.
        _clips.Clear();
    }

    public void BeginClip(RectF rect) => _clips.Push(_clips.Count > 0 ? _clips.Peek().Intersect(rect) : rect);

    public void EndClip()
    {
        if (_clips.Count == 0)
        {
            throw new InvalidOperationException("EndClip without a matching BeginClip.");
        }

        _clips.Pop();
    }

    /// <summary>
    /// Keeps the command, its bounds cut to its clip, marked moving when the last frame drew it otherwise (<see cref="DrawCommand.IsChangeOf"/>); a command
    /// its clip hides wholly is left out.
    /// </summary>
    public void Record(DrawCommand command)
    {
        if (command.Clip is RectF clip)
        {
            RectF visible = command.Bounds.Intersect(clip);
            if (visible.Width <= 0f || visible.Height <= 0f)
            {
                return;
            }

            command = command with { Bounds = visible };
        }

        _commands.Add(command with { Moving = HasChangedTwin(command, _commands.Count) });
    }

    /// <summary>
    /// Leaves nothing of this frame marked moving when what moves covers more than <paramref name="budget"/> (canvas
    /// units squared): drawing it all again over the cached picture, with what lies under it, would cost more than
    /// drawing the frame from the first change on.
    /// </summary>
    public void LimitMoving(float budget)
    {
        float area = 0f;
        foreach (DrawCommand command in _commands)
        {
            area += command.Moving ? command.Area : 0f;
        }

        if (area <= budget)
        {
            return;
        }

        for (int i = 0; i < _commands.Count; i++)
        {
            _commands[i] = _commands[i] with { Moving = false };
        }
    }

    /// <summary>
    /// Whether the last frame drew the same thing otherwise, near the same place in its order, and not as it is now
    /// (a line's shadow is the same text a little apart: a twin, unless the line itself is drawn unchanged there).
    /// </summary>
    private bool HasChangedTwin(in DrawCommand command, int index)
    {
        int from = Math.Max(0, index - TwinWindow), to = Math.Min(_previous.Count - 1, index + TwinWindow);
        bool changed = false;
        for (int i = from; i <= to; i++)
        {
            DrawCommand earlier = _previous[i] with { Moving = command.Moving };
            if (earlier == command)
            {
                return false;
            }

            changed |= command.IsChangeOf(earlier);
        }

        return changed;
    }
}
