using Engine;
using Engine.UI;

namespace Game.Trainer;

/// <summary>
/// The trainer's count in the lobby's player panel: decisions, mistakes and their cost this run. Shown once
/// the trainer has judged a draw.
/// </summary>
public sealed class TrainerSummary : Component
{
    public Label? Text { get; set; }

    /// <summary>Shown with the text; hidden while there is nothing to count.</summary>
    public SceneObject? Plate { get; set; }

    // Every judged draw adds a decision, so the text changes only when their count does.
    private int _shownDecisions = -1;

    protected override void Update()
    {
        TrainerRecord? record = Runtime.State.Get<TrainerRecord>();
        bool shown = record is { Decisions: > 0 };
        if (Plate.Exists() && Plate.ActiveSelf != shown)
        {
            Plate.SetActive(shown);
        }

        if (shown && Text.Exists() && record!.Decisions != _shownDecisions)
        {
            Text.Text = record.Summary();
            _shownDecisions = record.Decisions;
        }
    }
}
