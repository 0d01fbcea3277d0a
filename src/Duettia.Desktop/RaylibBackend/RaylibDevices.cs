using Duettia.Engine.Platform;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>The frame-rate target of the window's loop (raylib's SetTargetFPS; 0 or less = as fast as it goes).</summary>
public sealed class RaylibFrameRate : IFrameRate
{
    private int _target;

    public RaylibFrameRate(int initial = 60) => TargetFrameRate = initial;

    public int TargetFrameRate
    {
        get => _target;
        set
        {
            _target = value;
            RL.SetTargetFPS(Math.Max(0, value));
        }
    }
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
