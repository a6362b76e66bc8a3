namespace Foundation.Framework;

/// <summary>The least value a numeric configuration field may take; read by configuration tooling, not by the game.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
public sealed class MinAttribute : Attribute
{
    public float Minimum { get; set; }

    public MinAttribute(float minimum) => Minimum = minimum;
}
