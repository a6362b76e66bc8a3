/*
 * Reduces a ratio of big integers once, in the constructor, so that equality, hashing and both
 * text forms can work directly on the stored pair.
 */
using System.Globalization;
using System.Numerics;

namespace Game.Rules;

/// <summary>An exact non-negative ratio, kept in lowest terms.</summary>
public readonly struct Fraction : IEquatable<Fraction>
{
    public Fraction(BigInteger numerator, BigInteger denominator)
    {
        if (denominator.IsZero)
        {
            throw new ArgumentException("A fraction needs a denominator other than 0.", nameof(denominator));
        }

        // The divisor is positive, and dividing by its negation moves a negative denominator's
        // sign to the numerator: 2/-4 becomes -1/2. Zero becomes 0/1.
        BigInteger divisor = BigInteger.GreatestCommonDivisor(numerator, denominator);
        if (denominator.Sign < 0)
        {
            divisor = -divisor;
        }

        Numerator = numerator / divisor;
        Denominator = denominator / divisor;
    }

    public BigInteger Numerator { get; }

    public BigInteger Denominator { get; }

    public double ToDouble() => (double)Numerator / (double)Denominator;

    /// <summary>The value with <paramref name="decimals"/> digits after the point, rounded half up.</summary>
    public string ToDecimal(int decimals)
    {
        BigInteger scale = BigInteger.Pow(10, decimals);
        // Adding half the denominator before the truncating division rounds in integers: 1/8 to
        // two decimals is (200 + 8) / 16 = 13, giving 0.13.
        BigInteger scaled = ((Numerator * scale * 2) + Denominator) / (Denominator * 2);
        // Padding keeps a digit before the point: 1/20 to two decimals goes from 5 to 005, then
        // 0.05.
        string digits = BigInteger.Abs(scaled).ToString(CultureInfo.InvariantCulture).PadLeft(decimals + 1, '0');
        string text = decimals == 0 ? digits : digits[..^decimals] + "." + digits[^decimals..];
        return scaled.Sign < 0 ? "-" + text : text;
    }

    /// <summary>
    /// Comparing parts suffices because equal ratios reduce to the same pair.
    /// </summary>
    public bool Equals(Fraction other) => Numerator == other.Numerator && Denominator == other.Denominator;

    public override bool Equals(object? obj) => obj is Fraction other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(Numerator, Denominator);

    public override string ToString() => Numerator.ToString("N0", CultureInfo.InvariantCulture) + " / " + Denominator.ToString("N0", CultureInfo.InvariantCulture);

    public static bool operator ==(Fraction left, Fraction right) => left.Equals(right);

    public static bool operator !=(Fraction left, Fraction right) => !left.Equals(right);
}
