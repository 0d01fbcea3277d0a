using Duettia.Engine;

namespace Duettia.Services.Tests;

public sealed class DesktopFoldersTests : IDisposable
{
    private readonly TempFolder _temp = new();

    public void Dispose() => _temp.Dispose();

    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    public static TheoryData<string, string?, string?, string?, string> DataCases => new()
    {
        // DUETTIA_DATA_DIR, --data-dir, XDG_DATA_HOME, HOME → data folder
        { "/srv/duettia-data", "/opt/arg", "/xdg", "/home/ann", "/srv/duettia-data" },
        { "", "/opt/arg", "/xdg", "/home/ann", "/opt/arg" },
        { "", null, "/xdg", "/home/ann", "/xdg/duettia" },
        { "", "", "", "/home/ann", "/home/ann/.local/share/duettia" },
        { "", null, "relative/xdg", "/home/ann", "/home/ann/.local/share/duettia" },
    };

    [Theory]
    [MemberData(nameof(DataCases))]
    public void The_data_folder_follows_its_order_of_precedence(string? explicitDir, string? argument, string? xdg, string? home, string expected)
    {
        var env = Env(("DUETTIA_DATA_DIR", explicitDir ?? ""), ("XDG_DATA_HOME", xdg ?? ""), ("HOME", home ?? ""));
        Assert.Equal(expected, DesktopFolders.ResolveData(env, argument));
    }

    [Theory]
    [InlineData("/srv/cache", "/xdg-cache", "/srv/cache")]
    [InlineData("", "/xdg-cache", "/xdg-cache/duettia")]
    [InlineData("", "", "/home/ann/.cache/duettia")]
    public void The_cache_folder_follows_its_order_of_precedence(string explicitDir, string xdg, string expected)
    {
        var env = Env(("DUETTIA_CACHE_DIR", explicitDir), ("XDG_CACHE_HOME", xdg), ("HOME", "/home/ann"));
        Assert.Equal(expected, DesktopFolders.ResolveCache(env));
    }

    [Fact]
    public void A_relative_data_dir_argument_is_taken_from_the_current_folder()
    {
        Assert.Equal(Path.GetFullPath("my-data"), DesktopFolders.ResolveData(Env(), "my-data"));
    }

    [Fact]
    public void Both_folders_are_created()
    {
        var log = new Log();
        var folders = new DesktopFolders(log, environment: Env(("XDG_DATA_HOME", _temp.Combine("share")), ("XDG_CACHE_HOME", _temp.Combine("cache"))));

        Assert.Equal(_temp.Combine("share", "duettia"), folders.DataPath);
        Assert.Equal(_temp.Combine("cache", "duettia"), folders.CachePath);
        Assert.True(Directory.Exists(folders.DataPath));
        Assert.True(Directory.Exists(folders.CachePath));
        Assert.Empty(log.Recent);
        Assert.Null(folders.Problem);
    }

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_the_temp_folder_and_says_so()
    {
        var log = new Log();
        var blocked = _temp.UnderAFile();
        var folders = new DesktopFolders(log, environment: Env(("DUETTIA_DATA_DIR", blocked), ("DUETTIA_CACHE_DIR", _temp.Combine("cache"))));

        Assert.StartsWith(Path.GetTempPath(), folders.DataPath);
        Assert.NotEqual(blocked, folders.DataPath);
        Assert.True(Directory.Exists(folders.DataPath));
        Assert.Equal(_temp.Combine("cache"), folders.CachePath);
        var error = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(blocked, error.Text);
        Assert.Contains(folders.DataPath, error.Text);
        Assert.Contains(folders.DataPath, folders.Problem);
    }
}
