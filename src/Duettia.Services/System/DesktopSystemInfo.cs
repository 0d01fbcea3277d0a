using System.Globalization;
using Duettia.Engine.Platform;

namespace Duettia.Services;

/// <summary>
/// The system language, memory and processor frequency on a desktop, read once at construction.
/// </summary>
/// <remarks>
/// Language: the first non-empty of <c>LC_ALL</c>, <c>LC_MESSAGES</c>, <c>LANG</c> decides
/// ("ru_RU.UTF-8" is Russian); the neutral "C" and "POSIX" locales, or no variable at all, leave it
/// to the current UI culture. Memory: <c>MemTotal</c> of <c>/proc/meminfo</c>, else what the runtime
/// reports. Processor: <c>cpuinfo_max_freq</c> of the first processor, else the highest "cpu MHz" of
/// <c>/proc/cpuinfo</c>, else <see cref="FallbackProcessorMHz"/>.
/// </remarks>
public sealed class DesktopSystemInfo : ISystemInfo
{
    public const string MemInfoPath = "/proc/meminfo";
    public const string CpuMaxFreqPath = "/sys/devices/system/cpu/cpu0/cpufreq/cpuinfo_max_freq";
    public const string CpuInfoPath = "/proc/cpuinfo";
    public const int FallbackMemoryMB = 4096;
    public const int FallbackProcessorMHz = 2000;

    /// <param name="environment">Reads an environment variable; the process environment by default.</param>
    /// <param name="readFile">Reads a whole text file, or returns null when it cannot; the file system by default.</param>
    /// <param name="uiCulture">The culture to fall back on; the current UI culture by default.</param>
    public DesktopSystemInfo(Func<string, string?>? environment = null, Func<string, string?>? readFile = null, CultureInfo? uiCulture = null)
    {
        var env = environment ?? Environment.GetEnvironmentVariable;
        var read = readFile ?? ReadFileOrNull;
        Language = LanguageFromLocale(FirstLocale(env)) ?? LanguageFromCulture(uiCulture ?? CultureInfo.CurrentUICulture);
        SystemMemoryMB = ParseMemTotalMB(read(MemInfoPath)) ?? RuntimeMemoryMB();
        ProcessorFrequencyMHz = ParseMaxFreqMHz(read(CpuMaxFreqPath)) ?? ParseCpuInfoMHz(read(CpuInfoPath)) ?? FallbackProcessorMHz;
    }

    public SystemLanguage Language { get; }
    public int SystemMemoryMB { get; }
    public int ProcessorFrequencyMHz { get; }

    /// <summary>The first non-empty of LC_ALL, LC_MESSAGES and LANG, or null.</summary>
    public static string? FirstLocale(Func<string, string?> env)
    {
        foreach (var name in new[] { "LC_ALL", "LC_MESSAGES", "LANG" })
            if (env(name) is { } v && !string.IsNullOrWhiteSpace(v)) return v.Trim();
        return null;
    }

    /// <summary>
    /// The language of a POSIX locale name (language[_territory][.codeset][@modifier]), or null for
    /// none, "C" and "POSIX", which name no language.
    /// </summary>
    public static SystemLanguage? LanguageFromLocale(string? locale)
    {
        if (string.IsNullOrWhiteSpace(locale)) return null;
        var end = locale.IndexOfAny(['_', '-', '.', '@']);
        var code = (end < 0 ? locale : locale[..end]).Trim().ToLowerInvariant();
        if (code is "" or "c" or "posix") return null;
        return FromIsoCode(code);
    }

    /// <summary>The language of a culture; the invariant culture names none.</summary>
    public static SystemLanguage LanguageFromCulture(CultureInfo culture) =>
        culture.Name.Length == 0 ? SystemLanguage.Unknown : FromIsoCode(culture.TwoLetterISOLanguageName);

    private static SystemLanguage FromIsoCode(string code) => code switch
    {
        "en" => SystemLanguage.English,
        "ru" => SystemLanguage.Russian,
        "uk" => SystemLanguage.Ukrainian,
        "be" => SystemLanguage.Belarusian,
        "de" => SystemLanguage.German,
        "fr" => SystemLanguage.French,
        "es" => SystemLanguage.Spanish,
        "it" => SystemLanguage.Italian,
        "pt" => SystemLanguage.Portuguese,
        "pl" => SystemLanguage.Polish,
        "cs" => SystemLanguage.Czech,
        "tr" => SystemLanguage.Turkish,
        "zh" => SystemLanguage.Chinese,
        "ja" => SystemLanguage.Japanese,
        "ko" => SystemLanguage.Korean,
        "kk" => SystemLanguage.Kazakh,
        _ => SystemLanguage.Other,
    };

    /// <summary>MemTotal of a /proc/meminfo text, in MB; null when absent or unreadable.</summary>
    public static int? ParseMemTotalMB(string? meminfo)
    {
        if (meminfo == null) return null;
        foreach (var line in meminfo.Split('\n'))
        {
            if (!line.StartsWith("MemTotal:", StringComparison.Ordinal)) continue;
            var parts = line["MemTotal:".Length..].Split(' ', '\t', StringSplitOptions.RemoveEmptyEntries);
            if (parts.Length == 0 || !long.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out var amount)) return null;
            var unit = parts.Length > 1 ? parts[1].ToLowerInvariant() : "kb";
            var mb = unit switch { "kb" => amount / 1024, "mb" => amount, "gb" => amount * 1024, "b" => amount / (1024 * 1024), _ => -1 };
            return mb > 0 && mb <= int.MaxValue ? (int)mb : null;
        }
        return null;
    }

    /// <summary>A cpufreq cpuinfo_max_freq text (kHz) in MHz; null when unreadable.</summary>
    public static int? ParseMaxFreqMHz(string? kHzText)
    {
        if (kHzText == null || !long.TryParse(kHzText.Trim(), NumberStyles.None, CultureInfo.InvariantCulture, out var khz)) return null;
        var mhz = khz / 1000;
        return mhz > 0 && mhz <= int.MaxValue ? (int)mhz : null;
    }

    /// <summary>The highest "cpu MHz" of a /proc/cpuinfo text; null when there is none.</summary>
    public static int? ParseCpuInfoMHz(string? cpuinfo)
    {
        if (cpuinfo == null) return null;
        double best = 0;
        foreach (var line in cpuinfo.Split('\n'))
        {
            var colon = line.IndexOf(':');
            if (colon < 0 || !line[..colon].Trim().Equals("cpu MHz", StringComparison.OrdinalIgnoreCase)) continue;
            if (double.TryParse(line[(colon + 1)..].Trim(), NumberStyles.Float, CultureInfo.InvariantCulture, out var mhz) && mhz > best)
                best = mhz;
        }
        return best >= 1 && best <= int.MaxValue ? (int)Math.Round(best) : null;
    }

    private static int RuntimeMemoryMB()
    {
        var bytes = GC.GetGCMemoryInfo().TotalAvailableMemoryBytes;
        var mb = bytes / (1024 * 1024);
        return mb > 0 && mb <= int.MaxValue ? (int)mb : FallbackMemoryMB;
    }

    private static string? ReadFileOrNull(string path)
    {
        try { return File.Exists(path) ? File.ReadAllText(path) : null; }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { return null; }
    }
}
