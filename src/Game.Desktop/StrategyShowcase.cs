using Engine;
using Game.Rules.Strategy;
using Game.Trainer;

namespace Game.Desktop;

/// <summary>
/// For pictures of the STRATEGY screen (--show-strategy): at the first table it finds, opens the screen, chooses
/// the tier (kept in the settings, as the player's choice is) and turns to the page asked for.
/// </summary>
internal sealed class StrategyShowcase : Component
{
    private bool _shown;

    public StrategyTier Tier { get; set; } = StrategyTier.Standard;

    /// <summary>The page to show, from 0.</summary>
    public int Page { get; set; }

    /// <summary>"expert" or "expert-2" as a tier and a page from 0; null when it names no tier.</summary>
    public static (StrategyTier Tier, int Page)? Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        string[] parts = text.Split('-');
        StrategyTier? tier = Enum.GetValues<StrategyTier>().Cast<StrategyTier?>().FirstOrDefault(t => string.Equals(t!.Value.Name(), parts[0], StringComparison.OrdinalIgnoreCase));
        if (tier is null || parts.Length > 2)
        {
            return null;
        }

        int page = 1;
        if (parts.Length == 2 && !(int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out page) && page is >= 1 and <= 3))
        {
            return null;
        }

        return (tier.Value, page - 1);
    }

    protected override void Awake() => SceneObject.SurviveSceneLoads();

    protected override void Update()
    {
        if (_shown || Runtime.FindComponent<ChartShortcut>() is not { } shortcut || !shortcut.SceneObject.ActiveInHierarchy)
        {
            return;
        }

        shortcut.Open();
        if (Runtime.FindComponent<ChartScreen>() is { } screen)
        {
            screen.ChooseTier(Tier);
            screen.Turn(Page);
            _shown = true;
        }
    }
}
