/*
 * Decodes the shipped sound files with raylib and checks that they are mono and of plausible
 * length; no window or audio device is opened here.
 */
using Raylib_cs;

namespace Duettia.Desktop.Tests;

public class SoundFileTests
{
    [Theory]
    [InlineData("background", 30, 60)]
    [InlineData("turn", 0.05, 1)]
    [InlineData("gameover", 0.3, 3)]
    [InlineData("money", 0.1, 1.5)]
    [InlineData("opencase", 0.3, 3)]
    [InlineData("rulete", 0.01, 0.3)]
    public void Every_sound_decodes_through_the_window_library_as_mono_of_its_length(string name, double minSeconds, double maxSeconds)
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "sounds", name + ".wav");
        Assert.True(File.Exists(file), $"{file} is missing");
        var wave = Raylib.LoadWave(file);
        // The samples lie in native memory the garbage collector does not free, so they are
        // unloaded even when a check fails.
        try
        {
            Assert.True(Raylib.IsWaveValid(wave), $"{file} is not a sound raylib can decode");
            Assert.Equal(1u, wave.Channels);
            // The cast to double keeps fractions; whole-number division would make a short sound 0
            // seconds long.
            Assert.InRange(wave.SampleCount / (double)wave.Channels / wave.SampleRate, minSeconds, maxSeconds);
        }
        finally { Raylib.UnloadWave(wave); }
    }
}
