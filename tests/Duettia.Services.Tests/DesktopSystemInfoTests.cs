/*
 * Checks how DesktopSystemInfo works out language, memory and processor speed, with its
 * environment, file reader and culture replaced by in-memory ones, so that the results do not
 * depend on the machine. Env and Info build these replacements; the tests feed them locale
 * variables or the text of system files and compare the result.
 */
using System.Globalization;
using Duettia.Engine.Platform;

namespace Duettia.Services.Tests;

public sealed class DesktopSystemInfoTests
{
    /// <summary>
    /// A name not in the list yields the default tuple, whose Value is null, as for an unset
    /// variable.
    /// </summary>
    private static Func<string, string?> Env(params (string Name, string Value)[] vars) =>
        name => vars.FirstOrDefault(v => v.Name == name).Value;

    private static DesktopSystemInfo Info(Func<string, string?> env, Dictionary<string, string>? files = null, string culture = "en-GB") =>
        new(env, path => files != null && files.TryGetValue(path, out var text) ? text : null, new CultureInfo(culture));

    /// <summary>
    /// Null means that the locale names no language, Other that it names one without a match.
    /// Territory, encoding and modifier do not affect the result.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", SystemLanguage.Russian)]
    [InlineData("uk_UA", SystemLanguage.Ukrainian)]
    [InlineData("be_BY.UTF-8@latin", SystemLanguage.Belarusian)]
    [InlineData("en_US", SystemLanguage.English)]
    [InlineData("de", SystemLanguage.German)]
    [InlineData("kk_KZ.UTF-8", SystemLanguage.Kazakh)]
    [InlineData("zz_ZZ", SystemLanguage.Other)]
    [InlineData("C", null)]
    [InlineData("C.UTF-8", null)]
    [InlineData("POSIX", null)]
    [InlineData("", null)]
    public void A_locale_name_gives_its_language(string locale, SystemLanguage? expected)
    {
        Assert.Equal(expected, DesktopSystemInfo.LanguageFromLocale(locale));
    }

    /// <summary>
    /// An empty variable is passed over, but "C" is not: in the fourth case LC_ALL decides, names
    /// no language, and the German culture wins over the Russian variables below it. The invariant
    /// culture gives Unknown.
    /// </summary>
    [Theory]
    [InlineData("ru_RU.UTF-8", "en_US.UTF-8", "en_US.UTF-8", "en-GB", SystemLanguage.Russian)]
    [InlineData("", "uk_UA.UTF-8", "en_US.UTF-8", "en-GB", SystemLanguage.Ukrainian)]
    [InlineData("", "", "be_BY.UTF-8", "en-GB", SystemLanguage.Belarusian)]
    [InlineData("C", "ru_RU.UTF-8", "ru_RU.UTF-8", "de-DE", SystemLanguage.German)]
    [InlineData("", "", "POSIX", "ru-RU", SystemLanguage.Russian)]
    [InlineData("", "", "", "uk-UA", SystemLanguage.Ukrainian)]
    [InlineData("", "", "", "", SystemLanguage.Unknown)]
    public void The_first_non_empty_locale_variable_decides_else_the_ui_culture(string lcAll, string lcMessages, string lang, string culture, SystemLanguage expected)
    {
        var info = Info(Env(("LC_ALL", lcAll), ("LC_MESSAGES", lcMessages), ("LANG", lang)), culture: culture);
        Assert.Equal(expected, info.Language);
    }

    [Fact]
    public void Memory_and_processor_are_read_from_the_system_files()
    {
        var files = new Dictionary<string, string>
        {
            [DesktopSystemInfo.MemInfoPath] = "MemFree:  1000 kB\nMemTotal:       16318588 kB\nSwapTotal: 0 kB\n",
            [DesktopSystemInfo.CpuMaxFreqPath] = "3400000\n",
            [DesktopSystemInfo.CpuInfoPath] = "processor\t: 0\ncpu MHz\t\t: 1200.000\n",
        };
        var info = Info(Env(), files);

        // 16318588 kB / 1024 is 15936.1, given as 15936. The 3400000 kHz of cpufreq wins over the
        // 1200 MHz of cpuinfo.
        Assert.Equal(15936, info.SystemMemoryMB);
        Assert.Equal(3400, info.ProcessorFrequencyMHz);
    }

    [Fact]
    public void Without_cpufreq_the_highest_cpu_mhz_of_cpuinfo_is_used()
    {
        var files = new Dictionary<string, string>
        {
            [DesktopSystemInfo.CpuInfoPath] = "processor\t: 0\ncpu MHz\t\t: 1197.502\n\nprocessor\t: 1\ncpu MHz\t\t: 2893.914\nmodel name\t: Some CPU @ 3.00GHz\n",
        };
        // 2893.914 is rounded to 2894, not cut to 2893; the 3.00GHz in the model name does not
        // count.
        Assert.Equal(2894, Info(Env(), files).ProcessorFrequencyMHz);
    }

    [Theory]
    [InlineData(null, null, null)]
    [InlineData("MemTotal: lots", "fast", "cpu MHz : unknown")]
    [InlineData("", "0", "")]
    public void Unreadable_or_strange_system_files_give_sane_fallbacks(string? meminfo, string? maxFreq, string? cpuinfo)
    {
        var files = new Dictionary<string, string>();
        if (meminfo != null) files[DesktopSystemInfo.MemInfoPath] = meminfo;
        if (maxFreq != null) files[DesktopSystemInfo.CpuMaxFreqPath] = maxFreq;
        if (cpuinfo != null) files[DesktopSystemInfo.CpuInfoPath] = cpuinfo;
        var info = Info(Env(), files);

        // Memory only has to be plausible, at least 64 MB, while the speed must be the exact
        // fallback, even for a file that says "0".
        Assert.InRange(info.SystemMemoryMB, 64, int.MaxValue);
        Assert.Equal(DesktopSystemInfo.FallbackProcessorMHz, info.ProcessorFrequencyMHz);
    }
}
