using System.Globalization;

namespace Engine.Raylib;

/// <summary>
/// The time of each frame shown, from the start of its work to the end of its buffer swap (where a software
/// rasteriser does most of its work), without the wait that holds the frame rate at 60. Summarised as the share
/// of frames over one sixtieth of a second, the median and the 99th percentile.
/// </summary>
internal sealed class FrameStats
{
    /// <summary>A frame within this time keeps 60 frames a second.</summary>
    public const double BudgetMilliseconds = 1000.0 / 60.0;

    private readonly List<double> _milliseconds = [];

    public int Count => _milliseconds.Count;

    public void Add(double milliseconds) => _milliseconds.Add(milliseconds);

    /// <summary>The share of frames over the budget, from 0 to 1.</summary>
    public double ShareOverBudget => Count == 0 ? 0 : _milliseconds.Count(time => time > BudgetMilliseconds) / (double)Count;

    public double Median => Percentile(0.5);

    public double P99 => Percentile(0.99);

    public double Max => Count == 0 ? 0 : _milliseconds.Max();

    /// <summary>The smallest frame time that this share of frames does not exceed (nearest rank).</summary>
    public double Percentile(double share)
    {
        if (Count == 0)
        {
            return 0;
        }

        double[] sorted = [.. _milliseconds.Order()];
        int rank = (int)Math.Ceiling(share * sorted.Length);
        return sorted[Math.Clamp(rank - 1, 0, sorted.Length - 1)];
    }

    public string Summary()
        => string.Create(
            CultureInfo.InvariantCulture,
            $"{Count} frames: {ShareOverBudget * 100:0.0} % over {BudgetMilliseconds:0.0} ms, median {Median:0.00} ms, p99 {P99:0.00} ms, max {Max:0.00} ms.");

    /// <summary>One frame time in milliseconds a line, in the order they were shown.</summary>
    public void Write(string path)
    {
        using var writer = new StreamWriter(path);
        foreach (double time in _milliseconds)
        {
            writer.WriteLine(time.ToString("0.000", CultureInfo.InvariantCulture));
        }
    }
}
