using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>Routes raylib's own log lines (warnings and above) into the engine log instead of stdout.</summary>
internal static unsafe partial class RaylibLog
{
    private const int BufferSize = 1024;

    private static volatile bool _muted;

    public static void Install()
    {
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetTraceLogCallback(&OnLog);
    }

    /// <summary>
    /// Drops raylib's lines while the action runs: used around the audio probe, whose failure on a machine
    /// without a sound device is expected and reported once by the host.
    /// </summary>
    public static T Muted<T>(Func<T> action)
    {
        _muted = true;
        try
        {
            return action();
        }
        finally
        {
            _muted = false;
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnLog(int level, sbyte* format, sbyte* args)
    {
        // An exception must never unwind into native code, so everything here is guarded.
        try
        {
            if (_muted || level < (int)TraceLogLevel.Warning || level >= (int)TraceLogLevel.None)
            {
                return;
            }

            string message = Format(format, args);
            Log.Write(level >= (int)TraceLogLevel.Error ? LogLevel.Error : LogLevel.Warning, "raylib: " + message);
        }
        catch (Exception)
        {
            // Nowhere left to report it.
        }
    }

    /// <summary>Formats the printf-style line with the C library; a va_list may be read only once, so one call with a fixed buffer.</summary>
    private static string Format(sbyte* format, sbyte* args)
    {
        byte* buffer = stackalloc byte[BufferSize];
        int written = OperatingSystem.IsWindows()
            ? MsvcrtFormat(buffer, BufferSize, format, args)
            : LibcFormat(buffer, BufferSize, format, args);
        if (written < 0)
        {
            return new string(format);
        }

        return Marshal.PtrToStringUTF8((nint)buffer, Math.Min(written, BufferSize - 1));
    }

    [LibraryImport("libc", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int LibcFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);

    [LibraryImport("msvcrt", EntryPoint = "vsnprintf")]
    [UnmanagedCallConv(CallConvs = [typeof(CallConvCdecl)])]
    private static partial int MsvcrtFormat(byte* buffer, nuint size, sbyte* format, sbyte* args);
}
