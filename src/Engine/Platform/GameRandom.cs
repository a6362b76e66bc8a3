using System.Security.Cryptography;

namespace Engine.Platform;

/// <summary>Uniform random numbers for effects and decorations; cards draw on <see cref="GetStrongBytes"/>.</summary>
public sealed class GameRandom(int? seed = null)
{
    private readonly Random _random = seed is int value ? new Random(value) : new Random();

    /// <summary>An integer from min (inclusive) to max (exclusive).</summary>
    public int Range(int min, int max) => _random.Next(min, max);

    /// <summary>A float from min to max (inclusive).</summary>
    public float Range(float min, float max) => min + ((max - min) * _random.NextSingle());

    public float Value => _random.NextSingle();

    /// <summary>Fills the buffer with cryptographically strong random bytes, as shuffling the deck needs.</summary>
    public static void GetStrongBytes(Span<byte> destination) => RandomNumberGenerator.Fill(destination);
}
