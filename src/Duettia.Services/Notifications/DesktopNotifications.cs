using System.Globalization;
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>Shows one notification on the desktop; <see cref="ShowAsync"/> returns the desktop's id, or null when it could not.</summary>
public interface IDesktopNotifier
{
    Task<uint?> ShowAsync(string appName, string title, string text);
    Task CloseAsync(uint id);
}

/// <summary>One reminder as the plan file keeps it; <paramref name="Where"/> says which scheduler outside the app also has it (null: the app alone).</summary>
public sealed record PlannedReminder(int Id, string Channel, string Title, string Text, DateTime FireTime, string SmallIcon, string LargeIcon, bool Shown, uint? DesktopId, string? Where = null);

/// <summary>
/// The local notification service on a desktop. The plan (channels and reminders) lives in
/// <c>reminders.json</c> in the data folder; every change writes the whole file anew (a temporary
/// file, then a rename), so the file on disk is always one complete plan. A file that cannot be
/// read as a plan is replaced by an empty one, with one log line.
/// </summary>
/// <remarks>
/// <para>Once the app has attached its banner (<see cref="Attach"/>), each frame compares the clock
/// with the plan: a reminder whose time has come is marked shown in the file first, then shown once,
/// through the desktop notifier when there is one and it answers, else on the app's in-window
/// banner (which a press dismisses, or which goes after <see cref="BannerSeconds"/>).
/// A reminder already shown is never shown again, also after a restart.</para>
/// <para>Fire times are local wall-clock times, kept in the file as <c>2026-12-24T13:37:00</c>.</para>
/// <para>With a scheduler outside the app (<see cref="IReminderScheduler"/>, the user's systemd
/// timers), each new reminder is also handed to it, so that it fires with the app closed, and
/// cancelling the plan removes those timers too. A reminder is delivered once, by whoever claims
/// it first: the timer's <c>--deliver-reminder</c> or the running app (<see cref="TryClaim"/>).</para>
/// <para>The plan the app makes holds four reminders; a file with more than
/// <see cref="MaxReminders"/> keeps the latest of them (with a log line), and reminders that fall
/// due together are marked shown in one write, so a large or stale file never slows a start.</para>
/// <para>Changes inside a <see cref="Batch"/> are written once, when it ends.</para>
/// <para>Everything runs on the scene's main thread; a desktop notifier's answer resumes there.</para>
/// </remarks>
public sealed class DesktopNotifications : INotifications, IDrawnReminders
{
    public const string FileName = "reminders.json";
    public const string TimeFormat = "yyyy-MM-dd'T'HH:mm:ss";
    public const float BannerSeconds = 6f;
    /// <summary>The most reminders a plan file is read with.</summary>
    public const int MaxReminders = 64;
    /// <summary>The folder of the data folder where delivered reminders are claimed.</summary>
    public const string ClaimFolder = "reminders-delivered";

    private readonly string _file;
    private readonly Log _log;
    private readonly TimeProvider _clock;
    private readonly IDesktopNotifier? _notifier;
    private readonly Dictionary<string, ChannelEntry> _channels = new(StringComparer.Ordinal);
    private readonly List<PlannedReminder> _reminders = new();
    private int _nextId = 1;
    private bool _notifierFailed;
    private IReminderView? _view;
    private bool _bannerShown;
    private readonly Queue<(string Title, string Text)> _bannerQueue = new();
    private float _bannerLeft;
    private readonly string _dataPath;
    private readonly IReminderScheduler? _scheduler;
    private int _batchDepth;
    private bool _dirty;
    private bool _timersStale;

    /// <param name="dataPath">The data folder; the plan file lives there.</param>
    /// <param name="notifier">The desktop's notification service, or null to show reminders only in the window.</param>
    /// <param name="scheduler">The scheduler outside the app that also gets each reminder, or null.</param>
    public DesktopNotifications(string dataPath, Log log, TimeProvider? clock = null, IDesktopNotifier? notifier = null, IReminderScheduler? scheduler = null)
    {
        _dataPath = dataPath;
        _file = Path.Combine(dataPath, FileName);
        _log = log ?? throw new ArgumentNullException(nameof(log));
        _clock = clock ?? TimeProvider.System;
        _notifier = notifier;
        _scheduler = scheduler;
        Load();
    }

