namespace Game.Session;

/// <summary>
/// Where the cloud and login layers write their log lines; the session routes it to the game's log.
/// </summary>
public interface ICloudLog
{
    void Info(string message);

    void Warning(string message);

    void Error(string message);

    void Exception(Exception exception);
}
