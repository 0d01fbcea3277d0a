/*
 * Checks the file helpers that the engine's saves and scripts rest on: which paths count as
 * regular files, how a file is replaced whole, and how temporary files of a killed write are
 * cleared. Real pipes, links and folders are made in a temporary folder, since the answers depend
 * on what the file system reports.
 */
using System.Diagnostics;
using Duettia.Engine.Hosting;
using Duettia.Engine.Platform;

namespace Duettia.Engine.Tests;

/// <summary>Data files: only regular ones are read, temporary ones are made new, left-overs go.</summary>
public sealed class DataFilesTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each gets its own folder, and
    /// Dispose removes it with all it holds.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("duettia-datafiles-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private string At(string name) => Path.Combine(_dir, name);

    /// <summary>Makes a named pipe with the system's own tool.</summary>
    internal static void MakeFifo(string path)
    {
        using var p = Process.Start(new ProcessStartInfo("mkfifo", [path]) { UseShellExecute = false })!;
        p.WaitForExit();
        // A failed mkfifo stops the test here, instead of letting it go on with a missing path,
        // which counts as a usable one.
        Assert.Equal(0, p.ExitCode);
    }

    [Fact]
    public void A_pipe_a_device_or_a_folder_is_not_a_data_file_and_a_regular_file_or_nothing_is()
    {
        if (OperatingSystem.IsWindows()) return;
        MakeFifo(At("pipe"));
        Directory.CreateDirectory(At("folder"));
        File.WriteAllText(At("file"), "x");
        File.CreateSymbolicLink(At("link"), At("file"));
        // Null means "may be used": it is the answer for a regular file, for a link that leads to
        // one, and for a path where nothing exists yet.
        Assert.Equal(
            ["it is a named pipe", "it is a device", "it is a folder", null, null, null],
            new[] { At("pipe"), "/dev/null", At("folder"), At("file"), At("link"), At("missing") }.Select(DataFiles.WhyNotRegular));
        Assert.True(DataFiles.IsLink(At("link")));
        Assert.False(DataFiles.IsLink(At("file")));
    }

    [Fact]
    public void A_script_that_is_a_pipe_is_refused_at_once_instead_of_waiting_for_a_writer()
    {
        if (OperatingSystem.IsWindows()) return;
        MakeFifo(At("script"));
        // A plain open would wait here for a writer that does not come, so the kind of file must
        // be checked before opening.
        Assert.Null(ScriptFile.Read(At("script"), out var error));
        Assert.Equal("it is a named pipe, not a script file", error);
    }

    [Fact]
    public void A_whole_write_follows_no_link_planted_beside_the_file_and_is_private()
    {
        var target = At("elsewhere");
        File.WriteAllText(target, "keep me");
        var path = At("window.json");
        // Links at every name a temporary file of this file ever had, and the file itself a link.
        File.CreateSymbolicLink(path + ".tmp", target);
        File.CreateSymbolicLink(path, target);
        // The write has to replace the link at this path by a new file; writing through it would
        // overwrite "keep me" in the target.
        DataFiles.WriteWhole(path, "{}"u8);
        Assert.Equal("keep me", File.ReadAllText(target));
        Assert.Equal("{}", File.ReadAllText(path));
        Assert.False(DataFiles.IsLink(path));
        if (!OperatingSystem.IsWindows()) Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(path));
        // The planted link is still there, and CreateNew refuses a name that is taken instead of
        // following it.
        Assert.Throws<IOException>(() => DataFiles.CreateNew(path + ".tmp").Dispose());
    }

    [Fact]
    public void Left_overs_of_a_killed_write_are_removed_and_nothing_else()
    {
        var path = At("items.save");
        foreach (var name in new[] { "items.save", "items.save.tmp", "items.save.tmp-1a2b3c4d", "items.save.tmpfile", "items.save.damaged-20260101-000000", "other.tmp-1" })
            File.WriteAllText(At(name), "");
        // The two are "items.save.tmp" and "items.save.tmp-1a2b3c4d"; "items.save.tmpfile" stays,
        // because neither the end of the name nor a dash follows ".tmp".
        Assert.Equal(2, DataFiles.RemoveLeftovers(path));
        // Sorted by ordinal value, because the order in which GetFiles lists a folder is not
        // guaranteed.
        Assert.Equal(["items.save", "items.save.damaged-20260101-000000", "items.save.tmpfile", "other.tmp-1"],
            Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }
}
