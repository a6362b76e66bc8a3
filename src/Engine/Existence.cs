namespace Engine;

/// <summary>The one way to ask whether a reference is present: set and not destroyed.</summary>
public static class Existence
{
    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this Component? component)
        => component is not null && !component.IsDestroyed;

    public static bool Exists([System.Diagnostics.CodeAnalysis.NotNullWhen(true)] this SceneObject? sceneObject)
        => sceneObject is not null && !sceneObject.IsDestroyed;
}
