namespace Game.Tests.Rules;

/// <summary>A sampled return per credit wagered and its standard error.</summary>
internal readonly record struct WayReturn(double Return, double StandardError);
