using Engine;
using Game.Table;

namespace Game.Trainer;

/// <summary>
/// The WARN BEFORE DRAW switch: while it is on, a draw whose held cards are worth less than the best hold is held back
/// once with "BEST: HOLD … — DRAW ANYWAY?" on the message line; the next press of the draw with the same cards draws.
/// A hold whose values are not known yet is never held back.
/// </summary>
public sealed class DrawWarning : Component
{
    /// <summary>The hand and hold already warned of: drawing them again draws.</summary>
    private (IReadOnlyList<Game.Rules.CardID> Deal, int Hold)? _warned;

    public HoldCoach? Coach { get; set; }

    public MessageBox? Message { get; set; }

    public bool IsOn { get; set; }

    /// <summary>The question asked before a draw of <paramref name="decision"/>'s held cards.</summary>
    public static string QuestionFor(HoldDecision decision)
    {
        ArgumentNullException.ThrowIfNull(decision);
        return "BEST: " + CardNames.HoldText(decision.Deal, decision.BestHold) + " — DRAW ANYWAY?";
    }

    /// <summary>Whether the draw of <paramref name="held"/> goes ahead.</summary>
    public bool MayDraw(int held)
    {
        if (!IsOn || Coach?.Advice is not { } advice)
        {
            return true;
        }

        HoldDecision decision = advice.Judge(held);
        if (!decision.IsMistake || (_warned is { } warned && warned.Hold == held && ReferenceEquals(warned.Deal, advice.Deal)))
        {
            _warned = null;
            return true;
        }

        _warned = (advice.Deal, held);
        if (Message.Exists())
        {
            Message.Text = QuestionFor(decision);
        }

        return false;
    }
}
