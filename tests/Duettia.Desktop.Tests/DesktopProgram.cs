using System.Diagnostics;
using System.Text;

namespace Duettia.Desktop.Tests;

/// <summary>Starts the built desktop program as a user would, under a virtual screen when there is no display.</summary>
internal static class DesktopProgram
{
    public const string RequireDisplayVariable = "DUETTIA_REQUIRE_DISPLAY";

    public sealed record Result(int ExitCode, string Stdout, string Stderr)
    {
        public string Output => Stdout + Stderr;
    }

    public static bool HasDisplay =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    public static string? XvfbRun => FindOnPath("xvfb-run");

    public static bool DisplayRequired => Environment.GetEnvironmentVariable(RequireDisplayVariable) == "1";

    /// <summary>Why a window cannot be shown here, or null when it can.</summary>
    public static string? WhyNoWindow =>
        HasDisplay || XvfbRun != null ? null : "there is no display and xvfb-run is not installed (apt-get install xvfb xauth)";

    /// <summary>Fails the test, with the reason, where no window can be shown.</summary>
    public static void RequireWindow()
    {
        if (WhyNoWindow is { } why)
            Assert.Fail($"A window is required ({RequireDisplayVariable}=1) but {why}.");
    }

    /// <summary>The program's main assembly: next to the tests when it was copied there, else in its own build folder.</summary>
    public static string ProgramDll()
    {
        var here = AppContext.BaseDirectory;
        if (File.Exists(Path.Combine(here, "Duettia.Desktop.runtimeconfig.json")) && File.Exists(Path.Combine(here, "Duettia.Desktop.dll")))
            return Path.Combine(here, "Duettia.Desktop.dll");
        return BuiltDll("src", "Duettia.Desktop");
    }

    /// <summary>The text probe, which draws texts through the program's renderer in a hidden window.</summary>
    public static string TextProbeDll() => BuiltDll("tests", "Duettia.TextProbe");

    /// <summary>A project's assembly in its own build folder, built as the tests were (same configuration and framework).</summary>
    private static string BuiltDll(string folder, string project)
    {
        // tests/Duettia.Desktop.Tests/bin/<Configuration>/<tfm>/ → <folder>/<project>/bin/<Configuration>/<tfm>/
        var tfm = new DirectoryInfo(AppContext.BaseDirectory.TrimEnd(Path.DirectorySeparatorChar));
        var config = tfm.Parent!;
        var root = config.Parent!.Parent!.Parent!.Parent!.FullName;
        var dll = Path.Combine(root, folder, project, "bin", config.Name, tfm.Name, project + ".dll");
        if (!File.Exists(dll)) throw new FileNotFoundException($"{project} is not built: {dll} is missing.", dll);
        return dll;
    }

    /// <summary>Runs the program with a window (under xvfb-run when there is no display).</summary>
    public static Result RunWindowed(params string[] args) => RunWindowedWith(null, args);

    /// <summary>Runs the program with a window and these environment variables set (null removes one).</summary>
    public static Result RunWindowedWith(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var (file, all) = WindowedCommand(args);
        var r = Run(file, all, env);
        // A rare crash of the native window library while the window opens on a loaded machine
        // (a segmentation fault, exit 139, before the first frame) is run again once, as the
        // shipping checks do; a second crash is the test's result.
        if (r.ExitCode == 139 && !r.Stderr.Contains(" frames drew ", StringComparison.Ordinal))
        {
            Console.Error.WriteLine($"The program crashed (exit 139) while its window opened; running it once more: {string.Join(' ', args)}");
            r = Run(file, all, env);
        }
        return r;
    }

    /// <summary>Starts the program with a window and leaves it running; the caller ends it.</summary>
    public static Process StartWindowed(params string[] args) => StartWindowedWith(null, args);

    /// <summary>Starts the program with a window and these environment variables set, and leaves it running.</summary>
    public static Process StartWindowedWith(IReadOnlyDictionary<string, string?>? env, params string[] args)
    {
        var (file, all) = WindowedCommand(args);
        var psi = StartInfo(file, all, env);
        var p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {file}.");
        p.OutputDataReceived += (_, _) => { };
        p.ErrorDataReceived += (_, _) => { };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return p;
    }

    /// <summary>Runs another assembly of ours on a display (a virtual one when there is none).</summary>
    public static Result RunDllOnDisplay(string dll, params string[] args)
    {
        var (file, all) = WindowedCommand(args, dll);
        return Run(file, all);
    }

    private static (string File, string[] Args) WindowedCommand(string[] args, string? dll = null)
    {
        dll ??= ProgramDll();
        // A script steps its frames at a fixed 1/60 s, so it plays the same without the frame cap, only sooner.
        if (args.Contains("--script") && !args.Contains("--uncapped")) args = [.. args, "--uncapped"];
        if (HasDisplay) return ("dotnet", [dll, .. args]);
        var xvfb = XvfbRun ?? throw new InvalidOperationException(WhyNoWindow);
        return (xvfb, ["-a", "-f", AuthFile(), "-s", "-screen 0 1280x1024x24", "dotnet", dll, .. args]);
    }

