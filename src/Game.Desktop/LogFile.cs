using System.Globalization;
using Engine;
using Engine.Platform;

namespace Game.Desktop;

/// <summary>
/// A log in the data folder: one file per run, the previous runs kept as NAME.1.log and NAME.2.log, and a cap on its
/// size so a fault that logs every frame cannot fill the disk. The player's sessions log to "game", autoplay runs to
/// "autoplay", so a soak run never pushes the log of a played session out.
/// </summary>
internal sealed class LogFile : IDisposable
{
    public const long MaxBytes = 10 * 1024 * 1024;

    public const string GameLogName = "game";

    public const string AutoplayLogName = "autoplay";
    private const int KeptRuns = 2;

    private readonly object _gate = new();
    private readonly StreamWriter _writer;
    private long _written;
    private bool _full;

    private LogFile(string path, StreamWriter writer)
    {
        Path = path;
        _writer = writer;
    }

    public string Path { get; }

    /// <summary>Opens a fresh log named <paramref name="name"/> in the folder, moving the older ones of that name along.</summary>
    public static LogFile Open(string folder, string name = GameLogName)
    {
        OwnerOnlyAccess.CreateFolder(folder);
        string path = System.IO.Path.Combine(folder, name + ".log");
        for (int run = KeptRuns; run >= 1; run--)
        {
            string older = run == 1 ? path : System.IO.Path.Combine(folder, $"{name}.{run - 1}.log");
            if (File.Exists(older))
            {
                File.Move(older, System.IO.Path.Combine(folder, $"{name}.{run}.log"), overwrite: true);
            }
        }

        // Always a new file (the last one was moved along), so it is made for its owner alone.
        var writer = new StreamWriter(OwnerOnlyAccess.CreateFile(path, FileMode.Create, FileShare.Read)) { AutoFlush = true };
        return new LogFile(path, writer);
    }

    public static string Line(LogLevel level, string message)
    {
        string label = level switch
        {
            LogLevel.Warning => "WARN ",
            LogLevel.Error => "ERROR",
            _ => "INFO ",
        };
        return $"{DateTime.Now.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture)} {label} {message}";
    }

    /// <summary>The log sink; raylib's audio thread may log too, hence the lock.</summary>
    public void Write(LogLevel level, string message)
    {
        lock (_gate)
        {
            if (_full)
            {
                return;
            }

            string line = Line(level, message);
            _written += line.Length + 1;
            if (_written > MaxBytes)
            {
                _full = true;
                line = Line(LogLevel.Warning, $"The log reached {MaxBytes / (1024 * 1024)} MB; nothing more is written to it in this run.");
            }

            try
            {
                _writer.WriteLine(line);
            }
            catch (Exception exception) when (exception is IOException or UnauthorizedAccessException or ObjectDisposedException)
            {
                // A full disk must not end the game through its log: the file is given up after one warning.
                _full = true;
                try
                {
                    Console.Error.WriteLine($"warning: the log file '{Path}' can no longer be written ({exception.Message}); the log goes on in the console only.");
                }
                catch (IOException)
                {
                    // Nowhere left to say it.
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _full = true;
            try
            {
                _writer.Dispose();
            }
            catch (IOException)
            {
                // The last lines could not reach a full disk; the console had them.
            }
        }
    }
}
