using Engine.Input;

namespace Game.Controls;

/// <summary>
/// A key (or keys) the game reads, with the words the key list shows for it: the components read their keys from
/// these, and the rules generate their list from the same, so the list cannot drift from what the keys do.
/// </summary>
/// <param name="Keys">The keys that do it; any of them will.</param>
/// <param name="Caption">The keys as the list names them ("SPACE / ENTER").</param>
/// <param name="Meaning">What they do, in the list's words.</param>
public sealed record KeyBinding(IReadOnlyList<Key> Keys, string Caption, string Meaning)
{
    /// <summary>Whether one of the binding's keys went down this frame.</summary>
    public bool IsDown(InputState input)
    {
        ArgumentNullException.ThrowIfNull(input);
        foreach (Key key in Keys)
        {
            if (input.GetKeyDown(key))
            {
                return true;
            }
        }

        return false;
    }
}
