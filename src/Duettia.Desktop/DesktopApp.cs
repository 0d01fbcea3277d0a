using System.Runtime.InteropServices;
using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;
using Duettia.Services;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop;

/// <summary>Exit codes of the program.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The program could not run or could not save what it was asked to (no window, unwritable file).</summary>
    public const int Failed = 1;
    /// <summary>Bad command line, or a script file that cannot be read.</summary>
    public const int BadArguments = 2;
    /// <summary>A script command failed, or the script did not get to its end.</summary>
    public const int ScriptFailed = 3;
}

/// <summary>
/// The desktop program's frame loop: read input, run the scene's frame into the window's render
/// texture, show it; with a script, the script drives the input at a fixed 1/60 s per frame.
/// </summary>
public static class DesktopApp
{
    public const string Title = "Duettia";
    private const float MaxFrameTime = 0.25f;
    /// <summary>Frames after which start-up is over (animations, the first atlases, the notices): from then on a frame allocates nothing.</summary>
    public const int WarmUpFrames = 600;

    public static int Run(DesktopOptions options, string[]? script, TextWriter stdout, TextWriter stderr)
    {
        // The window library crashes the process without a display: ask first, on a worker while
        // the log and the storage library get ready. Nothing touches the folders before the answer.
        // The check's connection is kept for the pointer-button reader (closed at the end when unused).
        var probing = Task.Run(() => DisplayCheck.Probe(keepConnection: script == null));
        // Debug lines only when asked for: --log-level, else the setting DUETTIA_LOG_LEVEL.
        var log = new Log
        {
            MinimumLevel = options.LogLevel ?? CommandLine.ParseLogLevel(Environment.GetEnvironmentVariable("DUETTIA_LOG_LEVEL")) ?? LogLevel.Information,
        };
        // The advert key is masked before the first line, so no path or message can show it.
        log.Redact(AdsManager.ResolveKey(Environment.GetEnvironmentVariable, out var keyRefused));
        if (keyRefused != null) log.Error(keyRefused);
        // Opening the window takes a while; the storage library gets ready meanwhile.
        _ = Duettia.Services.KeyValue.SqliteWarmUp.Start();

        var display = probing.GetAwaiter().GetResult();
        using var connection = display.Connection;
        if (!display.Usable)
        {
            stderr.WriteLine(display.Error);
            return ExitCodes.Failed;
        }
        if (display.SizeKnown && (options.Width > DisplayCheck.MaxWindowSide(display.Width) || options.Height > DisplayCheck.MaxWindowSide(display.Height)))
        {
            stderr.WriteLine($"Option --size {options.Width}x{options.Height} is larger than the screen can show: at most "
                + $"{DisplayCheck.MaxWindowSide(display.Width)}x{DisplayCheck.MaxWindowSide(display.Height)} on this {display.Width}x{display.Height} screen.");
            return ExitCodes.BadArguments;
        }

        var folders = new DesktopFolders(log, options.DataDir);
        if (folders.CacheUsable) StartupProfile.Start(folders.CachePath);
        DataFolderLock? folderLock = null;
        if (folders.DataUsable)
        {
            folderLock = DataFolderLock.TryAcquire(folders.DataPath, out var inUse, out var lockError);
            if (inUse)
            {
                stderr.WriteLine($"The data folder {folders.DataPath} is in use by another copy of {Title}; this one quits. "
                    + "Close the other copy first, or give this one its own folder with --data-dir.");
                if (options.Script == null) ShowFolderInUse(options, log);
                return ExitCodes.Failed;
            }
            if (folderLock == null)
                log.Error($"Cannot lock the data folder {folders.DataPath} ({lockError}); another copy of the program could use it at the same time.");
        }
        try
        {
            return RunApp(options, script, folders, display, log, stdout, stderr);
        }
        finally
        {
            folderLock?.Dispose();
        }
    }

