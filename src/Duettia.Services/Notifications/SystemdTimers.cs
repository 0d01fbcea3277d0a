using System.Diagnostics;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Duettia.Engine;

namespace Duettia.Services;

/// <summary>Hands planned reminders to a scheduler outside the program, so that they fire while it is closed.</summary>
public interface IReminderScheduler
{
    /// <summary>Schedules one reminder; returns where it is scheduled (for the listing), or null when it stays with the app alone.</summary>
    string? Hand(PlannedReminder reminder);
    /// <summary>Removes every reminder this program scheduled for its data folder, and nothing else.</summary>
    void RemoveAll();
    /// <summary>Whether the scheduler will fire the reminders by itself now (a user manager runs); when false the app shows them too while it runs.</summary>
    bool FiresNow { get; }
}

/// <summary>Runs a command with an argument list (never a shell) and returns its exit code and output; null when it cannot start.</summary>
public delegate (int ExitCode, string Output)? CommandRunner(string program, IReadOnlyList<string> arguments);

/// <summary>
/// The reminders as systemd user timers. When the user's service manager answers
/// (<c>systemctl --user is-system-running</c>), each reminder becomes a transient timer through
/// <c>systemd-run --user</c>; otherwise a timer and a service unit file are written under
/// <c>$XDG_CONFIG_HOME/systemd/user</c> (with the timer wanted by <c>timers.target</c>), for the
/// manager to pick up at the next login (a missed time fires then, <c>Persistent=true</c>). Either
/// way the service runs this program windowless with <c>--deliver-reminder ID --data-dir DIR</c>.
/// </summary>
/// <remarks>
/// Unit names carry a hash of the data folder (<c>duettia-reminder-1a2b3c4d-7</c>), so re-planning
/// replaces this program's own timers for this folder and no others. Every value written into a
/// unit file is quoted for systemd (quotes, backslashes, <c>%</c> and <c>$</c> escaped); a path
/// with a control character cannot be written there and leaves the reminder with the app.
/// </remarks>
public sealed class SystemdTimers : IReminderScheduler
{
    private const string ManagerStates = "running degraded starting initializing maintenance";
    private readonly Log _log;
    private readonly string _dataPath;
    private readonly IReadOnlyList<string> _command;
    private readonly string _unitDir;
    private readonly CommandRunner _run;
    private bool? _manager;

    /// <param name="dataPath">The data folder whose plan the timers deliver.</param>
    /// <param name="command">The program and its first arguments (for <c>dotnet app.dll</c>: both).</param>
    /// <param name="configHome"><c>$XDG_CONFIG_HOME</c>, else <c>~/.config</c>.</param>
    /// <param name="run">Runs systemctl and systemd-run; the real processes unless a test gives its own.</param>
    public SystemdTimers(Log log, string dataPath, IReadOnlyList<string> command, string configHome, CommandRunner? run = null)
    {
        _log = log;
        _dataPath = Path.GetFullPath(dataPath);
        _command = command;
        _unitDir = Path.Combine(configHome, "systemd", "user");
        _run = run ?? RunProcess;
        Prefix = "duettia-reminder-" + FolderHash(_dataPath) + "-";
    }

    /// <summary>The start of this data folder's unit names.</summary>
    public string Prefix { get; }

    /// <summary>Where the unit files go.</summary>
    public string UnitDirectory => _unitDir;

    /// <summary>The program as this process was started (the dotnet host and the app's dll, or the app itself).</summary>
    public static IReadOnlyList<string> ThisProgram(string entryAssembly)
    {
        var process = Environment.ProcessPath ?? "dotnet";
        return Path.GetFileNameWithoutExtension(process) == "dotnet" ? [process, Path.GetFullPath(entryAssembly)] : [process];
    }