    /// <summary>How many times the plan file was written (for tests of the batching).</summary>
    public int Writes { get; private set; }

    public IDisposable Batch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    private sealed class BatchScope(DesktopNotifications owner) : IDisposable
    {
        private bool _done;
        public void Dispose()
        {
            if (_done) return;
            _done = true;
            if (--owner._batchDepth == 0 && owner._dirty) owner.Save();
        }
    }

    public string FilePath => _file;

    /// <summary>The reminders of the plan in time order, shown ones included.</summary>
    public IReadOnlyList<PlannedReminder> Reminders => _reminders.OrderBy(r => r.FireTime).ThenBy(r => r.Id).ToList();

    public IReadOnlyDictionary<string, (string Name, string Description, int Importance)> Channels =>
        _channels.ToDictionary(c => c.Key, c => (c.Value.Name, c.Value.Description, c.Value.Importance));

    /// <summary>Whether a reminder is on the in-window banner now.</summary>
    public bool IsBannerShown => _bannerShown;

    public void RegisterChannel(string id, string name, string description, int importance)
    {
        _channels[id] = new ChannelEntry { Id = id, Name = name, Description = description, Importance = importance };
        Save();
    }

    public int Schedule(Notification notification, string channelId)
    {
        if (!_channels.ContainsKey(channelId))
            _log.Error($"Reminder \"{notification.Title}\" is sent to the unknown channel '{channelId}'; it is kept anyway.");
        var id = _nextId++;
        _reminders.Add(new PlannedReminder(id, channelId, notification.Title, notification.Text, Truncate(notification.FireTime),
            notification.SmallIcon, notification.LargeIcon, Shown: false, DesktopId: null));
        Save();
        return id;
    }

    public void CancelAllDisplayed()
    {
        foreach (var r in _reminders)
            if (r.Shown && r.DesktopId is { } desktopId && _notifier != null) Close(desktopId);
        _reminders.RemoveAll(r => r.Shown);
        _bannerQueue.Clear();
        HideBanner();
        Save();
    }

    /// <summary>Removes the reminders not shown yet, and the timers this program set for them outside the app.</summary>
    public void CancelAllScheduled()
    {
        _reminders.RemoveAll(r => !r.Shown);
        _timersStale = true;
        Save();
    }

