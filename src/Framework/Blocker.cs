using Engine;
using Engine.UI;

namespace Foundation.Framework;

/// <summary>A full-screen image that swallows input while its count is above zero.</summary>
public sealed class Blocker : Component
{
    private int _count;
    private Image? _image;

    /// <summary>Setting it shows the image exactly when the count is greater than 0.</summary>
    public int Count
    {
        get => _count;
        set
        {
            _count = value;
            if (_image is null)
            {
                _image = GetComponent<Image>();
            }

            if (_image.Exists())
            {
                _image.Enabled = value > 0;
            }
        }
    }

    protected override void Awake()
    {
        _image = GetComponent<Image>() ?? throw new InvalidOperationException("No Image component attached to Blocker GameObject.");
        _image.Enabled = false;
    }
}
