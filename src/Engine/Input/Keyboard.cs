namespace Engine.Input;

/// <summary>Game-side view of the keyboard for the current runtime.</summary>
public static class Keyboard
{
    /// <summary>Whether the key went down this frame.</summary>
    public static bool GetKeyDown(Key key) => EngineRuntime.Current.Input.GetKeyDown(key);
}
