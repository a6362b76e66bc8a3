namespace AssetGenerator.Imaging;

/// <summary>The icons drawn on the controls.</summary>
internal enum Icon
{
    Minus,
    Plus,
    Lightning,
    AutoHold,
    Cards,
    SoundOn,
    SoundOff,
    MusicOn,
    MusicOff,
    Back,
    Help,
    Person,
    Lock,
    Bulb,
    Target,
}
