namespace Engine.Platform;

/// <summary>Uniform random numbers for effects and decorations (not for cards, which use a strong source).</summary>
public sealed class GameRandom(int? seed = null)
{
    private readonly Random _random = seed is int value ? new Random(value) : new Random();

    /// <summary>An integer from min (inclusive) to max (exclusive).</summary>
    public int Range(int min, int max) => _random.Next(min, max);

    /// <summary>A float from min to max (inclusive).</summary>
    public float Range(float min, float max) => min + ((max - min) * _random.NextSingle());

    public float Value => _random.NextSingle();
}