    /// <summary>
    /// Claims a reminder for delivery: true for the first caller (the app or a timer's
    /// <c>--deliver-reminder</c>), false when it was delivered already. A folder that cannot be
    /// written lets the caller deliver.
    /// </summary>
    public static bool TryClaim(string dataPath, PlannedReminder r)
    {
        var dir = Path.Combine(dataPath, ClaimFolder);
        var file = Path.Combine(dir, r.Id.ToString(CultureInfo.InvariantCulture) + "-" + r.FireTime.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture));
        try
        {
            Directory.CreateDirectory(dir);
            using var claim = new FileStream(file, FileMode.CreateNew, FileAccess.Write);
            return true;
        }
        catch (IOException) when (File.Exists(file)) { return false; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return true; }
    }

    public void Attach(Node host, IReminderView view)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(view);
        if (_view != null) throw new InvalidOperationException("The reminders are already attached to a scene.");
        _view = view;
        host.Add(new Driver(this));
    }

    /// <summary>
    /// Shows every reminder whose time has come and that was not shown yet, in time order; all of
    /// them are marked shown in one write of the file first. One that a timer claimed already is
    /// marked shown without showing it again.
    /// </summary>
    public void CheckDue()
    {
        var now = _clock.GetLocalNow().DateTime;
        List<PlannedReminder>? due = null;
        for (var i = 0; i < _reminders.Count; i++)
        {
            var r = _reminders[i];
            if (r.Shown || r.FireTime > now) continue;
            _reminders[i] = r with { Shown = true };
            (due ??= new()).Add(r);
        }
        if (due == null) return;
        Save();
        foreach (var r in due.OrderBy(r => r.FireTime).ThenBy(r => r.Id))
            if (TryClaim(_dataPath, r)) Deliver(r.Id, r.Title, r.Text);
    }

    private async void Deliver(int id, string title, string text)
    {
        if (_notifier != null && !_notifierFailed)
        {
            uint? desktopId = null;
            try { desktopId = await _notifier.ShowAsync(AppName, title, text); }
            catch (Exception e) { _log.Error($"The desktop notification service failed: {e.Message}"); }
            if (desktopId is { } shownId)
            {
                var i = _reminders.FindIndex(r => r.Id == id);
                if (i >= 0) { _reminders[i] = _reminders[i] with { DesktopId = shownId }; Save(); }
                return;
            }
            _notifierFailed = true;
            _log.Debug("The desktop did not take the reminder; reminders are shown in the window from now on.");
        }
        ShowBanner(title, text);
    }

    private const string AppName = "Duettia";

    private async void Close(uint desktopId)
    {
        try { await _notifier!.CloseAsync(desktopId); }
        catch (Exception e) { _log.Debug($"A shown reminder could not be closed on the desktop: {e.Message}"); }
    }

    private void ShowBanner(string title, string text)
    {
        if (_view == null) { _log.Information($"Reminder: {title} — {text}"); return; }
        if (_bannerShown) { _bannerQueue.Enqueue((title, text)); return; }
        _bannerShown = true;
        _bannerLeft = BannerSeconds;
        _view.ShowReminder(title, text);
    }

    private void HideBanner()
    {
        if (!_bannerShown) return;
        _bannerShown = false;
        _view?.HideReminder();
    }

    public void Dismiss()
    {
        HideBanner();
        if (_bannerQueue.Count > 0)
        {
            var (t, x) = _bannerQueue.Dequeue();
            ShowBanner(t, x);
        }
    }

    private void Step(float dt)
    {
        CheckDue();
        if (_bannerShown)
        {
            _bannerLeft -= dt;
            if (_bannerLeft <= 0) Dismiss();
        }
    }

    private static DateTime Truncate(DateTime t) => new(t.Year, t.Month, t.Day, t.Hour, t.Minute, t.Second, DateTimeKind.Unspecified);

    /// <summary>Reads the plan of a data folder without changing it: the reminders not shown yet (or all of them), in time order, or an error text.</summary>
    public static (IReadOnlyList<PlannedReminder> Reminders, string? Error) ReadPlan(string dataPath, bool includeShown = false)
    {
        var file = Path.Combine(dataPath, FileName);
        if (!File.Exists(file)) return ([], null);
        var (plan, error) = Parse(file);
        if (plan == null) return ([], error);
        return (plan.Reminders.Where(r => includeShown || !r.Shown).OrderBy(r => r.FireTime).ThenBy(r => r.Id).ToList(), null);
    }

    /// <summary>One line of a listing: the local fire time, the title, the text and where it is scheduled, separated by tabs.</summary>
    public static string ListingLine(PlannedReminder r) =>
        $"{r.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture)}\t{OneLine(r.Title)}\t{OneLine(r.Text)}\t{OneLine(WhereText(r))}";

    /// <summary>Where a reminder is scheduled, in words: a systemd timer or unit file, and the app.</summary>
    public static string WhereText(PlannedReminder r) => r.Where == null ? "in the app (while it runs)" : r.Where + " and in the app (while it runs)";

    private static string OneLine(string s) => s.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');

    private void Load()
    {
        DataFiles.RemoveLeftovers(_file);
        if (!File.Exists(_file)) return;
        var (plan, error) = Parse(_file);
        if (plan == null)
        {
            _log.Error($"The reminders file {_file} is damaged ({error}); it is replaced by a fresh plan.");
            Save();
            return;
        }
        foreach (var c in plan.Channels) _channels[c.Id] = c;
        if (plan.Reminders.Count > MaxReminders)
        {
            _log.Error($"The reminders file {_file} holds {plan.Reminders.Count} reminders; only the latest {MaxReminders} are kept.");
            _reminders.AddRange(plan.Reminders.OrderByDescending(r => r.FireTime).ThenByDescending(r => r.Id).Take(MaxReminders));
            _dirty = true;
        }
        else _reminders.AddRange(plan.Reminders);
        _nextId = Math.Max(plan.NextId, _reminders.Count == 0 ? 1 : _reminders.Max(r => r.Id) + 1);
    }

    private sealed record Plan(List<ChannelEntry> Channels, List<PlannedReminder> Reminders, int NextId);

    /// <summary>The longest plan file that is read at all: thousands of entries, far more than the program ever plans.</summary>
    private const int MaxPlanBytes = 4 << 20;

    /// <summary>
    /// Reads a plan file: <c>channels</c> (id, name, description, importance), <c>reminders</c> (id,
    /// channel, title, text, fireTime, smallIcon, largeIcon, shown and, once the desktop showed it,
    /// desktopId) and <c>nextId</c>. Names are matched exactly, names it does not know are skipped,
    /// and a missing list or number means an empty list or its default; a value of the wrong kind
    /// makes the whole file unreadable.
    /// </summary>
    private static (Plan? Plan, string? Error) Parse(string file)
    {
        try
        {
            // A pipe or a device would hold the start; a file of many megabytes is not one this program wrote.
            if (DataFiles.WhyNotRegular(file) is { } why) throw new JsonReadException(why + ", not a file");
            if (new FileInfo(file).Length > MaxPlanBytes) throw new JsonReadException($"it is longer than {MaxPlanBytes} bytes");
            var root = SmallJson.Parse(File.ReadAllText(file)) switch
            {
                null => throw new JsonReadException("the file is empty"),
                Dictionary<string, object?> o => o,
                _ => throw new JsonReadException("the plan is not an object"),
            };
            var channels = new List<ChannelEntry>();
            foreach (var item in List(root, "channels") ?? throw new JsonReadException("no channel list"))
            {
                var c = item as Dictionary<string, object?>;
                var id = Text(c, "id", "");
                var name = Text(c, "name", "");
                var description = Text(c, "description", "");
                if (string.IsNullOrEmpty(id) || name == null || description == null) throw new JsonReadException("a channel without id or name");
                channels.Add(new ChannelEntry { Id = id, Name = name, Description = description, Importance = Int(c!, "importance", 0) });
            }
            var reminders = new List<PlannedReminder>();
            foreach (var item in List(root, "reminders") ?? throw new JsonReadException("no reminder list"))
            {
                var e = item as Dictionary<string, object?>;
                var (title, text, channel, fireTime) = (Text(e, "title"), Text(e, "text"), Text(e, "channel"), Text(e, "fireTime"));
                if (title == null || text == null || channel == null || fireTime == null)
                    throw new JsonReadException("a reminder lacks its title, text, channel or time");
                if (!DateTime.TryParseExact(fireTime, TimeFormat, CultureInfo.InvariantCulture, DateTimeStyles.None, out var time))
                    throw new JsonReadException($"the time '{fireTime}' is not a local time like 2026-12-24T13:37:00");
                reminders.Add(new PlannedReminder(Int(e!, "id", 0), channel, title, text, time, Text(e, "smallIcon") ?? "", Text(e, "largeIcon") ?? "",
                    Bool(e!, "shown"), DesktopId(e!), Text(e, "where")));
            }
            return (new Plan(channels, reminders, Int(root, "nextId", 1)), null);
        }
        catch (JsonReadException e) { return (null, e.Message); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException) { return (null, e.Message); }
    }

    private static List<object?>? List(Dictionary<string, object?> o, string name) => o.TryGetValue(name, out var v) ? v switch
    {
        null => null,
        List<object?> list => list,
        _ => throw new JsonReadException($"'{name}' is not a list"),
    } : [];

    /// <summary>A text property; <paramref name="missing"/> when absent, null when null (or when the entry itself is null).</summary>
    private static string? Text(Dictionary<string, object?>? o, string name, string? missing = null)
    {
        if (o == null) return null;
        if (!o.TryGetValue(name, out var v)) return missing;
        return v switch
        {
            null => null,
            string s => s,
            _ => throw new JsonReadException($"'{name}' is not a text"),
        };
    }

    private static int Int(Dictionary<string, object?> o, string name, int missing) =>
        !o.TryGetValue(name, out var v) ? missing
        : v is JsonNumber n && n.TryGetInt32(out var i) ? i
        : throw new JsonReadException($"'{name}' is not a whole number");

    private static bool Bool(Dictionary<string, object?> o, string name) =>
        !o.TryGetValue(name, out var v) ? false
        : v is bool b ? b
        : throw new JsonReadException($"'{name}' is not true or false");

    private static uint? DesktopId(Dictionary<string, object?> o) =>
        !o.TryGetValue("desktopId", out var v) || v == null ? null
        : v is JsonNumber n && n.TryGetUInt32(out var id) ? id
        : throw new JsonReadException("'desktopId' is not a whole number");

    private void Save()
    {
        if (_batchDepth > 0)
        {
            _dirty = true;
            return;
        }
        _dirty = false;
        SyncTimers();
        Writes++;
        var file = new KeyValuePair<string, object?>[]
        {
            new("channels", _channels.Values.Select(c => new KeyValuePair<string, object?>[]
            {
                new("id", c.Id), new("name", c.Name), new("description", c.Description), new("importance", c.Importance),
            }).ToList()),
            new("reminders", _reminders.Select(r =>
            {
                var entry = new List<KeyValuePair<string, object?>>
                {
                    new("id", r.Id), new("channel", r.Channel), new("title", r.Title), new("text", r.Text),
                    new("fireTime", r.FireTime.ToString(TimeFormat, CultureInfo.InvariantCulture)),
                    new("smallIcon", r.SmallIcon), new("largeIcon", r.LargeIcon), new("shown", r.Shown),
                };
                if (r.DesktopId is { } id) entry.Add(new("desktopId", id));
                if (r.Where is { } where) entry.Add(new("where", where));
                return entry;
            }).ToList()),
            new("nextId", _nextId),
        };
        try
        {
            DataFiles.WriteWhole(_file, new System.Text.UTF8Encoding(false).GetBytes(SmallJson.Write(file)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            _log.Once("reminders-write:" + _file, LogLevel.Error, $"The reminders file {_file} cannot be written ({e.Message}); the plan lives in memory for this run.");
        }
    }

    /// <summary>Removes the old timers once the plan was cancelled, and hands the new reminders to the scheduler outside the app.</summary>
    private void SyncTimers()
    {
        if (_scheduler == null) return;
        if (_timersStale)
        {
            _timersStale = false;
            _scheduler.RemoveAll();
            ForgetClaims();
        }
        for (var i = 0; i < _reminders.Count; i++)
        {
            var r = _reminders[i];
            if (r.Shown || r.Where != null || _handed.Contains(r.Id)) continue;
            _handed.Add(r.Id);
            var where = _scheduler.Hand(r);
            if (where != null) _reminders[i] = r with { Where = where };
        }
    }

    private readonly HashSet<int> _handed = new();

    /// <summary>Claims of reminders no longer in the plan are dropped.</summary>
    private void ForgetClaims()
    {
        var dir = Path.Combine(_dataPath, ClaimFolder);
        if (!Directory.Exists(dir)) return;
        try
        {
            foreach (var f in Directory.EnumerateFiles(dir)) File.Delete(f);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { _log.Debug($"Old reminder claims in {dir} cannot be removed: {e.Message}"); }
    }

    private sealed class ChannelEntry
    {
        public string Id { get; set; } = "";
        public string Name { get; set; } = "";
        public string Description { get; set; } = "";
        public int Importance { get; set; }
    }

    /// <summary>Checks the clock and times the banner every frame.</summary>
    private sealed class Driver(DesktopNotifications owner) : Component
    {
        protected override void OnFrame() => owner.Step(Scene.Time.DeltaTime);
    }
}
