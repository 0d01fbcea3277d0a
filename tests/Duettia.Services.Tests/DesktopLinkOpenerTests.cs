using System.ComponentModel;
using System.Diagnostics;
using Duettia.Engine;

namespace Duettia.Services.Tests;

public sealed class DesktopLinkOpenerTests
{
    private readonly Log _log = new();
    private readonly List<ProcessStartInfo> _started = new();

    private DesktopLinkOpener Opener(DesktopOs os = DesktopOs.Linux) => new(_log, info => { _started.Add(info); return Task.FromResult(OpenerOutcome.Opened); }, os);

    [Theory]
    [InlineData("https://example.com/page?x=1")]
    [InlineData("http://example.com")]
    [InlineData("mailto:team@example.com")]
    [InlineData("https://example.com/?q=$(touch /tmp/pwned);echo`id`|cat&x=1")]
    [InlineData("https://example.com/@team/page?from=a@b.c")]
    [InlineData("mailto:team@example.com?subject=Hi%20there&body=profile&cc=a@example.com")]
    public async Task Allowed_links_go_to_xdg_open_as_a_single_argument(string url)
    {
        Assert.True(await Opener().Open(url));

        var info = Assert.Single(_started);
        Assert.Equal("xdg-open", info.FileName);
        Assert.False(info.UseShellExecute);
        Assert.Equal("", info.Arguments);
        Assert.Equal(new Uri(url).AbsoluteUri, Assert.Single(info.ArgumentList));
        Assert.Empty(_log.Recent);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("ftp://example.com/file")]
    [InlineData("/usr/bin/xterm")]
    [InlineData("--help")]
    [InlineData("example.com")]
    [InlineData("")]
    [InlineData(null)]
    [InlineData("https://user:secret@example.com/")]
    [InlineData("https://user@example.com")]
    [InlineData("http://example.com%2F@evil.example/")]
    [InlineData("mailto:team@example.com?attach=/home/me/.ssh/id_rsa")]
    [InlineData("mailto:team@example.com?subject=Hi&Attachment=%2Fetc%2Fpasswd")]
    [InlineData("mailto:team@example.com?att%61ch=/etc/passwd")]
    [InlineData("mailto:team@example.com?body=x&file=/etc/shadow")]
    public async Task Other_links_are_refused_and_logged_without_starting_anything(string? url)
    {
        Assert.False(await Opener().Open(url!));

        Assert.Empty(_started);
        var line = Assert.Single(_log.Recent);
        Assert.Equal(LogLevel.Error, line.Level);
        Assert.Contains("refused", line.Text);
    }

    [Fact]
    public async Task A_refused_link_is_logged_on_one_line()
    {
        await Opener().Open("file:///x\nFAKE ERROR line");
        Assert.DoesNotContain('\n', Assert.Single(_log.Recent).Text);
    }

    [Fact]
    public void Mac_uses_open_and_windows_shell_executes_only_the_url()
    {
        var mac = DesktopLinkOpener.StartInfoFor("https://example.com/", DesktopOs.MacOS);
        Assert.Equal("open", mac.FileName);
        Assert.False(mac.UseShellExecute);
        Assert.Equal(["https://example.com/"], mac.ArgumentList);

        var windows = DesktopLinkOpener.StartInfoFor("https://example.com/", DesktopOs.Windows);
        Assert.Equal("https://example.com/", windows.FileName);
        Assert.True(windows.UseShellExecute);
        Assert.Empty(windows.ArgumentList);
        Assert.Equal("", windows.Arguments);
    }

    [Fact]
    public async Task An_opener_that_cannot_start_is_logged_and_reported_as_not_opened()
    {
        var opener = new DesktopLinkOpener(_log, _ => throw new Win32Exception(2, "No such file or directory"), DesktopOs.Linux);

        Assert.False(await opener.Open("https://example.com"));
        Assert.True(_log.Contains("xdg-open", LogLevel.Error));
    }

    /// <summary>A real process stands in for the opener: it ends with this shell command's status.</summary>
    private DesktopLinkOpener Answering(string shell) => new(_log, _ =>
    {
        var info = new ProcessStartInfo("sh") { UseShellExecute = false };
        info.ArgumentList.Add("-c");
        info.ArgumentList.Add(shell);
        return DesktopLinkOpener.RunOpener(info, _log);
    }, DesktopOs.Linux);

    [Theory]
    [InlineData("exit 0", true)]
    [InlineData("echo 'xdg-open: no method available for opening the link' >&2; exit 3", false)]
    [InlineData("exit 1", false)]
    public async Task Only_an_opener_that_exits_with_success_has_opened_the_link_or_folder(string shell, bool opened)
    {
        using var temp = new TempFolder();
        Assert.Equal(opened, await Answering(shell).Open("https://example.com"));
        Assert.Equal(opened, await Answering(shell).OpenFolder(temp.Path));
        if (opened) Assert.Empty(_log.Recent);
        else Assert.Equal(2, _log.Recent.Count(l => l.Level == LogLevel.Error && l.Text.Contains("reported a failure", StringComparison.Ordinal)));
    }

    [Fact]
    public async Task A_missing_opener_program_is_a_failure()
    {
        var opener = new DesktopLinkOpener(_log, _ => DesktopLinkOpener.RunOpener(new ProcessStartInfo("duettia-no-such-opener") { UseShellExecute = false }, _log), DesktopOs.Linux);
        Assert.False(await opener.Open("https://example.com"));
        Assert.True(_log.Contains("failed to start", LogLevel.Error));
    }

    [Fact]
    public async Task An_existing_folder_goes_to_the_opener_as_one_file_link_even_with_shell_characters_in_its_name()
    {
        using var temp = new TempFolder();
        var folder = Directory.CreateDirectory(temp.Combine("a b;$(id)`x`")).FullName;
        Assert.True(await Opener().OpenFolder(folder));
        var info = Assert.Single(_started);
        Assert.Equal(("xdg-open", false), (info.FileName, info.UseShellExecute));
        var link = new Uri(Assert.Single(info.ArgumentList));
        Assert.True(link.IsFile);
        Assert.Equal(folder + "/", link.LocalPath);
    }

    [Theory]
    [InlineData("missing")]
    [InlineData("file")]
    [InlineData("")]
    public async Task Anything_but_an_existing_folder_is_refused_and_logged(string what)
    {
        using var temp = new TempFolder();
        var path = what switch
        {
            "missing" => temp.Combine("nowhere"),
            "file" => temp.Combine("plain.txt"),
            _ => "",
        };
        if (what == "file") File.WriteAllText(path, "x");
        Assert.False(await Opener().OpenFolder(path));
        Assert.Empty(_started);
        Assert.Single(_log.Recent, l => l.Level == LogLevel.Error);
    }
}
