using System.Globalization;
using System.Numerics;

namespace Game.Rules;

/// <summary>
/// What keeping one hold of a dealt hand is worth, exactly: the pays of every possible draw summed
/// (<see cref="TotalPay"/>, per credit) over the number of draws (<see cref="Draws"/>, C(47, 5 − held)).
/// </summary>
/// <param name="Hold">The cards kept: bit i keeps the card in slot i.</param>
/// <param name="TotalPay">The pay per credit summed over every draw.</param>
/// <param name="Draws">How many draws the hold has.</param>
public readonly record struct HoldValue(int Hold, long TotalPay, int Draws)
{
    /// <summary>How many cards the hold keeps.</summary>
    public int Held => BitOperations.PopCount((uint)Hold);

    /// <summary>The expected pay per credit as an exact fraction in lowest terms.</summary>
    public Fraction Exact => new(TotalPay, Draws);

    /// <summary>The expected pay per credit, as near as a double gets.</summary>
    public double PerCredit => (double)TotalPay / Draws;

    /// <summary>The expected pay in credits when every pay is multiplied by <paramref name="scale"/> (the bet, the hands).</summary>
    public double Credits(int scale) => PerCredit * scale;

    /// <summary>Whether this hold is worth more than <paramref name="other"/>; exact, by cross-multiplying.</summary>
    public bool IsWorthMoreThan(HoldValue other) => Compare(this, other) > 0;

    /// <summary>Orders two values exactly: negative when <paramref name="a"/> is worth less.</summary>
    public static int Compare(HoldValue a, HoldValue b) => (a.TotalPay * b.Draws).CompareTo(b.TotalPay * a.Draws);

    /// <summary>The value as "925/47", in lowest terms.</summary>
    public string FractionText()
    {
        Fraction exact = Exact;
        return exact.Numerator.ToString(CultureInfo.InvariantCulture) + "/" + exact.Denominator.ToString(CultureInfo.InvariantCulture);
    }
}