    private static int RunApp(DesktopOptions options, string[]? script, DesktopFolders folders, DisplayCheck.Result display, Log log, TextWriter stdout, TextWriter stderr)
    {
        // The window's size and place from the last run, unless the command line names a size;
        // held to what this screen can show, as a size on the command line is.
        var dataFolder = folders.DataUsable ? folders.DataPath : null;
        var remembered = dataFolder == null ? null : WindowSettings.Load(dataFolder, log);
        if (remembered != null && display.SizeKnown)
            remembered = remembered.FitTo(DisplayCheck.MaxWindowSide(display.Width), DisplayCheck.MaxWindowSide(display.Height), log);
        var (width, height) = options.SizeGiven || remembered == null ? (options.Width, options.Height) : (remembered.Width, remembered.Height);
        (int, int)? position = remembered == null ? null : (remembered.X, remembered.Y);
        // The services, the font file, the audio device and the scene need no window: they are
        // made on workers while it opens.
        var services = Task.Run(() => DesktopDevices.Prepare(options, folders, log, stderr));
        var fontFile = Task.Run(() => FontSet.Load(log));
        var frameRate = RaylibFrameRate.BeforeWindow(options.Uncapped);
        var capture = new RaylibScreenCapture();
        var built = Task.Run(() => BuiltScene.Build(options, log, fontFile, services, frameRate, capture));
        var window = DesktopWindow.Open(width, height, Title, out var windowError, position, vsync: !options.Uncapped);
        if (window == null)
        {
            stderr.WriteLine(windowError);
            BuiltScene.Discard(built, services);
            return ExitCodes.Failed;
        }
        if (DesktopWindow.IconProblem is { } iconProblem) log.Error(iconProblem);
        FontSet? fonts = null;
        TextureCache? textures = null;
        ShadowCache? shadows = null;
        RaylibAudio? audio = null;
        DesktopDevices? desktop = null;
        try
        {
            frameRate.WindowOpened(DesktopWindow.RefreshRate());
            capture.Window = window;
            textures = new TextureCache(log);
            shadows = new ShadowCache();
            var made = built.GetAwaiter().GetResult();
            (fonts, audio, desktop) = (made.Fonts, made.Audio, made.Desktop);
            textures.UsePrepared(made.Pictures);
            var scene = made.Scene;
            // This thread is the scene's main thread for the whole run, between frames too.
            using var mainThread = scene.Context.Enter();

            if (options.Fullscreen) window.ToggleFullscreen();
            var renderer = new RaylibRenderer(fonts, textures, shadows, shaders: !ShapeShaders.SwitchedOff(Environment.GetEnvironmentVariable("DUETTIA_SHADERS")));
            using var disposeRenderer = renderer;
            renderer.KeepFrames = !RaylibRenderer.KeptFramesOff(Environment.GetEnvironmentVariable("DUETTIA_FRAME_CACHE"));
            capture.Flush = renderer.Submit;
            capture.Shown = () => renderer.ShownFrame;
            // A capture asked for after the frame was shown draws the scene as it stands again, off screen.
            capture.Redraw = () =>
            {
                renderer.BeginFrame(window.Box);
                scene.Draw(renderer);
                renderer.EndFrame();
            };
            using var buttonEvents = script == null ? X11ButtonEvents.TryOpen(log, display.Connection) : null;
            var runner = script == null ? null : new ScriptRunner(scene, script);
            // A termination request (kill, Ctrl+C in the terminal) ends the run as closing the window
            // does: the last frame is saved when asked and the window's place is remembered.
            var stop = 0;
            void Stop(PosixSignalContext c) { c.Cancel = true; Interlocked.Exchange(ref stop, 1); }
            using var term = PosixSignalRegistration.Create(PosixSignal.SIGTERM, Stop);
            using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, Stop);
            var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var lastFrames = new RecentAllocations();
            var (frames, closed, warmAllocated) = Loop(window, scene, renderer, audio, runner, buttonEvents, options.Frames,
                () => Volatile.Read(ref stop) == 1, () => false, lastFrames);
            var steady = warmAllocated < 0 ? ""
                : $"; after the first {WarmUpFrames} frames {GC.GetTotalAllocatedBytes(precise: true) - warmAllocated} bytes on all threads";
            var recent = lastFrames.Frames > 0 ? $"; the last {lastFrames.Frames} frames {lastFrames.Bytes} bytes on this thread" : "";
            // An information line, so the figures of a run at the default level (debug lines of the
            // frame path off, as users run it) can be read from its log.
            log.Information($"{frames} frames drew {GC.GetAllocatedBytesForCurrentThread() - allocatedBefore} bytes of managed objects "
                + $"({GC.CollectionCount(0)} collections{steady}; {ThreadPool.ThreadCount} pool threads; process memory {Environment.WorkingSet / 1024} KB{recent}).");

            if (renderer.KeepFrames)
            {
                var (parts, whole, straight, share) = renderer.KeptCounts;
                log.Debug($"Kept frames: {parts} redrawn in parts ({(parts > 0 ? share / parts * 100 : 0):F1} % of the canvas on average), {whole} redrawn whole, {straight} drawn straight.");
            }
            var code = ExitCodes.Ok;
            if (runner != null)
            {
                if (runner.Failure is { } f)
                {
                    stderr.WriteLine($"Script {options.Script} failed: {f.Message}");
                    code = ExitCodes.ScriptFailed;
                }
                else if (!runner.Finished)
                {
                    stderr.WriteLine(closed
                        ? $"Script {options.Script} did not get to its end: the window was closed after {frames} frames."
                        : $"Script {options.Script} did not get to its end within --frames {options.Frames}.");
                    code = ExitCodes.ScriptFailed;
                }
            }
            if (options.Screenshot != null)
            {
                var err = SavePng(options.Screenshot, capture.CapturePng());
                if (err != null)
                {
                    stderr.WriteLine($"Cannot save the screenshot to '{options.Screenshot}': {err}");
                    if (code == ExitCodes.Ok) code = ExitCodes.Failed;
                }
                else stdout.WriteLine($"Saved the last frame to {options.Screenshot}");
            }
            return code;
        }
        finally
        {
            var w = window.Windowed;
            if (dataFolder != null) new WindowSettings(w.Width, w.Height, w.X, w.Y).Save(dataFolder, log);
            desktop?.Dispose();
            audio?.Dispose();
            textures?.Dispose();
            shadows?.Dispose();
            fonts?.Dispose();
            window.Dispose();
        }
    }

    /// <summary>
    /// Runs frames until the window is closed or <paramref name="stopRequested"/>, the script ends,
    /// <paramref name="maxFrames"/> (when above 0) are drawn or <paramref name="done"/> says so;
    /// returns the frames drawn, whether the window was closed (or a stop asked for) and the managed
    /// bytes allocated on all threads once <see cref="WarmUpFrames"/> were drawn (-1 when fewer were).
    /// </summary>
    private static (int Frames, bool Closed, long WarmAllocated) Loop(DesktopWindow window, Scene scene, RaylibRenderer renderer, RaylibAudio? audio,
        ScriptRunner? runner, X11ButtonEvents? buttonEvents, int maxFrames, Func<bool> stopRequested, Func<bool> done,
        RecentAllocations? recent = null)
    {
        var frames = 0;
        var handShown = false;
        var warmAllocated = -1L;
        var sceneTime = 0f;
        var startOver = false;
        while (true)
        {
            if (window.CloseRequested || stopRequested()) return (frames, true, warmAllocated);
            window.UpdateSize();
            float dt;
            if (runner != null)
            {
                if (!runner.BeforeFrame()) return (frames, false, warmAllocated);
                dt = ScriptRunner.FrameTime;
            }
            else
            {
                RaylibInput.Read(scene.Input, window.Box, window.PixelsPerScreenUnit, buttonEvents);
                dt = RL.GetFrameTime();
                dt = dt <= 0 ? ScriptRunner.FrameTime : MathF.Min(dt, MaxFrameTime);
            }
            // F11 belongs to the window, whoever pressed it (the user or a script).
            if (scene.Input.WasPressed(Key.F11))
            {
                scene.Input.Consume(Key.F11);
                window.ToggleFullscreen();
            }
            // A kept frame covers the whole window, bars and all, or clears it first.
            window.BeginFrame(clear: !renderer.KeepFrames);
            renderer.BeginFrame(window.Box, kept: renderer.KeepFrames);
            scene.RunFrame(dt, renderer);
            // Over a button the pointer becomes a hand.
            var hand = scene.Ui.Hovered != null;
            if (hand != handShown)
            {
                handShown = hand;
                RL.SetMouseCursor(hand ? Raylib_cs.MouseCursor.PointingHand : Raylib_cs.MouseCursor.Default);
            }
            renderer.EndFrame();
            audio?.Update();
            window.Present();
            runner?.AfterFrame();
            frames++;
            recent?.FrameEnded();
            if (!startOver && (sceneTime += dt) >= StartupProfile.StartSeconds && frames >= StartupProfile.StartFrames)
            {
                startOver = true;
                StartupProfile.Stop();
            }
            if (frames == WarmUpFrames) warmAllocated = GC.GetTotalAllocatedBytes(precise: true);
            if (runner is { Finished: true }) return (frames, false, warmAllocated);
            if (maxFrames > 0 && frames >= maxFrames) return (frames, false, warmAllocated);
            if (done()) return (frames, false, warmAllocated);
        }
    }

    /// <summary>
    /// The managed bytes the main thread allocated over the last frames (at most <see cref="Capacity"/>),
    /// for the exit log line: what a screen held steady costs, whatever came before it.
    /// </summary>
    private sealed class RecentAllocations
    {
        public const int Capacity = 120;
        private readonly long[] _marks = new long[Capacity + 1];
        private int _count;

        /// <summary>Frames the figure spans.</summary>
        public int Frames => Math.Max(0, Math.Min(_count, Capacity + 1) - 1);

        /// <summary>Bytes allocated over those frames.</summary>
        public long Bytes => Frames == 0 ? 0 : _marks[(_count - 1) % _marks.Length] - _marks[(_count - 1 - Frames) % _marks.Length];

        public void FrameEnded() => _marks[_count++ % _marks.Length] = GC.GetAllocatedBytesForCurrentThread();
    }

    /// <summary>
    /// The scene and what it is made with, put together on a worker while the window opens: the
    /// font, the audio device, the device services and every screen, and the pictures of what the
    /// first frame shows, decoded (<see cref="TextureCache.Prepare"/>). Nothing here draws or reads
    /// the window; the frame rate and the screen capture are given the window once it is open, and
    /// from the first frame on everything is used on the window's thread only.
    /// </summary>
    private sealed record BuiltScene(FontSet Fonts, RaylibAudio Audio, DesktopDevices Desktop, Scene Scene,
        Task<Dictionary<string, Raylib_cs.Image>> Pictures)
    {
        public static BuiltScene Build(DesktopOptions options, Log log, Task<FontSet> fontFile, Task<DesktopDevices.Services> services,
            RaylibFrameRate frameRate, RaylibScreenCapture capture)
        {
            var resourcesRoot = ResourceRoot.Path;
            var fonts = fontFile.GetAwaiter().GetResult();
            RaylibAudio? audio = null;
            DesktopDevices? desktop = null;
            try
            {
                audio = new RaylibAudio(resourcesRoot, log);
                desktop = DesktopDevices.Create(options, log, new RaylibPieces(fonts, audio, capture, frameRate), resourcesRoot,
                    services.GetAwaiter().GetResult());
                var scene = new Scene(desktop.Devices);
                using (scene.Context.Enter())
                {
                    if (options.Showcase)
                        using (scene.Build()) Showcase.Build(scene);
                    else
                        AppScene.Build(scene);
                }
                // The pictures of what is shown: the first frame draws them, and only uploads them now.
                var shown = scene.FindComponents<Image>().Where(i => i.Node.ActiveInTree && i.Sprite is { Version: 0 }).Select(i => i.Sprite!.File);
                return new BuiltScene(fonts, audio, desktop, scene, TextureCache.Prepare(shown.ToList()));
            }
            catch
            {
                desktop?.Dispose();
                audio?.Dispose();
                fonts.Dispose();
                throw;
            }
        }

        /// <summary>Closes what <see cref="Build"/> made when the program stops before using it (no window).</summary>
        public static void Discard(Task<BuiltScene> built, Task<DesktopDevices.Services> services)
        {
            try
            {
                var b = built.GetAwaiter().GetResult();
                TextureCache.Discard(b.Pictures);
                b.Desktop.Dispose();
                b.Audio.Dispose();
                b.Fonts.Dispose();
            }
            catch (Exception)
            {
                // The scene could not be made either; what the services opened is closed below.
                DesktopDevices.Discard(services);
            }
        }
    }

    /// <summary>Shows the folder-in-use card in a window of its own until it is closed (or --frames run out).</summary>
    private static void ShowFolderInUse(DesktopOptions options, Log log)
    {
        var window = DesktopWindow.Open(options.Width, options.Height, Title, out _, vsync: !options.Uncapped);
        if (window == null) return;
        FontSet? fonts = null;
        TextureCache? textures = null;
        ShadowCache? shadows = null;
        try
        {
            fonts = FontSet.Load(log);
            textures = new TextureCache(log);
            shadows = new ShadowCache();
            var capture = new RaylibScreenCapture(window);
            var scene = new Scene(new Devices
            {
                Log = log,
                SystemInfo = new DesktopSystemInfo(),
                TextMeasurer = fonts,
                ScreenCapture = capture,
            });
            using var mainThread = scene.Context.Enter();
            var box = FolderInUseScene.Build(scene);
            var renderer = new RaylibRenderer(fonts, textures, shadows, shaders: !ShapeShaders.SwitchedOff(Environment.GetEnvironmentVariable("DUETTIA_SHADERS")));
            capture.Flush = renderer.Submit;
            capture.Redraw = () =>
            {
                renderer.BeginFrame(window.Box);
                scene.Draw(renderer);
                renderer.EndFrame();
            };
            Loop(window, scene, renderer, null, null, null, options.Frames, () => false, () => box.Closed);
            if (options.Screenshot != null) SavePng(options.Screenshot, capture.CapturePng());
        }
        finally
        {
            shadows?.Dispose();
            textures?.Dispose();
            fonts?.Dispose();
            window.Dispose();
        }
    }

    private static string? SavePng(string file, byte[] png)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(file));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            File.WriteAllBytes(file, png);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return e.Message;
        }
    }
}
