using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// The yardstick for the app's start-up, frame cost and memory: a bare raylib window of the same
// size that loads one font and draws 40 rounded rectangles and a line of Cyrillic text per frame,
// as fast as it can (no frame-rate target, no vsync), or at most --fps N frames a second.
//   Duettia.BareWindow [--frames N] [--size WxH] [--fps N]
var frames = 0;
var fps = 0;
int width = 540, height = 960;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--frames" when i + 1 < args.Length && int.TryParse(args[i + 1], out var n) && n >= 0:
            frames = n; i++; break;
        case "--fps" when i + 1 < args.Length && int.TryParse(args[i + 1], out var f) && f > 0:
            fps = f; i++; break;
        case "--size" when i + 1 < args.Length && TryParseSize(args[i + 1], out width, out height):
            i++; break;
        default:
            Console.Error.WriteLine($"Unexpected argument '{args[i]}'. Usage: Duettia.BareWindow [--frames N] [--size WxH] [--fps N]");
            return 2;
    }
}

string[] fontFiles =
[
    "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
    "/usr/share/fonts/TTF/DejaVuSans.ttf",
    "/usr/share/fonts/dejavu/DejaVuSans.ttf",
    "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
];
var fontFile = fontFiles.FirstOrDefault(File.Exists);

RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.InitWindow(width, height, "Bare window");
if (fps > 0) RL.SetTargetFPS(fps);
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("Cannot open a window (no display?).");
    return 1;
}

const int fontSize = 32;
// The first range covers 0x20 to 0x7E and the second 0x400 to 0x45F, 191 codepoints in all. A
// character outside them gets no glyph of its own in the loaded font.
var codepoints = Enumerable.Range(0x20, 0x5F).Concat(Enumerable.Range(0x400, 0x60)).ToArray();
// Must come after InitWindow, because loading a font uploads its glyph texture to the graphics
// context.
var font = fontFile != null ? RL.LoadFontEx(fontFile, fontSize, codepoints, codepoints.Length) : RL.GetFontDefault();
const string text = "Съешь же ещё этих мягких булок";
var colors = new[] { new Color(244, 114, 153, 255), new Color(186, 160, 230, 255), new Color(255, 214, 120, 255), new Color(120, 200, 190, 255) };

var frame = 0;
while (!RL.WindowShouldClose())
{
    RL.BeginDrawing();
    RL.ClearBackground(new Color(255, 240, 245, 255));
    for (var i = 0; i < 40; i++)
    {
        var col = i % 4;
        var row = i / 4;
        // Each column takes w plus a gap of 10 after a left margin of 10. At 540 wide w is 122.5,
        // so the last column ends at 530.
        var w = (width - 50) / 4f;
        var h = (height - 150) / 10f - 10;
        var rect = new Rectangle(10 + col * (w + 10), 100 + row * (h + 10), w, h);
        RL.DrawRectangleRounded(rect, 0.3f, 12, colors[i % colors.Length]);
    }
    RL.DrawTextEx(font, text, new Vector2(10, 30), fontSize, 0, new Color(59, 31, 43, 255));
    RL.EndDrawing();
    frame++;
    // With frames at 0 the test is off and only closing the window ends the loop.
    if (frames > 0 && frame >= frames) break;
}
// The default font belongs to raylib, so only a loaded one is released, and before CloseWindow
// destroys the context.
if (fontFile != null) RL.UnloadFont(font);
RL.CloseWindow();
return 0;

static bool TryParseSize(string s, out int w, out int h)
{
    // Both outputs need a value first, since the && chain below can stop before either TryParse
    // runs.
    w = h = 0;
    var parts = s.Split('x');
    return parts.Length == 2 && int.TryParse(parts[0], out w) && int.TryParse(parts[1], out h) && w > 0 && h > 0;
}
