using Duettia.Engine;
using Duettia.Engine.Platform;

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
        Assert.Equal(expected, DesktopFolders.ResolveData(env, argument, DesktopFolders.Convention.Xdg));
    }

    [Fact]
    public void Windows_and_macOS_keep_the_folders_where_their_programs_do_and_ignore_the_XDG_variables()
    {
        var env = Env(("LOCALAPPDATA", "/c/Users/ann/AppData/Local"), ("XDG_DATA_HOME", "/xdg"), ("XDG_CACHE_HOME", "/xdg-cache"), ("HOME", "/Users/ann"));
        Assert.Equal(Path.Combine("/c/Users/ann/AppData/Local", "Duettia"), DesktopFolders.ResolveData(env, null, DesktopFolders.Convention.Windows));
        Assert.Equal(Path.Combine("/c/Users/ann/AppData/Local", "Duettia", "Cache"), DesktopFolders.ResolveCache(env, DesktopFolders.Convention.Windows));
        Assert.Equal("/Users/ann/Library/Application Support/Duettia", DesktopFolders.ResolveData(env, null, DesktopFolders.Convention.MacOS));
        Assert.Equal("/Users/ann/Library/Caches/Duettia", DesktopFolders.ResolveCache(env, DesktopFolders.Convention.MacOS));
        // The explicit settings still come first everywhere.
        var chosen = Env(("DUETTIA_DATA_DIR", "/srv/d"), ("DUETTIA_CACHE_DIR", "/srv/c"), ("LOCALAPPDATA", "/c/l"));
        Assert.Equal("/srv/d", DesktopFolders.ResolveData(chosen, "/opt/arg", DesktopFolders.Convention.Windows));
        Assert.Equal("/opt/arg", DesktopFolders.ResolveData(Env(("LOCALAPPDATA", "/c/l")), "/opt/arg", DesktopFolders.Convention.MacOS));
        Assert.Equal("/srv/c", DesktopFolders.ResolveCache(chosen, DesktopFolders.Convention.Windows));
    }

    [Theory]
    [InlineData("/srv/cache", "/xdg-cache", "/srv/cache")]
    [InlineData("", "/xdg-cache", "/xdg-cache/duettia")]
    [InlineData("", "", "/home/ann/.cache/duettia")]
    public void The_cache_folder_follows_its_order_of_precedence(string explicitDir, string xdg, string expected)
    {
        var env = Env(("DUETTIA_CACHE_DIR", explicitDir), ("XDG_CACHE_HOME", xdg), ("HOME", "/home/ann"));
        Assert.Equal(expected, DesktopFolders.ResolveCache(env, DesktopFolders.Convention.Xdg));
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

    private string SharedTemp => _temp.Combine("shared-tmp");

    private string FallbackParent => Path.Combine(SharedTemp, "duettia-" + string.Concat(Environment.UserName.Where(char.IsAsciiLetterOrDigit)));

    private DesktopFolders Blocked(Log log, uint? owner = null) =>
        new(log, environment: Env(("DUETTIA_DATA_DIR", _temp.UnderAFile()), ("DUETTIA_CACHE_DIR", _temp.Combine("cache"))),
            tempFolder: SharedTemp, owner: owner);

    [Fact]
    public void A_folder_that_cannot_be_created_falls_back_to_a_private_folder_in_the_temp_folder_and_says_so()
    {
        Directory.CreateDirectory(SharedTemp);
        var log = new Log();
        var folders = Blocked(log);

        Assert.Equal(Path.Combine(FallbackParent, "data"), folders.DataPath);
        Assert.True(folders.DataUsable);
        Assert.True(Directory.Exists(folders.DataPath));
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(FallbackParent));
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(folders.DataPath));
        }
        Assert.Equal(_temp.Combine("cache"), folders.CachePath);
        var error = Assert.Single(log.Recent);
        Assert.Equal(LogLevel.Error, error.Level);
        Assert.Contains(folders.DataPath, error.Text);
        Assert.Equal(ProblemTexts.DataInTempFolder, folders.ProblemKey);
    }

    public static TheoryData<string, string> UnsafeFallbacks => new()
    {
        { "made by someone else first", "another user" },
        { "open to other users", "other users may open it" },
        { "a symbolic link", "symbolic link" },
        { "a plain file", "not a folder" },
    };

    [Theory]
    [MemberData(nameof(UnsafeFallbacks))]
    public void An_unsafe_fall_back_is_never_used_and_nothing_is_kept_on_disk(string what, string reason)
    {
        if (OperatingSystem.IsWindows()) return;
        Directory.CreateDirectory(SharedTemp);
        uint? owner = null;
        switch (what)
        {
            case "made by someone else first":
                Directory.CreateDirectory(FallbackParent, PrivateFiles.FolderMode);
                owner = PrivateFiles.CurrentUser + 1;
                break;
            case "open to other users":
                Directory.CreateDirectory(FallbackParent);
                File.SetUnixFileMode(FallbackParent, PrivateFiles.FolderMode | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute | UnixFileMode.OtherWrite);
                break;
            case "a symbolic link":
                Directory.CreateDirectory(_temp.Combine("elsewhere"), PrivateFiles.FolderMode);
                Directory.CreateSymbolicLink(FallbackParent, _temp.Combine("elsewhere"));
                break;
            case "a plain file":
                File.WriteAllText(FallbackParent, "x");
                break;
        }
        var log = new Log();
        var folders = Blocked(log, owner);

        Assert.False(folders.DataUsable);
        Assert.Equal(ProblemTexts.DataNotKept, folders.ProblemKey);
        Assert.False(folders.DataPath.StartsWith(SharedTemp, StringComparison.Ordinal), folders.DataPath);
        Assert.False(Directory.Exists(Path.Combine(_temp.Combine("elsewhere"), "data")), "nothing may be made through the link");
        var line = Assert.Single(log.Recent).Text;
        Assert.Contains("nothing is kept on disk", line);
        if (what != "a plain file") Assert.Contains(reason, line);
    }

    [Fact]
    public void Created_folders_are_private_to_the_user()
    {
        if (OperatingSystem.IsWindows()) return;
        var folders = new DesktopFolders(new Log(), environment: Env(("DUETTIA_DATA_DIR", _temp.Combine("a", "data")), ("DUETTIA_CACHE_DIR", _temp.Combine("b", "cache"))));
        foreach (var dir in new[] { folders.DataPath, folders.CachePath, _temp.Combine("a") })
            Assert.Equal(PrivateFiles.FolderMode, File.GetUnixFileMode(dir));
    }
}
