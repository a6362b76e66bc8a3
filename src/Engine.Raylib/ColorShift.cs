using System.Numerics;

namespace Engine.Raylib;

/// <summary>
/// What a run of translucent fills over the whole canvas does to every colour under them: each channel scaled by
/// <see cref="Keep"/> and raised by <see cref="Add"/>. One fill of colour c and alpha a keeps 1 − a and adds c·a.
/// A drawing under fills can be drawn with its colours shifted so, and the fills left out: the result is the same.
/// </summary>
internal readonly record struct ColorShift(Vector3 Keep, Vector3 Add)
{
    public static ColorShift Identity => new(Vector3.One, Vector3.Zero);

    public bool IsIdentity => Keep == Vector3.One && Add == Vector3.Zero;

    /// <summary>The shift of one fill with this colour (channels and alpha from 0 to 1).</summary>
    public static ColorShift OfFill(Vector3 color, float alpha) => new(new Vector3(1f - alpha), color * alpha);

    /// <summary>This shift, then <paramref name="after"/> over it.</summary>
    public ColorShift Then(ColorShift after) => new(Keep * after.Keep, (Add * after.Keep) + after.Add);

    public Vector3 Apply(Vector3 color) => (color * Keep) + Add;
}
