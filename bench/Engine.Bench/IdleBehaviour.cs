namespace Engine.Bench;

/// <summary>A behaviour with nothing to do but be updated.</summary>
public sealed class IdleBehaviour : Component
{
    public int Frames { get; private set; }

    protected override void Update() => Frames++;
}
