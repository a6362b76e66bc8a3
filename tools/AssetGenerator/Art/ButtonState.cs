namespace AssetGenerator.Art;

/// <summary>The looks every control picture is drawn in.</summary>
internal enum ButtonState
{
    Normal,
    Pressed,
    Disabled,
}
