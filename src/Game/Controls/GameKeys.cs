/*
 * Names the game's keyboard controls as shared read-only bindings, each joining the keys, the
 * label printed for them and a line of help text, so the input and the rules screen draw on one
 * definition. The bindings carry no context: Up, for one, stands in BetUp, EditorLine, Scroll and
 * ListMove, so the code that reads a binding has to know which screen is active. All collects them
 * by hand in its own order, and a new binding stays out of that list until it is added there.
 * Static initializers run in textual order, so All must stay below the fields it lists, or it
 * would hold nulls.
 */
using Engine.Input;

namespace Game.Controls;

/// <summary>Every key the player can use, in the order the rules list them.</summary>
public static class GameKeys
{
    /// <summary>
    /// Five keys share one label and run in ascending order, so index 0 is the 1 key and index 4
    /// the 5 key.
    /// </summary>
    public static readonly KeyBinding Hold = new([Key.D1, Key.D2, Key.D3, Key.D4, Key.D5], "1 – 5", "hold or release a card");

    /// <summary>
    /// Confirm returns this same object, so a change to these keys or texts reaches the popups too.
    /// </summary>
    public static readonly KeyBinding DealOrDraw = new([Key.Space, Key.Enter], "SPACE / ENTER", "deal, draw; land the cards at once; OK; skip a win");

    /// <summary>The same keys on a popup: its OK, COLLECT or CLOSE, or skipping the rest of a win.</summary>
    public static KeyBinding Confirm => DealOrDraw;

    public static readonly KeyBinding MaximumBet = new([Key.M], "M", "maximum bet");

    public static readonly KeyBinding BetUp = new([Key.Up], "UP", "bet up");

    public static readonly KeyBinding BetDown = new([Key.Down], "DOWN", "bet down");

    public static readonly KeyBinding Hint = new([Key.H], "H", "the hint: the best holds");

    public static readonly KeyBinding Paytables = new([Key.P], "P", "paytables, between hands");

    public static readonly KeyBinding Hands = new([Key.N], "N", "3, 5 or 10 hands at the multi-hand table");

    public static readonly KeyBinding EditPaytable = new([Key.E], "E", "in the paytables: edit a copy of the table's paytable, or your own");

    public static readonly KeyBinding EditorLine = new([Key.Up, Key.Down], "UP / DOWN", "in the paytable editor: the line above or below");

    /// <summary>
    /// The lowering key comes first and the raising key second, matching the order of the label and
    /// of "down or up"; EditorPayMore keeps the same order.
    /// </summary>
    public static readonly KeyBinding EditorPay = new([Key.Left, Key.Right], "LEFT / RIGHT", "in the paytable editor: the pay 1 down or up (the meter 5)");

    /// <summary>
    /// ENTER is only mentioned in the help text; this binding holds Page Down and Page Up alone and
    /// does not match Enter.
    /// </summary>
    public static readonly KeyBinding EditorPayMore = new([Key.PageDown, Key.PageUp], "PAGE DOWN / UP", "in the paytable editor: the pay 10 down or up (the meter 500); ENTER saves");

    public static readonly KeyBinding DeletePaytable = new([Key.Delete], "DELETE", "in the paytable editor: delete your own paytable");

    public static readonly KeyBinding Statistics = new([Key.S], "S", "statistics (S again: close)");

    public static readonly KeyBinding Strategy = new([Key.G], "G", "the hold chart (G again: close)");

    public static readonly KeyBinding Verdict = new([Key.V], "V", "every hold of the hand just drawn, after the trainer's verdict (V again: close)");

    public static readonly KeyBinding Mistakes = new([Key.X], "X", "the mistakes of the ledger (X again: close)");

    public static readonly KeyBinding Mode = new([Key.T], "T", "the table's mode: PLAY, PRACTICE (no credits), LESSON (no credits), between hands");

    /// <summary>
    /// The wheel is named for the reader only, as the binding holds just the two arrow keys.
    /// </summary>
    public static readonly KeyBinding Scroll = new([Key.Up, Key.Down], "UP / DOWN", "scroll the statistics or the mistakes a line (the wheel too)");

    public static readonly KeyBinding ListMove = new([Key.Up, Key.Down, Key.Left, Key.Right], "ARROWS", "move the gold frame in a list; LEFT / RIGHT: a page of mistakes");

    public static readonly KeyBinding NextChoice = new([Key.Tab], "TAB", "move the gold frame to the next control");

    /// <summary>
    /// Has the same two keys as DealOrDraw but is a separate object, so rebinding one leaves the
    /// other as it was.
    /// </summary>
    public static readonly KeyBinding ListPress = new([Key.Enter, Key.Space], "ENTER / SPACE", "press the control in the gold frame");

    public static readonly KeyBinding ChooseTable = new([Key.Left, Key.Right], "LEFT / RIGHT", "choose a table in the lobby");

    public static readonly KeyBinding OpenTable = new([Key.Enter, Key.Space], "ENTER / SPACE", "open the table in the lobby");

    public static readonly KeyBinding Back = new([Key.Escape], "ESC", "close a window or the hint; leave the table");

    /// <summary>Read by the desktop host itself, which knows nothing of the game: listed here for the rules.</summary>
    public static readonly KeyBinding Fullscreen = new([Key.F11], "F11", "fullscreen on and off");

    /// <summary>The list the rules show.</summary>
    public static IReadOnlyList<KeyBinding> All { get; } =
        [Hold, DealOrDraw, MaximumBet, BetUp, BetDown, Hint, Paytables, EditPaytable, EditorLine, EditorPay, EditorPayMore, DeletePaytable, Hands, Statistics, Strategy, Verdict, Mistakes, Mode, Scroll, ListMove, NextChoice, ListPress, ChooseTable, OpenTable, Back, Fullscreen];
}
