namespace Game.Session;

/// <summary>The end of a login: <see cref="Error"/> is empty unless it failed.</summary>
public sealed record LoginResult(string Error, bool Cancelled = false)
{
    public static LoginResult Success { get; } = new(string.Empty);
}
