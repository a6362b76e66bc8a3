using Engine;

namespace Game.Stats;

/// <summary>
/// For pictures of the statistics (--show-stats): opens them (over the table, or finds them as a scene of their own),
/// waits for their readings, then chooses the paytable and the view asked for and scrolls the table down the lines
/// asked for, as the wheel would.
/// </summary>
public sealed class StatsShowcase : Component
{
    private bool _chosen;
    private bool _shown;

    /// <summary>The misses by rule rather than the hand frequencies.</summary>
    public bool Rules { get; set; }

    /// <summary>The lines to scroll down.</summary>
    public int Lines { get; set; }

    /// <summary>The paytable to show, by its name; null for the one the screen opens on.</summary>
    public string? Paytable { get; set; }

    /// <summary>"hands", "rules-3" or "hands-2:Double Double Bonus 9/6" as a view, lines and paytable; null when it is none of these.</summary>
    public static (bool Rules, int Lines, string? Paytable)? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] parts = text.Split(':', 2);
        string[] view = parts[0].Split('-');
        if (view[0] is not ("hands" or "rules") || view.Length > 2)
        {
            return null;
        }

        int lines = 0;
        if (view.Length == 2 && !(int.TryParse(view[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out lines) && lines <= 100))
        {
            return null;
        }

        return (view[0] == "rules", lines, parts.Length == 2 && parts[1].Length > 0 ? parts[1] : null);
    }

    protected override void Awake() => SceneObject.SurviveSceneLoads();

    protected override void Update()
    {
        if (_shown)
        {
            return;
        }

        StatsScreen? screen = Runtime.FindComponent<StatsScreen>();
        if (screen is null)
        {
            if (Runtime.FindComponent<StatsShortcut>() is { } shortcut && shortcut.SceneObject.ActiveInHierarchy)
            {
                shortcut.Open();
            }

            return;
        }

        if (screen.Counting is not null || screen.DetailReading is not null)
        {
            return;
        }

        if (!_chosen)
        {
            _chosen = true;
            if (Paytable is not null)
            {
                screen.ShowPaytable(Paytable);
            }

            screen.ShowRules(Rules);
            return;
        }

        screen.Scroll(Lines);
        _shown = true;
    }
}
