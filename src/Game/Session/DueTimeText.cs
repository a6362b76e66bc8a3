using System.Globalization;

namespace Game.Session;

/// <summary>
/// The one text form of the free-credit due time ("nextTime"): the local clock time with its UTC
/// offset, to the second, in ISO 8601 ("2025-03-04T17:05:09+01:00"). It reads the same in every
/// culture (a culture's own date text is ambiguous — 03/04 — and breaks when the player changes
/// language) and the offset keeps the instant exact across daylight-saving changes and travel.
/// </summary>
internal static class DueTimeText
{
    public const string Format = "yyyy-MM-dd'T'HH:mm:sszzz";

    public static string ToText(DateTimeOffset time) => time.ToString(Format, CultureInfo.InvariantCulture);

    /// <summary>Reads a due time written by <see cref="ToText"/>; false for anything else.</summary>
    public static bool TryParse(string? text, out DateTimeOffset time) =>
        DateTimeOffset.TryParseExact(text, Format, CultureInfo.InvariantCulture, DateTimeStyles.None, out time);
}
