using Engine;
using Game.Rules.Strategy;

namespace Game.Trainer;

/// <summary>The chart tier the player chose, kept in the settings for every table.</summary>
internal static class StrategyTierSetting
{
    public const string Key = "StrategyTier";

    public static StrategyTier Of(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        int stored = runtime.Settings.GetInt(Key, (int)StrategyTier.Standard);
        return Enum.IsDefined((StrategyTier)stored) ? (StrategyTier)stored : StrategyTier.Standard;
    }

    /// <summary>Keeps <paramref name="tier"/>; false when the settings could not be written (the choice holds until the game ends).</summary>
    public static bool Set(EngineRuntime runtime, StrategyTier tier)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        runtime.Settings.SetInt(Key, (int)tier);
        return runtime.Settings.Save();
    }
}
