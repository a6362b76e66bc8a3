/*
 * Tags a DrawCommand as quad or text; Quad is the zero default.
 */
namespace Engine.Raylib;

internal enum DrawCommandKind
{
    Quad,
    Text,
}
