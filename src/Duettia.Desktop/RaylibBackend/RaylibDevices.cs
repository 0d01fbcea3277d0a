using Duettia.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The frame-rate target of the window's loop (raylib's SetTargetFPS). The app asks for a rate; the
/// window never goes above the display's refresh rate (60 when the display does not say), and a
/// target of 0 or less means that rate. Uncapped, there is no target at all. Made before the window
/// opens, it keeps what the app asks for and applies it from <see cref="WindowOpened"/> on.
/// </summary>
public sealed class RaylibFrameRate : IFrameRate
{
    public const int UnknownRefreshRate = 60;
    private readonly bool _uncapped;
    private int _ceiling;
    private int _target;
    private bool _windowOpen;

    public RaylibFrameRate(int initial = 60, int refreshRate = 0, bool uncapped = false)
    {
        _uncapped = uncapped;
        _ceiling = refreshRate > 0 ? refreshRate : UnknownRefreshRate;
        _windowOpen = true;
        TargetFrameRate = initial;
    }

    private RaylibFrameRate(bool uncapped)
    {
        _uncapped = uncapped;
        _ceiling = UnknownRefreshRate;
        _target = 60;
    }

    /// <summary>A frame rate for a window that is not open yet: nothing reaches raylib before <see cref="WindowOpened"/>.</summary>
    public static RaylibFrameRate BeforeWindow(bool uncapped) => new(uncapped);

    /// <summary>The window is open on a display of this refresh rate (0 when it does not say): the target applies from now on.</summary>
    public void WindowOpened(int refreshRate)
    {
        _ceiling = refreshRate > 0 ? refreshRate : UnknownRefreshRate;
        _windowOpen = true;
        RL.SetTargetFPS(Applied);
    }

    /// <summary>What the app asked for.</summary>
    public int TargetFrameRate
    {
        get => _target;
        set
        {
            _target = value;
            if (_windowOpen) RL.SetTargetFPS(Applied);
        }
    }

    /// <summary>The target the window runs at: 0 (none) when uncapped, else the app's target held to the refresh rate.</summary>
    public int Applied => Cap(_target, _ceiling, _uncapped);

    public static int Cap(int requested, int ceiling, bool uncapped) =>
        uncapped ? 0 : requested <= 0 ? ceiling : Math.Min(requested, ceiling);
}

/// <summary>The system clipboard through the window; an empty or unreadable clipboard reads as "".</summary>
public sealed class RaylibClipboard : IClipboard
{
    public string GetText() => RL.GetClipboardText_() ?? "";
    public void SetText(string text) => RL.SetClipboardText(text ?? "");
}

/// <summary>
/// The window's focus as raylib reports it: focused and not minimised. A scripted run drives its own
/// input at a fixed frame time, so it keeps the window counted as focused whatever the desktop says.
/// </summary>
public sealed class RaylibWindowFocus(bool scripted) : IWindowFocus
{
    public bool HasFocus => scripted || (RL.IsWindowFocused() && !RL.IsWindowMinimized());
}
