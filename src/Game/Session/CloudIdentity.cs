using System.Text;

namespace Game.Session;

/// <summary>
/// The identity a synchronisation runs under: the pool, the identity the device last used (null
/// before the first one) and the federated logins (provider key to token).
/// </summary>
public sealed record CloudIdentity(
    string IdentityPoolId,
    string Region,
    string? IdentityId,
    IReadOnlyDictionary<string, string> Logins)
{
    /// <summary>Names the login providers but never prints a token.</summary>
    public override string ToString()
    {
        var text = new StringBuilder();
        text.Append("CloudIdentity { IdentityPoolId = ").Append(IdentityPoolId)
            .Append(", Region = ").Append(Region)
            .Append(", IdentityId = ").Append(IdentityId ?? "(none)")
            .Append(", Logins = [").Append(string.Join(", ", Logins.Keys)).Append("] }");
        return text.ToString();
    }
}
