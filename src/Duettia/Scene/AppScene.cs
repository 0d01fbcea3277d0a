using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// Builds the app's one scene: every node and component, with every field filled. The controller
/// is created first, so its start-up runs before any screen is shown.
/// </summary>
public static class AppScene
{
    public static void Build(Scene scene)
    {
        // The app's code below reads its own scene's devices and state.
        using var context = scene.Context.Enter();
        Theme.Apply(scene);
        using (scene.Build())
        {
            var gm = scene.CreateNode("GameManager").Add<GameManager>();
            var catalogue = RulleteScene.Catalogue(scene);
            var canvas = Ui.Screen(scene.Root, "Canvas");
            Background(canvas);

            var menu = MainMenu.Build(canvas);
            gm.MainPanel = menu.Node;
            // The corner settings button: screens that it closes are given it as they are built; it is
            // moved over them once they all exist.
            gm.activeSettingsImage = Ui.Sprite("images/settings_active");
            gm.disableSettingsImage = Ui.Sprite("images/settings_close");
            var settings = Ui.IconButton(canvas, "SettingsButton", 132, gm.activeSettingsImage, at: new(440, MainMenu.CornerY));
            settings.OnClick.AddListener(gm.onSettingButtonClick);
            settings.Node.Add(new CornerDim());
            gm.settingsButton = settings;
            var firstTest = FirstTestScene.Build(canvas, menu.Node, settings.Node);
            gm.FastTestPanel = firstTest;
            // The minigame under the roulette and the collection, which its hub opens over itself.
            var minigame = MinigameScene.Build(canvas, hubContent =>
            {
                var roulette = RulleteScene.Build(canvas, settings.Node);
                return (roulette, CollectionScene.Build(canvas, roulette, hubContent));
            });
            gm.MinigamePanel = minigame.Node;
            gm.gamePanelUI = minigame.gamePanelUI.Node;
            gm.rulletePanel = minigame.rulletePanel.Node;
            var fullTest = FullTestScene.Build(canvas, settings.Node);
            gm.FullTestPanel = fullTest.Node;
            var zodiac = GoroscopeScene.Build(canvas, settings.Node);
            gm.GoroscopePanel = zodiac;
            gm.RewardPanel = RewardScene.Build(canvas).Node;

            var overlays = Ui.Screen(canvas, "Overlays");
            gm.SettingsPanel = OverlayScene.Settings(overlays);
            gm.PrizePanel = OverlayScene.Prize(overlays);
            gm.developerPanel = OverlayScene.Developers(overlays);
            scene.Devices.Share ??= ShareScene.Sheet(overlays);

            settings.Node.SetAsLastSibling();
            // Over the menu and the corner button; under the notices.
            gm.dailyAwards = DailyBonusScene.Build(canvas);

            gm.testText = Diagnostic(canvas);
            var fps = Ui.Text(canvas, "FPS", new(220, 60), font: Theme.Small, align: TextAlign.Left, at: new(-420, 760));
            fps.Node.Add(new FPSCounter { Text = fps });
            if (!scene.Devices.Options.ContainsKey("show-fps")) fps.Node.Hide();

            var n = Notices(canvas);
            gm.notice = n;
            catalogue.notice = n;

            scene.CreateNode("Ads").Add<AdsManager>();
            scene.CreateNode("AudioManager").Add<AudioManager>().sounds = AppSounds.Table();
            scene.CreateNode("Notifications").Add<AndroidNotificationManager>();
            scene.CreateNode("Keys").Add<AppKeys>();
            scene.CreateNode("Problems").Add<DeviceProblems>().notice = n;
            // Adverts the app draws itself, over everything else.
            if (scene.Devices.Advertising is IDrawnAdverts drawn) AdvertScene.Build(scene, drawn);
            if (scene.Devices.Notifications is IDrawnReminders reminders) ReminderScene.Build(scene, reminders);
        }
    }

    /// <summary>The soft rose-to-lavender background with a few slowly drifting hearts.</summary>
    private static void Background(Node canvas)
    {
        canvas.Add(Ui.Background());
        var hearts = Ui.Screen(canvas, "Hearts");
        var spots = new (float X, float Y, float S, float A)[]
        {
            (-420, 520, 110, 0.18f), (400, 300, 80, 0.16f), (-360, -380, 140, 0.14f),
            (420, -620, 100, 0.18f), (-60, -820, 70, 0.12f), (300, 820, 60, 0.14f),
        };
        var i = 0;
        foreach (var (x, y, s, a) in spots)
        {
            var h = hearts.AddChild("Heart" + i++, new(s, s * 0.9f), at: new(x, y),
                components: [Ui.Heart(Theme.White.WithAlpha(a * 2.2f))]);
            h.MoveYBy(40 + i * 6, 3f + i * 0.4f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        }
    }

    /// <summary>The hidden diagnostic line at the bottom left.</summary>
    private static Label Diagnostic(Node canvas)
    {
        var diagnostic = Ui.Text(canvas, "TestText", new(600, 60), font: Theme.Small, color: Theme.TextSecondary, align: TextAlign.Left, at: new(-200, -920));
        diagnostic.Node.Hide();
        return diagnostic;
    }

    /// <summary>The dark pill near the bottom where short messages fade in and out, hidden until one comes.</summary>
    private static Notice Notices(Node canvas)
    {
        var notice = Ui.Pill(canvas, "Notice", new(900, 120), new Color(59, 31, 43, 215), at: new(0, -800));
        var text = Ui.Text(notice, "Text", new(840, 100), font: Theme.Small, color: Theme.White);
        var n = notice.Add(new Notice { text = text, background = notice.Get<Image>()! });
        notice.Hide();
        return n;
    }
}

/// <summary>
/// Says on screen when a device service had to fall back (settings kept only in memory, a data
/// folder in the temp folder), at start-up or the moment it happens later in the run; each
/// problem once per run, in the current language.
/// </summary>
public sealed class DeviceProblems : Component
{
    public Notice? notice;
    private readonly HashSet<string> _told = new(StringComparer.Ordinal);

    protected override void OnFirstFrame() => Check();

    protected override void OnFrame() => Check();

    private void Check()
    {
        Tell(Devices.Store);
        Tell(Devices.Folders);
        Tell(Devices.Analytics);
    }

    /// <summary>Shows a service's problem the first time it is seen; walks nothing and allocates nothing while all is well.</summary>
    private void Tell(object? service)
    {
        if (service is not IReportsProblem { Problem: { } p } reporter || !_told.Add(reporter.ProblemKey ?? p)) return;
        // The user reads what it means for them, in the app's language; the detail is in the log.
        var plain = reporter.ProblemKey is { } key ? LocalScript.Text(key) : null;
        if (plain == null) Scene.Log.Information($"No plain text for the problem \"{p}\"; it is shown as it is.");
        notice?.Show(plain ?? p);
    }
}
