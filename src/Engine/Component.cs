namespace Engine;

/// <summary>A behaviour attached to a scene object.</summary>
public abstract class Component
{
}
