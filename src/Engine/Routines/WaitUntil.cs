namespace Engine.Routines;

/// <summary>Yielded by a routine: resume in the first later frame at which the condition holds.</summary>
internal sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
