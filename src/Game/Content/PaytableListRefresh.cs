using Engine;
using Engine.UI;
using Game.Table;

namespace Game.Content;

/// <summary>
/// Keeps the open paytable list in step with the background pricing of the player's ways: each frame an entry shows
/// how far its ways are priced ("PRICING… 40 %"), dimmed until the table can deal it, and lights up once it can.
/// </summary>
public sealed class PaytableListRefresh : Component
{
    /// <summary>The table's chooser whose list this is.</summary>
    public PaytableChooser? Chooser { get; set; }

    /// <summary>The entries' controls, in the chooser's order.</summary>
    public IReadOnlyList<Button> Buttons { get; set; } = [];

    protected override void Update()
    {
        if (Chooser is not { } chooser)
        {
            return;
        }

        chooser.TakePricedWays();
        IReadOnlyList<(string Text, bool Selected)> entries = chooser.Entries();
        for (int index = 0; index < Buttons.Count && index < entries.Count; index++)
        {
            Button button = Buttons[index];
            button.Interactable = chooser.IsPlayable(index);
            if (UiBuilder.CaptionOf(button) is { } caption && caption.Text != entries[index].Text)
            {
                caption.Text = entries[index].Text;
            }
        }
    }
}
