using System.Diagnostics;
using System.Numerics;
using System.Runtime.InteropServices;
using Engine.Audio;
using Engine.Input;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Engine.Raylib;

/// <summary>
/// The desktop window and its frame loop: reads the mouse and keyboard into the engine's input, steps the
/// engine and draws it letterboxed into a resizable window: the 1920 × 1080 canvas scaled straight to the
/// window's pixels, so a software rasteriser fills only the pixels shown.
/// </summary>
public sealed class RaylibHost : IDisposable
{
    private const int TargetFps = 60;
    private const int MinimumWidth = 480;
    private const int MinimumHeight = 270;

    private readonly RaylibHostOptions _options;
    private readonly HashSet<string> _reportedFailures = [];
    private RaylibAudioBackend? _audio;
    private RaylibRenderer? _renderer;
    private bool _windowOpen;
    private bool _closeRequested;
    private int _exitCode;
    private int _checkedFrames;
    private int _differingFrames;

    public RaylibHost(RaylibHostOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
    }

    /// <summary>
    /// Why no window can be opened here, or null when one can. raylib does not fail gracefully without a
    /// display (it crashes inside window creation), so the host asks this first.
    /// </summary>
    public static string? FindDisplayProblem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
        {
            return null;
        }

        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "No display: DISPLAY is not set. Start the game on a desktop, or on a machine without a screen under a virtual one (xvfb-run -a ...)."
                : "No X11 display: DISPLAY is not set. The window needs X11; under Wayland it runs through XWayland.";
        }

        if (!NativeLibrary.TryLoad("libGL.so.1", out nint gl))
        {
            return "Cannot open a window: the system library libGL.so.1 is missing (Debian: apt-get install libgl1 libglx-mesa0 libgl1-mesa-dri).";
        }

        NativeLibrary.Free(gl);
        if (!NativeLibrary.TryLoad("libX11.so.6", out nint x11))
        {
            return "Cannot open a window: the system library libX11.so.6 is missing (Debian: apt-get install libx11-6).";
        }

        try
        {
            return CanConnect(x11) ? null : $"Cannot connect to the X display '{Environment.GetEnvironmentVariable("DISPLAY")}': is the X server running, and may this user use it?";
        }
        finally
        {
            NativeLibrary.Free(x11);
        }
    }

    /// <summary>Opens and closes a connection to the display, as the window would (a stale DISPLAY crashes raylib too).</summary>
    private static unsafe bool CanConnect(nint x11)
    {
        var open = (delegate* unmanaged[Cdecl]<sbyte*, nint>)NativeLibrary.GetExport(x11, "XOpenDisplay");
        var close = (delegate* unmanaged[Cdecl]<nint, int>)NativeLibrary.GetExport(x11, "XCloseDisplay");
        nint display = open(null);
        if (display == 0)
        {
            return false;
        }

        close(display);
        return true;
    }

    /// <summary>The renderer the window draws with; set once the window is open.</summary>
    public RaylibRenderer Renderer => _renderer ?? throw new InvalidOperationException("The window is not open.");

    /// <summary>raylib's audio device, or the silent backend where the machine has no playback device.</summary>
    public IAudioBackend Audio { get; private set; } = new SilentAudioBackend();

    /// <summary>
    /// The game's icon on its window: a desktop started from a folder (no installed menu entry) shows it in the task
    /// bar. macOS takes the application bundle's icon instead and ignores this.
    /// </summary>
    private static void SetWindowIcon(string? path)
    {
        if (path is null || !File.Exists(path))
        {
            return;
        }

        Image icon = RL.LoadImage(path);
        if (RL.IsImageValid(icon))
        {
            RL.SetWindowIcon(icon);
        }

        RL.UnloadImage(icon);
    }

    /// <summary>
    /// Opens the window, the canvas and the audio device, and installs the renderer's text metrics and the
    /// audio backend into the runtime, so the first scene measures and plays with them.
    /// </summary>
    private static void FitToMonitor()
    {
        int monitor = RL.GetCurrentMonitor();
        int monitorWidth = RL.GetMonitorWidth(monitor), monitorHeight = RL.GetMonitorHeight(monitor);
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        (int fittedWidth, int fittedHeight) = WindowFit.Within(width, height, monitorWidth, monitorHeight, MinimumWidth, MinimumHeight);
        if (fittedWidth == width && fittedHeight == height)
        {
            return;
        }

        RL.SetWindowSize(fittedWidth, fittedHeight);
        System.Numerics.Vector2 origin = RL.GetMonitorPosition(monitor);
        RL.SetWindowPosition((int)origin.X + ((monitorWidth - fittedWidth) / 2), (int)origin.Y + ((monitorHeight - fittedHeight) / 2));
        Log.Info($"The window opens at {fittedWidth}×{fittedHeight} to fit the {monitorWidth}×{monitorHeight} monitor.");
    }

    public bool TryOpen(EngineRuntime runtime, out string problem)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (_windowOpen)
        {
            throw new InvalidOperationException("The window is already open.");
        }

        if (FindDisplayProblem() is { } displayProblem)
        {
            problem = displayProblem;
            return false;
        }

        var clock = Stopwatch.StartNew();
        RaylibLog.Install();
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!RL.IsWindowReady())
        {
            problem = $"The window could not be opened on display '{Environment.GetEnvironmentVariable("DISPLAY")}'; the log has raylib's reason.";
            return false;
        }

        _windowOpen = true;
        RL.SetWindowMinSize(MinimumWidth, MinimumHeight);
        if (_options.FitToMonitor && !_options.Fullscreen)
        {
            FitToMonitor();
        }
        SetWindowIcon(_options.IconPath);

        // Escape belongs to the game (it closes popups), not to raylib's default "quit" key.
        RL.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen)
        {
            RL.ToggleBorderlessWindowed();
        }

        _renderer = new RaylibRenderer(_options.DefaultFontPath);

        _audio = RaylibAudioBackend.TryOpen();
        if (_audio is null)
        {
            Log.Warning("No audio playback device was found; the game runs without sound.");
        }

        Audio = (IAudioBackend?)_audio ?? new SilentAudioBackend();
        runtime.Audio = Audio;
        runtime.TextMeasurer = _renderer;
        Log.Info($"Window {RL.GetScreenWidth()}×{RL.GetScreenHeight()} open in {clock.ElapsedMilliseconds} ms; audio {(_audio is null ? "silent" : "on")}.");
        problem = "";
        return true;
    }

    /// <summary>Ends the frame loop after the current frame, with the given exit code.</summary>
    public void RequestClose(int exitCode = 0)
    {
        _closeRequested = true;
        _exitCode = exitCode;
    }

    /// <summary>Raised after each frame is on screen (its buffer swapped), with the frame's number from 1.</summary>
    public event Action<long>? FrameShown;

    /// <summary>Runs frames until the window closes, a close is requested or the frame limit is reached; returns the exit code.</summary>
    public int Run(EngineRuntime runtime)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        if (!_windowOpen)
        {
            throw new InvalidOperationException("Open the window before running frames.");
        }

        long frames = 0;
        double stepSeconds = 0, drawSeconds = 0;
        FrameStats? stats = _options.FrameStatsPath is null ? null : new FrameStats();
        var run = Stopwatch.StartNew();
        long previousStart = 0;
        while (!_closeRequested && !RL.WindowShouldClose())
        {
            long started = Stopwatch.GetTimestamp();
            float measured = previousStart == 0 ? 0f : (float)Stopwatch.GetElapsedTime(previousStart, started).TotalSeconds;
            previousStart = started;
            ReadInput(runtime.Input);
            float frameTime = _options.FixedFrameTime ?? Math.Clamp(measured, 0f, _options.MaxFrameTime);

            Guard("frame", () => runtime.Step(frameTime));
            Guard("audio", Audio.Update);
            long stepped = Stopwatch.GetTimestamp();

            frames++;
            bool last = _options.FrameLimit > 0 && frames >= _options.FrameLimit;
            RecordScene(runtime);
            RL.BeginDrawing();
            if (last && _options.ScreenshotPath is { } path)
            {
                _exitCode = WriteScreenshot(path) ? 0 : 1;
            }

            DrawWindow();
            RL.EndDrawing();

            // The frame is on screen once its buffer is swapped: the software rasteriser finishes its work inside the swap.
            long shown = Stopwatch.GetTimestamp();
            drawSeconds += Stopwatch.GetElapsedTime(stepped, shown).TotalSeconds;
            stepSeconds += Stopwatch.GetElapsedTime(started, stepped).TotalSeconds;
            stats?.Add(Stopwatch.GetElapsedTime(started, shown).TotalMilliseconds);
            if (frames == 1)
            {
                Log.Info($"First frame shown {(DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds:F0} ms after start.");
            }

            FrameShown?.Invoke(frames);
            if (last)
            {
                break;
            }

            // Held to 60 frames a second here rather than inside raylib's frame end, so the frame's own time can be measured apart from the wait.
            double rest = (1.0 / TargetFps) - Stopwatch.GetElapsedTime(started).TotalSeconds;
            if (rest > 0)
            {
                RL.WaitTime(rest);
            }
        }

        if (frames > 0)
        {
            Log.Info($"{frames} frames in {run.Elapsed.TotalSeconds:F1} s ({frames / run.Elapsed.TotalSeconds:F0} fps); per frame: engine step {stepSeconds * 1000 / frames:F2} ms, drawing until shown {drawSeconds * 1000 / frames:F2} ms.");
        }

        if (stats is not null)
        {
            WriteFrameStats(stats, _options.FrameStatsPath!);
        }

        if (_options.CheckDrawing)
        {
            Log.Info($"Drawing checked on {_checkedFrames} frames: {_differingFrames} differed from the frame drawn whole.");
        }

        return _exitCode;
    }

    public void Dispose()
    {
        if (!_windowOpen)
        {
            return;
        }

        _windowOpen = false;
        _renderer?.Dispose();
        _audio?.Dispose();
        RL.CloseWindow();
    }

    private void ReadInput(InputState input)
    {
        Letterbox box = Letterbox.Fit(RL.GetScreenWidth(), RL.GetScreenHeight());
        Vector2 pointer = box.ToCanvas(RL.GetMousePosition());
        if (RL.IsMouseButtonPressed(MouseButton.Left))
        {
            input.PressPointer(pointer);
        }
        else if (RL.IsMouseButtonReleased(MouseButton.Left))
        {
            input.ReleasePointer(pointer);
        }
        else
        {
            input.PointerPosition = pointer;
        }

        float wheel = RL.GetMouseWheelMove();
        if (wheel != 0f)
        {
            input.TurnWheel(wheel);
        }

        // The queue holds every key that went down since the last frame, even ones already released.
        for (int code = RL.GetKeyPressed(); code != 0; code = RL.GetKeyPressed())
        {
            Key key = KeyMap.ToKey((KeyboardKey)code);
            if (key == Key.F11)
            {
                RL.ToggleBorderlessWindowed();
            }

            if (key != Key.None)
            {
                input.PressKey(key);
            }
        }
    }

    /// <summary>The canvas scaled into the window with bars where the shapes differ.</summary>
    private void DrawWindow()
    {
        int width = RL.GetScreenWidth(), height = RL.GetScreenHeight();
        Letterbox box = Letterbox.Fit(width, height);
        RL.ClearBackground(RaylibRenderer.ToRaylib(_options.Backdrop));
        _renderer!.DrawFrame(box, width, height, RaylibRenderer.ToRaylib(_options.Backdrop), useCache: true);
        if (_options.CheckDrawing)
        {
            CheckDrawing(box, width, height);
        }

        // The bars last, so nothing drawn past the canvas's edges shows in them.
        int left = (int)MathF.Round(box.X), top = (int)MathF.Round(box.Y);
        int right = (int)MathF.Round(box.X + box.Width), bottom = (int)MathF.Round(box.Y + box.Height);
        RL.DrawRectangle(0, 0, left, height, Raylib_cs.Color.Black);
        RL.DrawRectangle(right, 0, width - right, height, Raylib_cs.Color.Black);
        RL.DrawRectangle(left, 0, right - left, top, Raylib_cs.Color.Black);
        RL.DrawRectangle(left, bottom, right - left, height - bottom, Raylib_cs.Color.Black);
    }

    /// <summary>Compares the frame just drawn, partly from the cached layers, with the same frame drawn whole.</summary>
    private void CheckDrawing(Letterbox box, int width, int height)
    {
        _checkedFrames++;
        if (_renderer!.DifferenceFromWholeDrawing(box, width, height, RaylibRenderer.ToRaylib(_options.Backdrop)) is { } difference)
        {
            _differingFrames++;
            Log.Error($"Frame {_checkedFrames} drawn from the cached layers differs from the same frame drawn whole: {difference}");
        }
    }

    private static void WriteFrameStats(FrameStats stats, string path)
    {
        try
        {
            stats.Write(path);
            Log.Info($"Frame times written to '{path}'; {stats.Summary()}");
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Frame times could not be written to '{path}': {exception.Message}; {stats.Summary()}");
        }
    }

    /// <summary>Records the scene's drawing for this frame; it is drawn by the renderer's <see cref="RaylibRenderer.DrawFrame"/>.</summary>
    private void RecordScene(EngineRuntime runtime)
    {
        while (runtime.Resources.TryTakeWarmUp(out Engine.Rendering.Texture? texture))
        {
            _renderer!.WarmUp(texture);
        }

        while (runtime.Resources.TryTakeTextWarmUp(out Engine.Resources.TextWarmUp text))
        {
            _renderer!.WarmUp(text);
        }

        _renderer!.AdvanceTextWarmUps();

        _renderer!.BeginFrame();
        Guard("drawing", () => runtime.Draw(_renderer));
    }

    /// <summary>Draws the recorded frame once more at the canvas's own size, into a texture made for it, and writes that as a PNG.</summary>
    private bool WriteScreenshot(string path)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        }
        catch (Exception exception) when (exception is IOException or UnauthorizedAccessException)
        {
            Log.Error($"Screenshot could not be written to '{path}': {exception.Message}");
            return false;
        }

        RenderTexture2D canvas = RL.LoadRenderTexture((int)Letterbox.CanvasWidth, (int)Letterbox.CanvasHeight);
        RL.BeginTextureMode(canvas);
        RL.ClearBackground(RaylibRenderer.ToRaylib(_options.Backdrop));
        _renderer!.DrawFrame(new Letterbox(1f, 0f, 0f), canvas.Texture.Width, canvas.Texture.Height, RaylibRenderer.ToRaylib(_options.Backdrop), useCache: false);
        RL.EndTextureMode();
        Image image = RL.LoadImageFromTexture(canvas.Texture);
        RL.UnloadRenderTexture(canvas);
        RL.ImageFlipVertical(ref image);
        bool written = RL.ExportImage(image, path);
        RL.UnloadImage(image);
        if (written)
        {
            Log.Info($"Screenshot written to '{path}'.");
        }
        else
        {
            Log.Error($"Screenshot could not be written to '{path}'.");
        }

        return written;
    }

    /// <summary>A failure in one frame is logged once and the game goes on; the same failure every frame would flood the log.</summary>
    private void Guard(string what, Action action)
    {
        try
        {
            action();
        }
        catch (Exception exception)
        {
            if (_reportedFailures.Add(what + exception.GetType().FullName + exception.Message))
            {
                Log.Error($"Failure in the {what}, further ones like it are not logged: {exception}");
            }
        }
    }
}
