/*
 * Tells local coordinates from global ones.
 */
namespace Foundation.Framework;

public enum CoordinateSpace
{
    /// <summary>
    /// Zero, so an unset field means Local.
    /// </summary>
    Local = 0,
    Global = 1,
}