    /// <summary>$XDG_CONFIG_HOME when it is an absolute path, else ~/.config.</summary>
    public static string ConfigHome()
    {
        var xdg = Environment.GetEnvironmentVariable("XDG_CONFIG_HOME");
        if (!string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)) return xdg;
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".config");
    }

    public bool FiresNow => Manager;

    /// <summary>
    /// Asks whether the user's service manager answers on a worker thread now, so that the first
    /// plan (made on the scene's first frame) does not wait for <c>systemctl</c> to start and
    /// answer. The answer is the same as asking when first needed; it is asked once either way.
    /// </summary>
    public void AskAhead()
    {
        if (_manager == null) _managerAnswer ??= Task.Run(AskManager);
    }

    private Task<bool>? _managerAnswer;

    private bool Manager
    {
        get
        {
            if (_manager is { } known) return known;
            _manager = _managerAnswer?.GetAwaiter().GetResult() ?? AskManager();
            _managerAnswer = null;
            return _manager.Value;
        }
    }

    private bool AskManager()
    {
        var r = _run("systemctl", ["--user", "is-system-running"]);
        var state = r?.Output.Trim() ?? "";
        var answers = state.Length > 0 && ManagerStates.Split(' ').Contains(state);
        if (!answers)
            _log.Information($"No systemd user manager answers ({(state.Length > 0 ? state : "systemctl did not run")}); the reminders are shown by the app while it runs, and their timer units wait in {_unitDir} for the manager.");
        return answers;
    }

    /// <summary>The name of a reminder's units, without the suffix.</summary>
    public string UnitName(int id) => Prefix + id.ToString(CultureInfo.InvariantCulture);

    public string? Hand(PlannedReminder reminder)
    {
        var name = UnitName(reminder.Id);
        var command = DeliverCommand(reminder.Id);
        if (Manager)
        {
            List<string> args = ["--user", "--quiet", "--collect", "--unit=" + name, "--description=Duettia reminder",
                "--on-calendar=" + Calendar(reminder.FireTime), "--timer-property=AccuracySec=1s", "--timer-property=Persistent=true", "--"];
            args.AddRange(command);
            var r = _run("systemd-run", args);
            if (r is { ExitCode: 0 }) return $"systemd timer {name}.timer";
            _log.Once("systemd-run", LogLevel.Error, $"systemd-run could not schedule a reminder ({(r == null ? "it did not start" : r.Value.Output.Trim())}); the timer is written as a unit file instead.");
        }
        try
        {
            var (service, timer) = UnitFiles(reminder.Id, reminder.FireTime);
            Directory.CreateDirectory(_unitDir);
            var wants = Path.Combine(_unitDir, "timers.target.wants");
            Directory.CreateDirectory(wants);
            var servicePath = Path.Combine(_unitDir, name + ".service");
            var timerPath = Path.Combine(_unitDir, name + ".timer");
            File.WriteAllText(servicePath, service);
            File.WriteAllText(timerPath, timer);
            var link = Path.Combine(wants, name + ".timer");
            if (!File.Exists(link)) File.CreateSymbolicLink(link, timerPath);
            return $"timer unit {timerPath}";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            _log.Once("systemd-files", LogLevel.Error, $"The reminder timers cannot be written in {_unitDir} ({e.Message}); the app shows the reminders while it runs.");
            return null;
        }
    }

    public void RemoveAll()
    {
        if (Manager)
        {
            // Globs match only loaded units of this folder's prefix.
            _run("systemctl", ["--user", "stop", Prefix + "*.timer", Prefix + "*.service"]);
        }
        var removed = 0;
        foreach (var dir in new[] { Path.Combine(_unitDir, "timers.target.wants"), _unitDir })
        {
            if (!Directory.Exists(dir)) continue;
            try
            {
                foreach (var file in Directory.EnumerateFileSystemEntries(dir, Prefix + "*"))
                {
                    var ext = Path.GetExtension(file);
                    if (ext is not (".timer" or ".service")) continue;
                    File.Delete(file);
                    removed++;
                }
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                _log.Once("systemd-remove", LogLevel.Error, $"Old reminder timers in {dir} cannot be removed ({e.Message}).");
            }
        }
        if (removed > 0 && Manager) _run("systemctl", ["--user", "daemon-reload"]);
    }

    /// <summary>The program's command line that delivers one reminder of this data folder.</summary>
    public IReadOnlyList<string> DeliverCommand(int id) =>
        [.. _command, "--deliver-reminder", id.ToString(CultureInfo.InvariantCulture), "--data-dir", _dataPath];

    /// <summary>A local time as systemd's calendar form, <c>2027-01-03 04:27:00</c>.</summary>
    public static string Calendar(DateTime t) => t.ToString("yyyy'-'MM'-'dd HH':'mm':'ss", CultureInfo.InvariantCulture);

    /// <summary>The service and timer unit files of one reminder.</summary>
    /// <exception cref="ArgumentException">A part of the command holds a control character, which no unit file can carry.</exception>
    public (string Service, string Timer) UnitFiles(int id, DateTime fireTime)
    {
        var name = UnitName(id);
        var exec = string.Join(' ', DeliverCommand(id).Select(Quote));
        var service = $"""
            # A reminder of Duettia; the program replaces it when it plans its reminders again.
            [Unit]
            Description=Duettia reminder

            [Service]
            Type=oneshot
            ExecStart={exec}

            """;
        var timer = $"""
            # A reminder of Duettia; the program replaces it when it plans its reminders again.
            [Unit]
            Description=Duettia reminder

            [Timer]
            OnCalendar={Calendar(fireTime)}
            AccuracySec=1s
            Persistent=true
            Unit={name}.service

            [Install]
            WantedBy=timers.target

            """;
        return (service.ReplaceLineEndings("\n"), timer.ReplaceLineEndings("\n"));
    }

    /// <summary>One word of an ExecStart line: in double quotes, with quotes and backslashes escaped, and % and $ doubled so systemd takes them literally.</summary>
    public static string Quote(string word)
    {
        if (word.Any(char.IsControl)) throw new ArgumentException($"'{word.Replace("\n", "\\n", StringComparison.Ordinal)}' holds a control character.", nameof(word));
        var sb = new StringBuilder("\"");
        foreach (var c in word)
        {
            switch (c)
            {
                case '"': sb.Append("\\\""); break;
                case '\\': sb.Append("\\\\"); break;
                case '%': sb.Append("%%"); break;
                case '$': sb.Append("$$"); break;
                default: sb.Append(c); break;
            }
        }
        return sb.Append('"').ToString();
    }

    private static string FolderHash(string path) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(path)))[..8];

    private static (int, string)? RunProcess(string program, IReadOnlyList<string> arguments)
    {
        try
        {
            var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in arguments) psi.ArgumentList.Add(a);
            using var p = Process.Start(psi);
            if (p == null) return null;
            var err = p.StandardError.ReadToEndAsync();
            var output = p.StandardOutput.ReadToEnd();
            if (!p.WaitForExit(5000))
            {
                p.Kill();
                return null;
            }
            return (p.ExitCode, output + err.Result);
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null;
        }
    }
}