    /// <summary>
    /// Runs a shell script on a display (a virtual one when there is none), with <c>$APP</c> set to
    /// the command that starts the program, so the script can drive it with real X input.
    /// </summary>
    public static Result RunOnDisplay(string shellScript, string screen = "1280x1024x24")
    {
        var app = $"dotnet {ProgramDll()}";
        string[] bash = ["bash", "-c", "APP=\"$0\"; " + shellScript, app];
        if (HasDisplay) return Run(bash[0], bash[1..]);
        var xvfb = XvfbRun ?? throw new InvalidOperationException(WhyNoWindow);
        return Run(xvfb, ["-a", "-f", AuthFile(), "-s", $"-screen 0 {screen}", .. bash]);
    }

    public static string? Xdotool => FindOnPath("xdotool");

    /// <summary>
    /// A fresh X authority file for one virtual screen. Given one, xvfb-run makes no temporary folder
    /// of its own, so the folder's clean-up cannot fail the run when many screens start side by side.
    /// </summary>
    private static string AuthFile()
    {
        var dir = Path.Combine(Path.GetTempPath(), "duettia-xauth-" + Environment.ProcessId);
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, Guid.NewGuid().ToString("N"));
    }

    /// <summary>The configuration folder the program runs with in tests (its systemd timer units land there).</summary>
    public static string ConfigHome { get; } = Path.Combine(Path.GetTempPath(), "duettia-config-" + Environment.ProcessId);

    /// <summary>Runs the program without arranging a display (for command lines that never open a window).</summary>
    public static Result RunPlain(params string[] args) => Run("dotnet", [ProgramDll(), .. args], null);

    /// <summary>Runs the program without a display arranged and with these environment variables set (null removes one).</summary>
    public static Result RunPlainWith(IReadOnlyDictionary<string, string?> env, params string[] args) => Run("dotnet", [ProgramDll(), .. args], env);

    private static ProcessStartInfo StartInfo(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env)
    {
        var psi = new ProcessStartInfo(file)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            StandardOutputEncoding = Encoding.UTF8,
            StandardErrorEncoding = Encoding.UTF8,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        // The reminders' timer units of a test run go to a folder of the test process, never the user's own.
        psi.Environment["XDG_CONFIG_HOME"] = ConfigHome;
        // ...and no user manager of the machine is reached (no transient timers of a test run).
        psi.Environment["XDG_RUNTIME_DIR"] = Directory.CreateDirectory(Path.Combine(ConfigHome, "runtime")).FullName;
        foreach (var (name, value) in env ?? new Dictionary<string, string?>())
        {
            if (value == null) psi.Environment.Remove(name);
            else psi.Environment[name] = value;
        }
        return psi;
    }

    private static Result Run(string file, IEnumerable<string> args, IReadOnlyDictionary<string, string?>? env = null)
    {
        var psi = StartInfo(file, args, env);
        using var p = Process.Start(psi) ?? throw new InvalidOperationException($"Could not start {file}.");
        var stdout = p.StandardOutput.ReadToEndAsync();
        var stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromMinutes(3)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"{file} {string.Join(' ', args)} did not end within 3 minutes.");
        }
        p.WaitForExit();
        return new Result(p.ExitCode, stdout.Result, stderr.Result);
    }

    public static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f)) return f;
        }
        return null;
    }
}

/// <summary>
/// A test that opens the program's window. It is skipped, with the reason, where no window can be
/// shown, unless DUETTIA_REQUIRE_DISPLAY=1 says a window is required: then it runs and fails.
/// </summary>
public sealed class WindowFactAttribute : FactAttribute
{
    public WindowFactAttribute()
    {
        if (DesktopProgram.WhyNoWindow is { } why && !DesktopProgram.DisplayRequired)
            Skip = $"Skipped: {why}. Set {DesktopProgram.RequireDisplayVariable}=1 to make this a failure.";
    }
}

/// <summary>A window test with cases, skipped or failed as <see cref="WindowFactAttribute"/> is.</summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        if (DesktopProgram.WhyNoWindow is { } why && !DesktopProgram.DisplayRequired)
            Skip = $"Skipped: {why}. Set {DesktopProgram.RequireDisplayVariable}=1 to make this a failure.";
    }
}

/// <summary>A window test that also drives the program with real X input through xdotool.</summary>
public sealed class XInputFactAttribute : FactAttribute
{
    public XInputFactAttribute()
    {
        var why = DesktopProgram.WhyNoWindow ?? (DesktopProgram.Xdotool == null ? "xdotool is not installed (apt-get install xdotool)" : null);
        if (why != null && !DesktopProgram.DisplayRequired)
            Skip = $"Skipped: {why}. Set {DesktopProgram.RequireDisplayVariable}=1 to make this a failure.";
    }
}

/// <summary>A temporary folder, deleted at the end.</summary>
internal sealed class TempDir : IDisposable
{
    public TempDir() => Directory.CreateDirectory(Path);
    public string Path { get; } = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "duettia-desktop-" + Guid.NewGuid().ToString("N")[..10]);
    public string File(string name) => System.IO.Path.Combine(Path, name);
    public void Dispose()
    {
        try { Directory.Delete(Path, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }
}
