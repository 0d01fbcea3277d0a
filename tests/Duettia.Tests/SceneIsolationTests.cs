/*
 * Runs several apps in one process and checks that state reached through static calls such as
 * Store.Money stays with the app it belongs to. The static calls find their app through the
 * current scene, so a test that holds two apps wraps them in Host.Run, which makes that app's
 * scene current for the call. One test interleaves the frames of two apps, one runs apps on
 * parallel threads, and one calls Store with no scene at all.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia.Tests;

/// <summary>Two apps in one process, driven in turns: each keeps its own screens, coins, texts and controller.</summary>
public class SceneIsolationTests
{
    private const string NameTest = "Canvas/FirstTestPanel";
    private const string Developers = "Canvas/Overlays/DeveloperPanel";

    [Fact]
    public void Two_apps_driven_in_turns_each_open_their_own_screens_and_keep_their_own_coins()
    {
        var first = AppHost.Start(language: SystemLanguage.English);
        var second = AppHost.Start(language: SystemLanguage.Russian, seedStore: p => p.SetInt("Money", 500));

        Assert.NotSame(first.Gm, second.Gm);
        Assert.Equal(100, first.Host.Run(() => Store.Money));
        Assert.Equal(500, second.Host.Run(() => Store.Money));
        // Each reads its own language's table.
        Assert.Equal("EN", first.Host.Run(() => Store.Language));
        Assert.Equal("RU", second.Host.Run(() => Store.Language));

        // The frames alternate, so state shared by the two apps would show up in the other one at
        // the next turn.
        for (var i = 0; i < 66; i++) { first.Host.Frame(); second.Host.Frame(); }
        first.Click("Canvas/ManePanel/FirstTestButton");
        second.Click("Canvas/ManePanel/DevelopersButton");
        var link = second.Scene.FindComponents<ButtonWithCoin>().First(b => b.type == ButtonCoinType.telegramButton);
        for (var i = 0; i < 160; i++)
        {
            first.Host.Frame();
            second.Host.Frame();
            // By now the developers page has had 101 frames to open; the 59 frames left let the
            // press pay out its coins.
            if (i == 100) second.Click(link.Get<Button>()!);
        }

        Assert.True(first.Node(NameTest).ActiveInTree);
        Assert.False(first.Node(Developers).ActiveInTree);
        Assert.True(second.Node(Developers).ActiveInTree);
        Assert.False(second.Node(NameTest).ActiveInTree);

        Assert.Equal(100, first.Host.Run(() => Store.Money));
        Assert.Equal(500 + link.coins, second.Host.Run(() => Store.Money));
        Assert.Equal(500 + link.coins, second.Prefs.GetInt("Money"));
        // The 100 coins of the first app are the default and were not stored, so a key here could
        // only come from the other app's write.
        Assert.False(first.Prefs.HasKey("Money"));

        // A language switch in one app reaches only that app's settings and labels (hidden ones too).
        const string title = NameTest + "/FirstPanel/Heading/Title";
        var english = first.Host.Text(title);
        var russian = second.Host.Run(() => LocalScript.Text("first_title"));
        Assert.Equal(first.Host.Run(() => LocalScript.Text("first_title")), english);
        Assert.False(string.IsNullOrEmpty(russian));
        Assert.NotEqual(english, russian);
        // The second app takes English and later the first takes Russian, so they end with
        // languages swapped and a leak in either direction fails.
        second.Host.Run(() => LocalScript.ChangeLocal(CurrentLocal.EN));
        first.Host.Frame();
        second.Host.Frame();
        Assert.Equal(english, second.Host.Text(title));
        Assert.Equal("EN", first.Host.Run(() => Store.Language));
        first.Host.Run(() => LocalScript.ChangeLocal(CurrentLocal.RU));
        first.Host.Frame();
        second.Host.Frame();
        Assert.Equal(russian, first.Host.Text(title));
        Assert.Equal(english, second.Host.Text(title));
        Assert.Equal("EN", second.Host.Run(() => Store.Language));
    }

    [Fact]
    public void Apps_on_parallel_threads_keep_their_own_coins()
    {
        static int Run(int seed)
        {
            var app = AppHost.Start(seedStore: p => p.SetInt("Money", seed));
            for (var i = 0; i < 30; i++)
            {
                app.Host.Run(() => Store.Money += 1);
                app.Host.Frame();
            }
            return app.Host.Run(() => Store.Money);
        }
        var results = Enumerable.Range(0, 8).AsParallel().WithDegreeOfParallelism(8).Select(i => (i, Run(i * 1000))).ToList();
        // For i = 3 the app starts at 3000 and must end at 3030; increments landing in another
        // thread's app would upset both totals.
        Assert.All(results, r => Assert.Equal(r.i * 1000 + 30, r.Item2));
    }

    [Fact]
    public async Task Calling_the_app_outside_any_scene_is_a_clear_error()
    {
        // A thread-pool thread starts without a synchronization context, so no scene from an
        // earlier test can answer the call.
        var error = await Task.Run(() => Assert.Throws<InvalidOperationException>(() => Store.Money));
        Assert.Contains("No app scene", error.Message);
    }
}
