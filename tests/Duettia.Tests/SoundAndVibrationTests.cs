/*
 * Checks the sound table, the sound and vibration switches and the canvas shake, using silent
 * players whose state can be read back. Most sound checks go through the AudioManager in the
 * scene, whose rows each hold a name, a clip and a player. OpenSettings starts an app and opens
 * the settings page, where the two switches are; handing it the Prefs of an earlier app acts as a
 * restart. The switches write to the store, and the manager and Vibration follow the stored
 * setting.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

public class SoundAndVibrationTests
{
    private static AudioManager Manager(AppHost app) => app.Scene.FindComponent<AudioManager>()!;

    /// <summary>The names of the table rows whose players are playing now.</summary>
    private static string Playing(AppHost app) =>
        string.Join(",", Manager(app).sounds.Where(s => s.source!.IsPlaying).Select(s => s.name));

    private static AppHost OpenSettings(MemoryKeyValueStore? prefs = null, Action<MemoryKeyValueStore>? seedStore = null)
    {
        // The second of running time comes before the click so the start screen is ready, and the
        // 0.6 s after it lets the settings panel open.
        var app = AppHost.Start(prefs, seedStore: seedStore);
        app.Advance(1);
        app.Click(app.Gm.settingsButton!);
        app.Advance(0.6f);
        return app;
    }

    [Theory]
    [InlineData(false, "", "")]
    [InlineData(true, "", "Background")]
    [InlineData(false, "play Money;play Turn", "")]
    [InlineData(true, "play Money", "Background,Money")]
    [InlineData(false, "switch", "Background")]
    [InlineData(true, "play Money;play OpenCase;switch", "")]
    [InlineData(true, "play Money;switch;switch", "Background")]
    [InlineData(true, "switch;play Money;play Background", "")]
    [InlineData(true, "play Money;stop Money", "Background")]
    [InlineData(true, "switch;stop Background", "")]
    [InlineData(true, "play NoSuchSound", "Background")]
    public void Sounds_play_only_while_sound_is_on_and_the_switch_starts_and_stops_them(bool soundOnAtStart, string steps, string playing)
    {
        // The expected text lists playing rows in table order, not in the order they were started.
        // Switching off stops everything, and switching on starts the background tune alone: after
        // "play Money;switch;switch" Money stays silent. A Play made while sound is off is
        // dropped, not kept for later.
        var app = OpenSettings(seedStore: p => p.SetInt("IsSoundOn", soundOnAtStart ? 1 : 0));
        var manager = Manager(app);
        // Dropping empty entries turns an empty steps text into no steps at all instead of one
        // blank step.
        foreach (var step in steps.Split(';', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = step.Split(' ');
            switch (parts[0])
            {
                case "play": manager.Play(parts[1]); break;
                case "stop": manager.Stop(parts[1]); break;
                case "switch": app.Click("AudioButton"); break;
            }
        }
        Assert.Equal(playing, Playing(app));
        Assert.DoesNotContain(app.Scene.Log.Recent, l => l.Level == LogLevel.Error);
    }

    [Fact]
    public void The_app_table_has_every_sound_the_app_plays_and_the_tune_loops()
    {
        var app = AppHost.Start();
        var table = Manager(app).sounds;
        // Order matters here as well as content, since the loop flags below are compared position
        // by position.
        Assert.Equal(["Background", "Turn", "GameOver", "Money", "OpenCase", "Rulete"], table.Select(s => s.name));
        Assert.Equal([true, false, false, false, false, false], table.Select(s => s.isLoop));
        Assert.All(table, s => Assert.Same(s.clip, s.source!.Clip));
        var sounds = Path.Combine(AppContext.BaseDirectory, "Resources", "sounds");
        foreach (var s in table)
        {
            var file = Path.Combine(sounds, s.clip!.Path + ".wav");
            Assert.True(File.Exists(file), $"{file} is missing");
        }
        var tune = new FileInfo(Path.Combine(sounds, "background.wav"));
        // A mono 16-bit WAV: 44 header bytes, then two bytes a sample.
        using var header = new BinaryReader(tune.OpenRead());
        // The channel count sits at byte 22 of the header and the sample rate follows it directly,
        // so the two reads must stay in this order.
        header.BaseStream.Position = 22;
        var channels = header.ReadInt16();
        var rate = header.ReadInt32();
        Assert.Equal(1, channels);
        // The sum holds for mono only, hence the channel check before it. At 22050 samples a
        // second, for example, 30 s needs 30 * 22050 * 2 + 44 = 1323044 bytes.
        Assert.True((tune.Length - 44) / 2.0 / rate >= 30, "the background tune is shorter than 30 s");
    }

    [Fact]
    public void A_repeated_name_plays_and_stops_only_its_first_row_and_a_replay_restarts_instead_of_layering()
    {
        var app = AppHost.Start();
        // The app's own manager is removed first, so that the static PlaySound further down
        // reaches the one built here.
        app.Scene.Find("AudioManager")!.Destroy();
        var node = app.Scene.CreateNode("Sounds");
        var manager = node.Add(new AudioManager
        {
            sounds =
            [
                new Sound { name = "Money", clip = new AudioClip("money"), volume = 0.5f },
                new Sound { name = "Money", clip = new AudioClip("turn"), volume = 1 },
                new Sound { name = "Turn", clip = new AudioClip("turn") },
            ],
        });
        // Players exist as soon as the manager is added, with no frame in between. The cast gives
        // access to PlayCount, which tells a restart from a sound that simply went on.
        var first = (SilentAudio.SilentPlayer)manager.sounds[0].source!;
        var second = (SilentAudio.SilentPlayer)manager.sounds[1].source!;
        Assert.Equal(0.5f, first.Volume);

        manager.Play("Money");
        manager.Play("Money");
        Assert.Equal((2, true), (first.PlayCount, first.IsPlaying));
        Assert.Equal((0, false), (second.PlayCount, second.IsPlaying));
        // Rows get a player each, even the two that use the same clip name, so stopping one cannot
        // cut off another.
        Assert.Equal(3, manager.sounds.Select(s => s.source).Distinct().Count());

        AudioManager.PlaySound("Turn");
        Assert.True(manager.sounds[2].source!.IsPlaying);
        manager.Stop("Money");
        Assert.False(first.IsPlaying);
    }

    [Theory]
    [InlineData(false, false)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void The_switches_show_the_stored_setting_on_their_first_frame_after_a_restart(bool pressSound, bool pressVibration)
    {
        var app = OpenSettings();
        if (pressSound) app.Click("AudioButton");
        if (pressVibration) app.Click("VibroButton");

        // The second app shares the first one's store and nothing else, so the images can only
        // come from the saved settings.
        var again = OpenSettings(app.Prefs);
        var sound = again.Scene.FindComponent<AudioButton>()!;
        var vibration = again.Scene.FindComponent<VibroButton>()!;
        Assert.Same(pressSound ? sound.disableImage : sound.activeImage, sound.Get<Image>()!.Sprite);
        Assert.Same(pressVibration ? vibration.disableImage : vibration.activeImage, vibration.Get<Image>()!.Sprite);
        // If both images were the same object, the two checks above would pass whatever the
        // setting.
        Assert.NotSame(sound.activeImage, sound.disableImage);
        Assert.Equal(pressSound ? "" : "Background", Playing(again));
    }

    [Fact]
    public void Switching_vibration_off_silences_the_next_pop_at_once_and_the_click_itself_does_not_shake()
    {
        var app = OpenSettings();
        // Pops are counted from here because the click that opened the settings is already behind
        // us.
        var pops = app.Shake.PopCount;
        app.Click("VibroButton");
        Assert.Equal(pops, app.Shake.PopCount);
        // The fallback of 1 differs from the expected 0, so this proves that the setting was
        // really written.
        Assert.Equal(0, app.Prefs.GetInt("IsVibrationOn", 1));

        app.Click(app.Scene.FindComponent<SettingsPanel>()!.languageButton!);
        Vibration.VibrateIfOn();
        Assert.Equal((pops, 0), (app.Shake.PopCount, app.Shake.VibrateCount));

        // Switching back on must not pop either: the one extra pop counted below belongs to
        // PopIfOn.
        app.Click("VibroButton");
        Vibration.PopIfOn();
        Vibration.VibrateIfOn();
        Assert.Equal((pops + 1, 1), (app.Shake.PopCount, app.Shake.VibrateCount));
        // A standard shake lasts about 0.3 s, then the canvas is still again.
        app.Advance(0.1f);
        Assert.NotEqual(System.Numerics.Vector2.Zero, app.Shake.Offset);
        app.Advance(0.4f);
        Assert.Equal(System.Numerics.Vector2.Zero, app.Shake.Offset);
    }
}
