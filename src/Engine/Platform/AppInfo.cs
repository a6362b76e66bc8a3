using System.Diagnostics;
using System.Reflection;

namespace Engine.Platform;

/// <summary>Facts about the running application and the one way it opens a web address.</summary>
public class AppInfo
{
    public AppInfo()
    {
        Assembly? entry = Assembly.GetEntryAssembly();
        Version = entry?.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
            ?? entry?.GetName().Version?.ToString(3)
            ?? "1.0.0";
        IsDebugBuild = entry?.GetCustomAttribute<DebuggableAttribute>()?.IsJITOptimizerDisabled ?? false;
    }

    public string Version { get; set; }

    public bool IsDebugBuild { get; set; }

    /// <summary>Raised when the game asks to be closed (the player chose to quit); the host ends its frame loop.</summary>
    public event Action? QuitRequested;

    /// <summary>Asks the host to close the game after the current frame.</summary>
    public void RequestQuit() => QuitRequested?.Invoke();

    /// <summary>Opens an http or https address in the system browser; anything else is refused and logged.</summary>
    public virtual bool OpenUrl(string address)
    {
        if (!Uri.TryCreate(address, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Log.Warning($"Refused to open '{address}': only http and https addresses are opened.");
            return false;
        }

        return Launch(uri);
    }

    /// <summary>Hands an accepted web address to the system's browser; a test or a host without one overrides it.</summary>
    protected virtual bool Launch(Uri address)
    {
        ArgumentNullException.ThrowIfNull(address);
        try
        {
            ProcessStartInfo start = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(address.AbsoluteUri) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            if (!OperatingSystem.IsWindows())
            {
                start.ArgumentList.Add(address.AbsoluteUri);
            }

            using Process? process = Process.Start(start);
            return process is not null;
        }
        catch (Exception exception) when (exception is System.ComponentModel.Win32Exception or InvalidOperationException)
        {
            Log.Warning($"Could not open '{address.AbsoluteUri}': {exception.Message}");
            return false;
        }
    }
}
