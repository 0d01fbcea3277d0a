/*
 * Exercises two device features end to end: daily reminders and sharing a screenshot of a result.
 * The reminder tests start the app over a notification service and a TestClock, then compare what
 * was planned in memory or written to the data folder. The sharing tests bring the app to a result
 * page, press the share button and inspect the sheet, the saved picture and the ShareCount
 * analytics. Both halves keep their files under one temporary root that Dispose removes. Helpers
 * such as StartWithReminders, Plan and ResultPage hold the set-up that the tests have in common.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;
using Duettia.Services;

namespace Duettia.Tests;

public sealed class RemindersAndSharingTests : IDisposable
{
    /// <summary>
    /// The expected dates in the listing test derive from this moment: one day later is
    /// 2026-12-24T13:37 and fourteen days later is 2027-01-06T13:37. Changing it means changing
    /// those strings.
    /// </summary>
    private static readonly DateTime Start = new(2026, 12, 23, 13, 37, 0);
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own
    /// folder name and cannot see the files of another.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "duettia-rs-" + Guid.NewGuid().ToString("N")[..10]);

    public void Dispose()
    {
        // Tests that work only in memory never create the folder. The resulting
        // DirectoryNotFoundException is an IOException, so it is swallowed here and cleaning up
        // cannot turn a passing test red.
        try { Directory.Delete(_root, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
    }

    /// <summary>
    /// Reading the property creates the folder if needed and otherwise returns the existing one, so
    /// successive services in one test share the same plan.
    /// </summary>
    private string DataPath => Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;

    /// <summary>Starts the app over the desktop reminder service of one data folder, at <paramref name="now"/>.</summary>
    private AppHost StartWithReminders(DateTime now, MemoryKeyValueStore? prefs = null, SystemLanguage language = SystemLanguage.English)
    {
        // The service and the app must share one clock, or planned times and due times would be
        // measured from different moments.
        var clock = new TestClock(now);
        var reminders = new DesktopNotifications(DataPath, new Log(), clock);
        var app = AppHost.Start(prefs, language, notifications: reminders, clock: clock);
        app.Advance(0.2f);
        return app;
    }

    /// <summary>
    /// Opens a second service over the same folder, so the result shows what was saved to disk and
    /// not what the running app holds in memory.
    /// </summary>
    private IReadOnlyList<PlannedReminder> Plan() => new DesktopNotifications(DataPath, new Log()).Reminders;

    [Fact]
    public void The_first_start_cancels_nothing_and_plans_four_reminders_on_the_channel()
    {
        var service = new MemoryNotifications();
        var app = AppHost.Start(notifications: service, clock: new TestClock(Start));
        app.Advance(0.1f);
        // A first start has no earlier plan to cancel, but it still clears the displayed
        // notifications once.
        Assert.Equal(0, service.ScheduledCancels);
        Assert.Equal(1, service.DisplayedCancels);
        Assert.Equal(("Duettia", "Duettia", 3), service.Channels["channel_id"]);
        Assert.Equal([1, 2, 3, 14], service.Scheduled.Select(s => (s.Notification.FireTime - Start).TotalDays));
        Assert.All(service.Scheduled, s => Assert.Equal(("channel_id", "icon_0", "icon_1"), (s.Channel, s.Notification.SmallIcon, s.Notification.LargeIcon)));
        // The fallback is the text "null", so a missing key would return exactly the value that
        // this line rejects.
        Assert.NotEqual("null", app.Prefs.GetString("lastPlannedNotification", "null"));
    }

    [Fact]
    public void A_second_start_an_hour_later_replaces_all_four_reminders_one_hour_later()
    {
        var first = StartWithReminders(Start);
        var before = Plan();
        Assert.Equal(4, before.Count);

        // The preferences of the first run are handed over along with the same data folder, which
        // makes this a restart and not another first start.
        StartWithReminders(Start.AddHours(1), first.Prefs);
        var after = Plan();
        Assert.Equal(4, after.Count);
        Assert.Equal(before.Select(r => r.FireTime.AddHours(1)), after.Select(r => r.FireTime));
        // Fresh ids show that the reminders were cancelled and planned again, and not merely
        // moved.
        Assert.Empty(after.Select(r => r.Id).Intersect(before.Select(r => r.Id)));
        Assert.All(after, r => Assert.False(r.Shown));
    }

    [Fact]
    public void A_reminder_falling_due_while_the_app_runs_shows_on_the_banner_over_the_app_and_a_press_dismisses_it()
    {
        var clock = new TestClock(Start);
        var reminders = new DesktopNotifications(DataPath, new Log(), clock);
        var app = AppHost.Start(notifications: reminders, clock: clock);
        app.Advance(0.2f);
        var banner = app.Host.Node($"{ReminderScene.RootName}/{ReminderScene.BannerName}");
        Assert.False(banner.ActiveInTree);
        // Added after the banner exists, so that the later check on the last child of the root
        // proves the banner is kept above screens that arrive after it.
        app.Scene.CreateNode("LateAppScreen");

        // The reminders fall due after 24 and 48 hours, among others, so 24.5 hours passes the
        // first and leaves the second waiting.
        clock.AdvanceHours(24.5);
        app.Advance(0.2f);

        Assert.True(banner.ActiveInTree);
        // Plan reads the folder again, so this also needs the Shown mark to have been written to
        // disk by the time the banner appears.
        Assert.Equal(Plan().First(r => r.Shown).Title, app.Host.Text($"{ReminderScene.RootName}/{ReminderScene.BannerName}/Lines/Title"));
        Assert.False(string.IsNullOrEmpty(app.Host.Text($"{ReminderScene.RootName}/{ReminderScene.BannerName}/Lines/Text")));
        Assert.Same(banner.Parent, app.Scene.Root.Children[^1]);
        app.Host.Click(banner);
        Assert.False(banner.ActiveInTree);
        Assert.False(reminders.IsBannerShown);
    }

    /// <summary>
    /// Each text is the title, a tab and the body, in the order of the fire times: days 1, 2, 3 and
    /// 14.
    /// </summary>
    public static TheoryData<SystemLanguage, string[]> Languages => new()
    {
        { SystemLanguage.English, ["Your partner is waiting!\tGrab a daily bonus!", "Your partner is waiting!\tDon't forget your daily bonus!", "Your partner is waiting!\tGrab a daily bonus!", "You found your love?\tHurry up to find your partner!"] },
        { SystemLanguage.Russian, ["Ваша половинка ждет!\tЗабери ежедневный бонус!", "Ваша половинка ждет!\tНе забудь про ежедневный бонус!", "Ваша половинка ждет!\tЗабери ежедневный бонус!", "Уже нашел свою любовь?!\tСпеши узнать имя своей половинки!"] },
    };

    [Theory]
    [MemberData(nameof(Languages))]
    public void The_plan_is_in_the_language_of_the_start_and_follows_a_switch_at_the_next_start(SystemLanguage language, string[] texts)
    {
        var app = StartWithReminders(Start, language: language);
        Assert.Equal(texts, Plan().Select(r => r.Title + "\t" + r.Text));

        var other = language == SystemLanguage.English ? CurrentLocal.RU : CurrentLocal.EN;
        LocalScript.ChangeLocal(other);
        // Switching the language leaves the saved plan as it was. The texts are fixed when a start
        // makes the plan.
        Assert.Equal(texts, Plan().Select(r => r.Title + "\t" + r.Text));

        // The system language passed here is the same as in the first start, so the texts of the
        // other language can only come from the switch.
        StartWithReminders(Start.AddMinutes(5), app.Prefs, language);
        // Picks the row of the language that was not started with. Single relies on there being
        // exactly two rows and would throw if a third language were added.
        var expected = Languages.Single(row => (SystemLanguage)row[0] != language)[1];
        Assert.Equal((string[])expected, Plan().Select(r => r.Title + "\t" + r.Text));
    }

    [Fact]
    public void The_listing_shows_each_reminder_at_its_local_time_with_tabs()
    {
        StartWithReminders(Start);
        var (reminders, error) = DesktopNotifications.ReadPlan(DataPath);
        Assert.Null(error);
        Assert.Equal("2026-12-24T13:37:00\tYour partner is waiting!\tGrab a daily bonus!\tin the app (while it runs)", DesktopNotifications.ListingLine(reminders[0]));
        // Index 3 is the last reminder, fourteen days after Start, so the listing also has to
        // carry the date over into the next year.
        Assert.Equal("2027-01-06T13:37:00\tYou found your love?\tHurry up to find your partner!\tin the app (while it runs)", DesktopNotifications.ListingLine(reminders[3]));
    }

    [Fact]
    public void A_start_writes_the_plan_file_once()
    {
        var clock = new TestClock(Start);
        var reminders = new DesktopNotifications(DataPath, new Log(), clock);
        var app = AppHost.Start(notifications: reminders, clock: clock);
        app.Advance(0.5f);
        Assert.Equal(4, reminders.Reminders.Count);
        // Four reminders are planned but the file is written once, so the writes must be gathered
        // and not made per reminder.
        Assert.Equal(1, reminders.Writes);
    }

    [Fact]
    public void The_reminders_switch_cancels_the_plan_and_its_timers_and_plans_it_again()
    {
        var service = new MemoryNotifications();
        var app = AppHost.Start(notifications: service, clock: new TestClock(Start));
        app.Advance(1);
        Assert.Equal(4, service.Scheduled.Count);
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
        var button = app.Host.Node("ReminderButton");
        // The sprite of the "on" state is kept to compare with after the press, since the picture
        // on the button is what tells the user its state.
        var on = button.Get<Image>()!.Sprite;

        app.Click("ReminderButton");
        Assert.False(Store.IsRemindersOn);
        Assert.Empty(service.Scheduled);
        Assert.NotSame(on, button.Get<Image>()!.Sprite);
        // The default of 1 means "on", so a setting that was never saved would fail this check.
        Assert.Equal(0, app.Prefs.GetInt("IsRemindersOn", 1));

        // A start with the reminders off plans none and cancels what an earlier start left.
        var again = new MemoryNotifications();
        // Stands for a reminder left by an earlier run. The service is filled before the app
        // starts, so the start itself has to remove it.
        again.Schedule(new Notification("t", "x", Start.AddDays(1), "icon_0", "icon_1"), "channel_id");
        var restarted = AppHost.Start(app.Prefs, notifications: again, clock: new TestClock(Start));
        restarted.Advance(0.5f);
        Assert.Empty(again.Scheduled);
        Assert.Equal(1, again.ScheduledCancels);

        restarted.Click(restarted.Gm.settingsButton!);
        restarted.Advance(0.6f);
        restarted.Click("ReminderButton");
        Assert.True(Store.IsRemindersOn);
        // Switching on again plans at once, without a restart. The day counts are exact, so they
        // rely on the test clock staying at Start while the app advances.
        Assert.Equal([1, 2, 3, 14], again.Scheduled.Select(s => (s.Notification.FireTime - Start).TotalDays));
    }

    // ---- sharing ----

    /// <summary>A capture whose pictures differ from one call to the next (the first pixel counts the calls).</summary>
    private sealed class CountingCapture(int width, int height) : IScreenCapture
    {
        public int Calls { get; private set; }
        /// <summary>
        /// Stays at -1 until a capture is made while Scene is set, so it cannot be mistaken for a
        /// real frame number.
        /// </summary>
        public long FrameOfLastCall { get; private set; } = -1;
        public Scene? Scene { get; set; }

        public byte[] CapturePng()
        {
            Calls++;
            FrameOfLastCall = Scene?.Time.FrameCount ?? -1;
            var rgb = new byte[width * height * 3];
            // Marks the red channel of the top left pixel with the call number, so a decoded file
            // tells which capture it holds. The cast wraps after 255 calls, far more than a test
            // makes.
            rgb[0] = (byte)Calls;
            return PngEncoder.EncodeRgb(rgb, width, height);
        }
    }

    /// <summary>
    /// Plays the name test to its end and hands back the app with the result page at rest. X is 0
    /// once the page has slid in, and the share button is pressed only after that.
    /// </summary>
    private static AppHost ResultPage(IScreenCapture capture, IFolders folders, SystemLanguage language = SystemLanguage.English)
    {
        var app = AppHost.Start(capture: capture, folders: folders, language: language);
        app.Advance(1.1f);
        var panel = app.PlayNameTest(reveal: 6.5f);
        Assert.Equal(0, panel.secondPanel!.X);
        return app;
    }

    [Fact]
    public void Sharing_saves_the_frame_of_the_press_and_opens_the_sheet_and_two_shares_leave_one_file_with_the_second()
    {
        var capture = new CountingCapture(54, 96);
        var folders = new TempFolders(_root);
        var app = ResultPage(capture, folders);
        // Set only now because the capture has to be passed in before the app, and so its scene,
        // exists.
        capture.Scene = app.Scene;
        var sheet = app.Scene.FindComponent<ShareSheet>()!;
        var file = Path.Combine(folders.CachePath, "sharedImage.png");

        app.Click("ShareButton");
        // Equal frame numbers show that the picture was taken on the press itself, before the
        // sheet could cover the page.
        Assert.Equal(app.Scene.Time.FrameCount, capture.FrameOfLastCall);
        Assert.Equal(file, sheet.SharedFile);
        Assert.Equal("This is my love", sheet.subjectText!.Text);
        Assert.Equal("Anna and Ivan: 100% compatible", sheet.bodyText!.Text);
        // Subject and Text are the fixed strings handed on, while subjectText and bodyText above
        // are the labels shown in the sheet.
        Assert.Equal(("This is my love", "share your love with me"), (sheet.Subject, sheet.Text));
        // Held until after the second share, when its Version is compared with that of the new
        // preview.
        var firstPreview = sheet.preview!.Sprite!;
        Assert.Equal((file, 54, 96), (firstPreview.File, firstPreview.Width, firstPreview.Height));
        app.Advance(0.6f);

        app.Click(sheet.copyButton!);
        Assert.Equal(file, app.Scene.Devices.Clipboard.GetText());
        var opener = (RecordingLinkOpener)app.Scene.Devices.Links;
        opener.Fails = true;
        app.Click(sheet.openButton!);
        app.Host.Frame();
        Assert.Equal("The folder could not be opened; copy the path instead", sheet.statusText.Text);
        opener.Fails = false;
        app.Click(sheet.openButton!);
        app.Host.Frame();
        // The opener records the failed attempt as well, hence two entries for the two presses.
        Assert.Equal([folders.CachePath, folders.CachePath], opener.OpenedFolders);
        Assert.Equal("The picture's folder is open", sheet.statusText.Text);
        app.Host.Press(Key.Escape);
        app.Advance(0.5f);
        Assert.False(sheet.Node.ActiveInTree);
        // Escape closes the sheet alone. The result page underneath has to remain, since the
        // second share starts from it.
        Assert.True(app.Scene.FindComponent<FirstTestPanel>()!.secondPanel!.ActiveInTree);

        app.Click("ShareButton");
        app.Advance(0.6f);
        // The second share overwrites the same name and leaves no other file behind in the cache
        // folder.
        Assert.Equal(["sharedImage.png"], Directory.GetFiles(folders.CachePath).Select(Path.GetFileName));
        // Elsewhere than on Windows the picture must be readable and writable by its owner only.
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(file));
        var png = PngEncoder.DecodeRgb(File.ReadAllBytes(file));
        // A first byte of 2 proves that the file holds the second capture and not the first.
        Assert.Equal((54, 96, (byte)2), (png!.Value.Width, png.Value.Height, png.Value.Rgb[0]));
        // The value sent is the number of earlier presses, so two shares report 0 and then 1.
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf("ShareCount"));
        Assert.True(sheet.preview.Sprite!.Version > firstPreview.Version, "the second picture must not show the first one's texture");
    }

    [Fact]
    public void The_sheet_speaks_the_app_language_with_the_couple_and_the_percentage_and_hands_on_the_fixed_texts()
    {
        var app = ResultPage(new CountingCapture(10, 10), new TempFolders(_root), SystemLanguage.Russian);
        var sheet = app.Scene.FindComponent<ShareSheet>()!;
        app.Click("ShareButton");
        // The visible labels follow the app language while the names stay as typed. The strings
        // handed on remain English whatever the language.
        Assert.Equal("Это моя любовь", sheet.subjectText!.Text);
        Assert.Equal("Anna и Ivan: совместимость 100%", sheet.bodyText!.Text);
        Assert.Equal(("This is my love", "share your love with me"), (sheet.Subject, sheet.Text));
    }

    [Fact]
    public void Each_share_button_counts_its_own_presses()
    {
        var app = ResultPage(new CountingCapture(10, 10), new TempFolders(_root));
        var page = app.Scene.FindComponent<FirstTestPanel>()!.secondPanel!;
        // Adds a second button to the same page at run time, because the page itself has only one.
        // The next line finds the original by excluding this one.
        var second = ShareScene.Button(page, at: new(-440, -900), name: "SecondShare");
        var first = app.Scene.FindComponents<ShareButton>().First(b => b != second);
        foreach (var b in new[] { first, second, first, first, second })
        {
            app.Host.Click(b.Node);
            // Closes the sheet and lets it go before the next round, so that it does not stand in
            // the way of the next press.
            app.Host.Press(Key.Escape);
            app.Advance(0.5f);
        }
        // Read along the click order: first 0, second 0, first 1, first 2, second 1. One shared
        // counter would give 0 to 4 instead.
        Assert.Equal([0L, 0L, 1L, 2L, 1L], app.Analytics.ValuesOf("ShareCount"));
    }

    [Theory]
    [InlineData("FirstTestPanel.secondPanel")]
    [InlineData("FullTestPanel.resultPanel")]
    [InlineData("GoroscopePanel.resultPanel")]
    public void Every_test_result_page_has_one_share_button_in_its_top_left_corner(string page)
    {
        var app = AppHost.Start();
        // Walks the whole subtree of the page, so a duplicate button nested at any depth would
        // make Assert.Single fail.
        var buttons = app.Node(page).Walk().SelectMany(n => n.Components.OfType<ShareButton>()).ToList();
        var button = Assert.Single(buttons);
        Assert.Equal(new System.Numerics.Vector2(-440, 700), new System.Numerics.Vector2(button.Node.X, button.Node.Y));
        Assert.NotNull(button.Get<Button>());
    }

    /// <summary>
    /// Returns the two paths as given and creates nothing, so the obstacle a test has put in place
    /// stays there.
    /// </summary>
    private sealed class BrokenCacheFolders(string data, string cache) : IFolders
    {
        public string DataPath => data;
        public string CachePath => cache;
    }

    [Theory]
    [InlineData("a file stands where the folder should be")]
    [InlineData("a folder stands where the picture should be")]
    public void An_unwritable_cache_folder_gives_one_error_line_and_a_message_in_the_sheet(string fixture)
    {
        var data = Directory.CreateDirectory(Path.Combine(_root, "data")).FullName;
        string cache;
        // The first fixture puts a file where the cache folder belongs, so the folder cannot be
        // created. The second keeps the folder but occupies the picture's name with a directory,
        // so only the final write can fail.
        if (fixture.StartsWith("a file", StringComparison.Ordinal))
        {
            cache = Path.Combine(_root, "cache");
            File.WriteAllText(cache, "not a folder");
        }
        else
        {
            cache = Directory.CreateDirectory(Path.Combine(_root, "cache")).FullName;
            Directory.CreateDirectory(Path.Combine(cache, "sharedImage.png"));
        }
        var app = ResultPage(new CountingCapture(10, 10), new BrokenCacheFolders(data, cache));
        var sheet = app.Scene.FindComponent<ShareSheet>()!;

        app.Click("ShareButton");
        app.Advance(0.6f);
        // Exactly one error line is expected, so the failure must not be reported again at a
        // higher level.
        Assert.Single(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
        Assert.True(sheet.Node.ActiveInTree);
        Assert.Null(sheet.SharedFile);
        Assert.Equal("The screenshot could not be saved: the cache folder cannot be written.", sheet.statusText!.Text);
        Assert.Equal("Nothing was shared", sheet.titleText!.Text);
        Assert.False(sheet.copyButton!.Node.ActiveInTree);
        Assert.False(sheet.preview!.Node.ActiveInTree);
        // The press counts even though nothing was saved.
        Assert.Equal([0L], app.Analytics.ValuesOf("ShareCount"));
        // Directory.Exists is false when a file stands at the path, which skips the first fixture.
        // In the second, GetFiles does not list the blocking directory, so an empty result means
        // no partly written file was left.
        if (Directory.Exists(cache)) Assert.Equal([], Directory.GetFiles(cache));
    }

    [Fact]
    public void The_desktop_script_clicks_both_switches_and_shares_the_result()
    {
        var folders = new TempFolders(_root);
        var app = AppHost.Start(folders: folders, dailyBonus: true);
        var shots = app.RunRepositoryScript("device-services.script");
        // The script returns the names of the screenshots it took, in order, which shows that it
        // reached both points.
        Assert.Equal(["settings-switches.png", "share-sheet.png"], shots);
        Assert.Equal((1, 1), (app.Prefs.GetInt("IsSoundOn"), app.Prefs.GetInt("IsVibrationOn")));
        var file = Path.Combine(folders.CachePath, "sharedImage.png");
        Assert.True(File.Exists(file));
        Assert.Equal(file, app.Scene.Devices.Clipboard.GetText());
    }

    [Fact]
    public void The_desktop_script_shares_the_zodiac_result_and_escape_closes_only_the_sheet()
    {
        var folders = new TempFolders(_root);
        var app = AppHost.Start(folders: folders, dailyBonus: true);
        var shots = app.RunRepositoryScript("share.script");
        Assert.Equal(["share-sheet.png"], shots);
        Assert.Equal([0L, 1L], app.Analytics.ValuesOf("ShareCount"));
        // No click on the home button of the zodiac result was recorded, so Escape was used up by
        // the sheet and did not reach the page below.
        Assert.Empty(app.Analytics.ValuesOf("goroscopeTestHomeClick"));
        Assert.True(File.Exists(Path.Combine(folders.CachePath, "sharedImage.png")));
    }
}
