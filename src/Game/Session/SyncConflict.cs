namespace Game.Session;

/// <summary>A key changed both on the device and in the cloud since the last synchronisation.</summary>
internal sealed record SyncConflict(DatasetRecord RemoteRecord, DatasetRecord LocalRecord)
{
    public string Key => LocalRecord.Key;
}
