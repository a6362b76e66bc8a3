namespace AssetGenerator.Audio;

/// <summary>Sound synthesis building blocks: oscillators, envelopes, filters, mixing and levels.</summary>
internal static class Synth
{
    public const int SampleRate = 44100;
}
