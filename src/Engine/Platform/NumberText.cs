/*
 * Groups a whole number's digits by the culture's separator, while the dollar sign is literal in
 * the pattern and stays the same in every culture.
 */
using System.Globalization;

namespace Engine.Platform;

/// <summary>Locale-aware number text: "#,##0" for credits and "$#,##0" for money.</summary>
public static class NumberText
{
    public const string Credits = "#,##0";
    public const string Money = "$#,##0";

    public static string Format(long value, string pattern) => value.ToString(pattern, CultureInfo.CurrentCulture);

    public static string Format(long value, string pattern, IFormatProvider culture) => value.ToString(pattern, culture);
}
