using System.Globalization;
using System.Numerics;
using System.Text;
using Duettia.Desktop.RaylibBackend;
using Duettia.Engine;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

// Draws many texts, in a seeded random order and at random sizes, through one renderer whose glyph
// atlases grow as the texts come, and each text again through a renderer with fresh atlases that
// hold only that text. Every pair must be the same, pixel for pixel, and every letter must leave ink.
// Prints one line per text that differs, then "N texts, N differ"; exits 0 when none differs,
// 1 when one does, 2 when no window can be had.
var seed = 1;
var count = 150;
for (var i = 0; i + 1 < args.Length; i += 2)
{
    if (args[i] == "--seed") seed = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
    else if (args[i] == "--count") count = int.Parse(args[i + 1], CultureInfo.InvariantCulture);
}

const int width = 720, height = 1280;
RL.SetTraceLogLevel(TraceLogLevel.Warning);
RL.SetConfigFlags(ConfigFlags.HiddenWindow);
RL.InitWindow(64, 64, "Duettia text probe");
if (!RL.IsWindowReady())
{
    Console.Error.WriteLine("No window could be opened.");
    return 2;
}

var log = new Log();
var box = new Letterbox(width, height);
var target = RL.LoadRenderTexture(width, height);
var shared = FontSet.Load(log);
if (shared.UsingBuiltIn)
{
    Console.Error.WriteLine("The app's font was not found.");
    return 2;
}
var sharedRenderer = new RaylibRenderer(shared, new TextureCache(log), new ShadowCache());

// Digits and the percent sign (the results), Latin and Cyrillic letters with capitals that reach
// above the size, Latin letters with marks, Greek, punctuation, and a few symbols.
string[] pools =
[
    "0123456789%",
    "abcdefghijklmnopqrstuvwxyzABCDEFGHIJKLMNOPQRSTUVWXYZ",
    "абвгдеёжзийклмнопрстуфхцчшщъыьэюяАБВГДЕЁЖЗИЙКЛМНОПРСТУФХЦЧШЩЪЫЬЭЮЯ",
    "ÀÁÂÄÅÇÉÊËÍÑÓÖØÚÜŁŚŠŽąćęłńóśźżřůěšžçğışöü",
    "αβγδεζηθικλμνξοπρστυφχψωΑΒΓΔΘΛΞΠΣΦΨΩ",
    ".,:;!?«»—–-()[]\"'&@#",
    "♥★☆✓→←♪€£",
];
var rng = new Random(seed);
var failures = 0;
for (var n = 0; n < count; n++)
{
    // Large sizes are the ones whose atlases hold only the characters drawn so far.
    var pixelSize = rng.Next(4) == 0 ? rng.Next(10, 64) : rng.Next(64, 240);
    var length = Math.Max(1, rng.Next(1, 1 + (int)(width * 1.4f / pixelSize)));
    var text = new StringBuilder();
    var pool = pools[rng.Next(pools.Length)];
    for (var k = 0; k < length; k++)
    {
        if (rng.Next(6) == 0) pool = pools[rng.Next(pools.Length)];
        text.Append(pool[rng.Next(pool.Length)]);
    }
    var line = text.ToString();

    var drawn = Draw(sharedRenderer, line, pixelSize);
    using var fresh = FontSet.Load(log);
    var expected = Draw(new RaylibRenderer(fresh, new TextureCache(log), new ShadowCache()), line, pixelSize);
    var why = Compare(drawn, expected);
    why ??= LettersWithoutInk(fresh, expected, line, pixelSize);
    if (why != null)
    {
        failures++;
        Console.WriteLine($"text {n} \"{line}\" at {pixelSize} px: {why}");
    }
}
Console.WriteLine($"{count} texts, {failures} differ");
shared.Dispose();
RL.UnloadRenderTexture(target);
RL.CloseWindow();
return failures == 0 ? 0 : 1;

// The line's top-left on the canvas: near the canvas's top-left corner (the canvas's centre is 0, y up).
Vector2 TopLeft() => new(-540 + 16, 960 - 16);

byte[] Draw(RaylibRenderer renderer, string line, int pixelSize)
{
    RL.BeginTextureMode(target);
    RL.ClearBackground(Raylib_cs.Color.Black);
    renderer.BeginFrame(box);
    renderer.DrawText(line, TopLeft(), pixelSize / box.Scale, Duettia.Engine.Color.White);
    renderer.EndFrame();
    RL.EndTextureMode();
    var image = RL.LoadImageFromTexture(target.Texture);
    try
    {
        unsafe
        {
            var bytes = new byte[image.Width * image.Height * 4];
            new ReadOnlySpan<byte>(image.Data, bytes.Length).CopyTo(bytes);
            return bytes;
        }
    }
    finally { RL.UnloadImage(image); }
}

// Two atlases place a glyph at different texels, and the GPU's filtering rounds its blend of
// neighbouring texels through different coordinates: a level either way is that rounding, not a
// different picture. Anything more is a glyph drawn otherwise.
static string? Compare(byte[] drawn, byte[] expected)
{
    const int rounding = 1;
    var differ = 0;
    var first = -1;
    var most = 0;
    for (var i = 0; i < drawn.Length; i += 4)
        if (Math.Abs(drawn[i] - expected[i]) > rounding || Math.Abs(drawn[i + 1] - expected[i + 1]) > rounding || Math.Abs(drawn[i + 2] - expected[i + 2]) > rounding)
        {
            differ++;
            most = Math.Max(most, Math.Abs(drawn[i] - expected[i]));
            if (first < 0) first = i / 4;
        }
    return differ == 0 ? null : $"{differ} pixels differ from fresh atlases by up to {most}, the first at x {first % width}, y {first / width}";
}

// Every visible letter of the line leaves ink in its own cell (the fresh drawing is checked, so a
// glyph lost by both drawings is caught too).
string? LettersWithoutInk(FontSet fonts, byte[] pixels, string line, int pixelSize)
{
    var origin = box.CanvasToPixel(TopLeft());
    var x = origin.X;
    var missing = new List<string>();
    // The texture is read bottom row first.
    int top = (int)origin.Y, bottom = (int)(origin.Y + pixelSize * FontSet.LineHeightFactor);
    foreach (var rune in line.EnumerateRunes())
    {
        var advance = fonts.Advance(rune.Value) * pixelSize;
        int from = (int)MathF.Ceiling(x + advance * 0.15f), to = (int)MathF.Floor(x + advance * 0.85f);
        if (to > from && to < width)
        {
            var ink = false;
            for (var py = top; py < bottom && !ink; py++)
                for (var px = from; px <= to && !ink; px++)
                    ink = pixels[((height - 1 - py) * width + px) * 4] > 96;
            if (!ink) missing.Add($"'{rune}' (U+{rune.Value:X4})");
        }
        x += advance;
    }
    return missing.Count == 0 ? null : "no ink for " + string.Join(", ", missing);
}
