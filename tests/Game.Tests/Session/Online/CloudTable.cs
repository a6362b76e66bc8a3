using Amazon.DynamoDBv2;
using Amazon.DynamoDBv2.Model;

namespace Game.Tests.Session.Online;

/// <summary>The tests' own look at a records table.</summary>
internal sealed class CloudTable : IDisposable
{
    private readonly AmazonDynamoDBClient _client;

    public CloudTable(MotoServer moto, string name)
    {
        _client = moto.AdminClient();
        Name = name;
    }

    public string Name { get; }

    /// <summary>Every item of the identity, by sort key, each as attribute name to its text or number.</summary>
    public async Task<Dictionary<string, Dictionary<string, string?>>> ItemsAsync(string identityId)
    {
        QueryResponse response = await _client.QueryAsync(new QueryRequest
        {
            TableName = Name,
            KeyConditionExpression = "IdentityId = :id",
            ExpressionAttributeValues = new Dictionary<string, AttributeValue> { [":id"] = new() { S = identityId } },
        });
        return (response.Items ?? []).ToDictionary(
            item => item["RecordId"].S,
            item => item.ToDictionary(a => a.Key, a => (string?)(a.Value.S ?? a.Value.N)));
    }

    public async Task<string?> ValueAsync(string identityId, string key) =>
        (await ItemsAsync(identityId)).TryGetValue("playerInfo#" + key, out var item) ? item.GetValueOrDefault("Value") : null;

    public void Dispose() => _client.Dispose();
}
