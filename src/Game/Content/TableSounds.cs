using Engine;
using Engine.Audio;

namespace Game.Content;

/// <summary>The table's sound clips from a runtime's assets; each is null (silent) when the assets are not installed.</summary>
internal static class TableSounds
{
    public static AudioClip? Flip(EngineRuntime runtime) => UiBuilder.Sound(runtime, "Audio/CardFlip");

    public static AudioClip? Click(EngineRuntime runtime) => UiBuilder.Sound(runtime, "Audio/Click");

    public static AudioClip? BetDown(EngineRuntime runtime) => UiBuilder.Sound(runtime, "Audio/BetDown");

    /// <summary>Rising bet clicks, one per wager from 1 up to <paramref name="count"/>; the last clip repeats when fewer exist.</summary>
    public static AudioClip[] BetUp(EngineRuntime runtime, int count)
    {
        var clips = new List<AudioClip>();
        for (int wager = 1; wager <= count; wager++)
        {
            AudioClip? clip = UiBuilder.Sound(runtime, $"Audio/Bet{wager}");
            if (clip is null)
            {
                if (clips.Count == 0)
                {
                    return [];
                }

                clip = clips[^1];
            }

            clips.Add(clip);
        }

        return [.. clips];
    }

    /// <summary>One rising note per column of the paid combination.</summary>
    public static AudioClip[] Highlights(EngineRuntime runtime)
    {
        var clips = new List<AudioClip>();
        for (int column = 1; column <= 5; column++)
        {
            if (UiBuilder.Sound(runtime, $"Audio/Highlight{column}") is { } clip)
            {
                clips.Add(clip);
            }
        }

        return [.. clips];
    }
}
