namespace Foundation.Framework;

/// <summary>The greatest value a numeric configuration field may take; read by configuration tooling, not by the game.</summary>
[AttributeUsage(AttributeTargets.Field | AttributeTargets.Property)]
internal sealed class MaxAttribute : Attribute
{
    public float Maximum { get; set; }

    public MaxAttribute(float maximum) => Maximum = maximum;
}
