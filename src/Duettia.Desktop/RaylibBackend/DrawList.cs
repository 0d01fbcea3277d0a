using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>How a queued draw is filled: which shader, and whether it blends.</summary>
public enum DrawPass : byte
{
    /// <summary>Vertex colours only (the flat shader), blended.</summary>
    Flat,

    /// <summary>Rounded rectangles worked out per pixel (the shape shader), blended; also triangles, where that shader is there.</summary>
    Shape,

    /// <summary>A texture times the vertex colour (raylib's shader), blended.</summary>
    Textured,

    /// <summary>Vertex colours only, written without blending (an opaque backdrop).</summary>
    Opaque,
}

/// <summary>
/// The draws of one frame, kept until <see cref="Submit"/> and then sent to raylib in an order that
/// switches shaders less often. Every switch between the flat shader and raylib's sends the batch
/// so far to the GL, which software GL pays for on every frame. A draw is put in the earliest run of
/// draws of its pass and clip that it can reach without passing over a draw whose bounds it
/// overlaps: draws that share no pixel give the same picture in either order, so what is shown does
/// not change. Bounds are taken generously (a pixel more on every side). An opaque draw that covers
/// everything queued so far (a screen's backdrop over the screens under it) hides all of it: what came
/// before it is dropped and never sent.
/// A frame's queue can be kept after it is sent (<see cref="Finish"/>): the next frame's queue is
/// then compared with it draw by draw (<see cref="Damage"/>), and where every draw that reaches a
/// pixel is the same as before, in the same order, the pixel is the same as before.
/// </summary>
public sealed class DrawList
{
    private const int GlQuads = 0x0007;

    /// <summary>How many runs back a draw may move; enough for a screen of buttons, bounded per draw.</summary>
    private const int LookBack = 48;

    private enum Kind : byte { Quads, TexturePro, NPatch, Lines, Codepoint }

    private struct Bounds
    {
        public float X0, Y0, X1, Y1;

        public readonly bool Overlaps(in Bounds o) => X0 < o.X1 && o.X0 < X1 && Y0 < o.Y1 && o.Y0 < Y1;

        public void Add(in Bounds o)
        {
            X0 = MathF.Min(X0, o.X0); Y0 = MathF.Min(Y0, o.Y0);
            X1 = MathF.Max(X1, o.X1); Y1 = MathF.Max(Y1, o.Y1);
        }
    }

    private struct Command
    {
        public Kind Kind;
        public int First, Count, Next;
        public uint TextureId;
        public Texture2D Texture;
        public Font Font;
        public Rectangle Source, Dest;
        public Vector2 Origin;
        public float Rotation, Size;
        public int Codepoint;
        public NPatchInfo Patch;
        public RColor Color;
        public Bounds Bounds;
        public DrawPass Pass;
        public PixelRect Clip;
    }

    private struct Run
    {
        public DrawPass Pass;
        public PixelRect Clip;
        public Bounds Bounds;
        public int First, Last;
    }

    private struct QueuedVertex
    {
        public float X, Y, U, V;
        public Vector3 Shape;
        public RColor Color;
    }

    private List<Command> _commands = new();
    private readonly List<Run> _runs = new();
    private List<QueuedVertex> _vertices = new();
    /// <summary>The queue of the frame before, kept by <see cref="Finish"/>, when <see cref="_hasBefore"/>.</summary>
    private List<Command> _before = new();
    private List<QueuedVertex> _beforeVertices = new();
    private bool _hasBefore;

    /// <summary>How far ahead the comparison of two frames looks for a draw that moved in the queue.</summary>
    private const int Resync = 8;
    private readonly Action<DrawPass> _useShader;
    private PixelRect _clip;
    /// <summary>What every draw queued since the last submit or hiding backdrop may touch.</summary>
    private Bounds _queued;
    /// <summary>Draws dropped this frame as hidden, so a draw's place in the queue stays countable.</summary>
    private int _hidden;
    private int _openFirst = -1;
    private DrawPass _openPass;
    private uint _openTexture;
    private float _u, _v;
    private Vector3 _shape;

    /// <summary>The third part of the normal that carries a shape's half size; the shape shader divides by it.</summary>
    public const float NormalScale = 1000;

    /// <param name="useShader">Switches to the shader of a pass; a switch flushes the batch.</param>
    public DrawList(Action<DrawPass> useShader) => _useShader = useShader;

    /// <summary>Runs the queued draws fall into (each run is one shader and one clip).</summary>
    public int RunCount => _runs.Count;

    /// <summary>The clip (scissor rectangle, pixels) of the draws queued from now on.</summary>
    public void SetClip(PixelRect clip) => _clip = clip;

    /// <summary>Starts a shape of quads (four <see cref="Vertex"/> calls each: the triangles (a, b, c) and (a, c, d)).</summary>
    public void BeginQuads(DrawPass pass, uint textureId = 0)
    {
        _openFirst = _vertices.Count;
        _openPass = pass;
        _openTexture = textureId;
    }

    /// <summary>The texture coordinates of the vertices that follow (textured quads).</summary>
    public void TexCoord(float u, float v) => (_u, _v) = (u, v);

    /// <summary>The half size and corner radius (pixels) of the shape the vertices that follow fill, for the shape shader.</summary>
    public void Shape(Vector2 half, float radius) => _shape = new Vector3(half, radius);

    public void Vertex(Vector2 p, RColor c) => _vertices.Add(new QueuedVertex { X = p.X, Y = p.Y, U = _u, V = _v, Shape = _shape, Color = c });

    /// <summary>Ends the shape begun by <see cref="BeginQuads"/> and queues it.</summary>
    public void EndQuads()
    {
        var first = _openFirst;
        _openFirst = -1;
        var count = _vertices.Count - first;
        if (first < 0 || count < 4)
        {
            if (first >= 0) _vertices.RemoveRange(first, count);
            return;
        }
        var b = new Bounds { X0 = float.MaxValue, Y0 = float.MaxValue, X1 = float.MinValue, Y1 = float.MinValue };
        for (var i = first; i < first + count; i++)
        {
            var v = _vertices[i];
            b.X0 = MathF.Min(b.X0, v.X); b.Y0 = MathF.Min(b.Y0, v.Y);
            b.X1 = MathF.Max(b.X1, v.X); b.Y1 = MathF.Max(b.Y1, v.Y);
        }
        Add(new Command { Kind = Kind.Quads, First = first, Count = count, TextureId = _openTexture }, _openPass, b);
    }

    /// <summary>Queues raylib's <c>DrawTexturePro</c> with these arguments.</summary>
    public void TexturePro(Texture2D texture, Rectangle source, Rectangle dest, Vector2 origin, float rotation, RColor color) =>
        Add(new Command { Kind = Kind.TexturePro, Texture = texture, Source = source, Dest = dest, Origin = origin, Rotation = rotation, Color = color },
            DrawPass.Textured, RectBounds(dest, origin, rotation));

    /// <summary>Queues raylib's <c>DrawTextureNPatch</c> with these arguments.</summary>
    public void NPatch(Texture2D texture, NPatchInfo info, Rectangle dest, Vector2 origin, float rotation, RColor color) =>
        Add(new Command { Kind = Kind.NPatch, Texture = texture, Patch = info, Dest = dest, Origin = origin, Rotation = rotation, Color = color },
            DrawPass.Textured, RectBounds(dest, origin, rotation));

    /// <summary>Queues raylib's <c>DrawRectangleLinesEx</c> with these arguments.</summary>
    public void Lines(Rectangle rect, float thickness, RColor color) =>
        Add(new Command { Kind = Kind.Lines, Dest = rect, Size = thickness, Color = color },
            DrawPass.Textured, new Bounds { X0 = rect.X, Y0 = rect.Y, X1 = rect.X + rect.Width, Y1 = rect.Y + rect.Height });

    /// <summary>Queues raylib's <c>DrawTextCodepoint</c> (its built-in font) with these arguments.</summary>
    public void Codepoint(Font font, int codepoint, Vector2 position, float size, RColor color) =>
        // A built-in glyph is at most a little wider and taller than its size.
        Add(new Command { Kind = Kind.Codepoint, Font = font, Codepoint = codepoint, Dest = new Rectangle(position.X, position.Y, 0, 0), Size = size, Color = color },
            DrawPass.Textured, new Bounds { X0 = position.X, Y0 = position.Y, X1 = position.X + 2 * size, Y1 = position.Y + 2 * size });

    private static Bounds RectBounds(Rectangle dest, Vector2 origin, float rotation)
    {
        if (rotation == 0)
        {
            float x = dest.X - origin.X, y = dest.Y - origin.Y;
            return new Bounds { X0 = x, Y0 = y, X1 = x + MathF.Abs(dest.Width), Y1 = y + MathF.Abs(dest.Height) };
        }
        // Turned about (x, y): within the circle through the farthest corner.
        var r = MathF.Sqrt(MathF.Max(origin.X * origin.X, (dest.Width - origin.X) * (dest.Width - origin.X))
            + MathF.Max(origin.Y * origin.Y, (dest.Height - origin.Y) * (dest.Height - origin.Y)));
        return new Bounds { X0 = dest.X - r, Y0 = dest.Y - r, X1 = dest.X + r, Y1 = dest.Y + r };
    }

    private void Add(Command command, DrawPass pass, Bounds b)
    {
        // A pixel more on every side: soft edges and filtering never reach past that.
        b.X0 = MathF.Max(MathF.Floor(b.X0) - 1, _clip.X); b.Y0 = MathF.Max(MathF.Floor(b.Y0) - 1, _clip.Y);
        b.X1 = MathF.Min(MathF.Ceiling(b.X1) + 1, _clip.Right); b.Y1 = MathF.Min(MathF.Ceiling(b.Y1) + 1, _clip.Bottom);
        // Clipped away entirely: nothing of it shows, so it need not be drawn.
        if (b.X1 <= b.X0 || b.Y1 <= b.Y0 || !float.IsFinite(b.X0 + b.Y0 + b.X1 + b.Y1))
        {
            if (command.Kind == Kind.Quads) _vertices.RemoveRange(command.First, command.Count);
            return;
        }
        if (pass == DrawPass.Opaque && _commands.Count > 0 && Covers(b, _queued)) Hide(ref command);
        if (_commands.Count == 0) _queued = b; else _queued.Add(b);
        command.Bounds = b;
        command.Pass = pass;
        command.Clip = _clip;
        command.Next = -1;
        var index = _commands.Count;
        _commands.Add(command);
        var target = -1;
        for (var r = _runs.Count - 1; r >= 0 && r >= _runs.Count - LookBack; r--)
        {
            var run = _runs[r];
            if (run.Pass == pass && run.Clip == _clip) target = r;
            if (Overlaps(run, b)) break;
        }
        if (target < 0)
        {
            _runs.Add(new Run { Pass = pass, Clip = _clip, Bounds = b, First = index, Last = index });
            return;
        }
        var joined = _runs[target];
        var last = _commands[joined.Last];
        last.Next = index;
        _commands[joined.Last] = last;
        joined.Last = index;
        joined.Bounds.Add(b);
        _runs[target] = joined;
    }

    private static bool Covers(in Bounds over, in Bounds under) =>
        over.X0 <= under.X0 && over.Y0 <= under.Y0 && over.X1 >= under.X1 && over.Y1 >= under.Y1;

    /// <summary>Drops every draw queued so far: an opaque draw about to be queued covers them all.</summary>
    private void Hide(ref Command opaque)
    {
        _hidden += _commands.Count;
        _commands.Clear();
        _runs.Clear();
        // The opaque draw's own vertices are the last ones queued: they move to the front.
        if (opaque.Kind == Kind.Quads)
        {
            _vertices.RemoveRange(0, opaque.First);
            opaque.First = 0;
        }
        else _vertices.Clear();
    }

    /// <summary>Draws dropped since the last submit because a later opaque draw covered them.</summary>
    public int HiddenCount => _hidden;

    private bool Overlaps(in Run run, in Bounds b)
    {
        if (!run.Bounds.Overlaps(b)) return false;
        for (var i = run.First; i >= 0; i = _commands[i].Next)
        {
            if (_commands[i].Bounds.Overlaps(b)) return true;
        }
        return false;
    }

    /// <summary>The queued draws, each by its place in the order they were queued (0 = first), in the order <see cref="Submit"/> sends them.</summary>
    public void CopyOrder(List<int> into)
    {
        into.Clear();
        foreach (var run in _runs)
        {
            for (var i = run.First; i >= 0; i = _commands[i].Next) into.Add(_hidden + i);
        }
    }

    /// <summary>The vertices queued so far (pixels) with their opacity, and the pass of every run, in the order they are sent.</summary>
    public void CopyQueued(List<(Vector2 Position, byte Alpha)> vertices, List<DrawPass> passes)
    {
        vertices.Clear();
        foreach (var v in _vertices) vertices.Add((new Vector2(v.X, v.Y), v.Color.A));
        passes.Clear();
        foreach (var run in _runs) passes.Add(run.Pass);
    }

    /// <summary>Drops everything queued without sending it (a frame that is not shown).</summary>
    public void Clear()
    {
        _commands.Clear();
        _runs.Clear();
        _vertices.Clear();
        _hidden = 0;
        _openFirst = -1;
        Forget();
    }

    /// <summary>Forgets the frame before: the next <see cref="Damage"/> says the whole frame changed.</summary>
    public void Forget() => _hasBefore = false;

    /// <summary>
    /// Where the queued frame can differ from the frame kept by <see cref="Finish"/>: the bounds of
    /// every draw that is not matched, in order, by an equal draw of the frame before. False, with
    /// nothing added, when there is no frame before to compare with.
    /// </summary>
    public bool Damage(FrameDamage into)
    {
        into.Clear();
        if (!_hasBefore) return false;
        int i = 0, j = 0, n = _commands.Count, m = _before.Count;
        while (i < n || j < m)
        {
            if (i < n && j < m)
            {
                if (Same(i, j)) { i++; j++; continue; }
                // A draw that came or went shifts the rest: look a little ahead for the two to meet again.
                var met = false;
                for (var k = 1; k <= Resync && !met; k++)
                {
                    if (j + k < m && Same(i, j + k))
                    {
                        for (var t = j; t < j + k; t++) into.Add(Pixels(_before[t].Bounds));
                        j += k;
                        met = true;
                    }
                    else if (i + k < n && Same(i + k, j))
                    {
                        for (var t = i; t < i + k; t++) into.Add(Pixels(_commands[t].Bounds));
                        i += k;
                        met = true;
                    }
                }
                if (met) continue;
                into.Add(Pixels(_commands[i++].Bounds));
                into.Add(Pixels(_before[j++].Bounds));
            }
            else if (i < n) into.Add(Pixels(_commands[i++].Bounds));
            else into.Add(Pixels(_before[j++].Bounds));
        }
        return true;
    }

    private static PixelRect Pixels(in Bounds b) => new((int)b.X0, (int)b.Y0, (int)(b.X1 - b.X0), (int)(b.Y1 - b.Y0));

    /// <summary>Whether draw <paramref name="i"/> of this frame fills the same pixels the same way as draw <paramref name="j"/> of the frame before.</summary>
    private bool Same(int i, int j)
    {
        var a = _commands[i];
        var b = _before[j];
        if (a.Kind != b.Kind || a.Pass != b.Pass || a.Clip != b.Clip || !Eq(a.Bounds, b.Bounds) || !Eq(a.Color, b.Color)) return false;
        switch (a.Kind)
        {
            case Kind.Quads:
                if (a.Count != b.Count || a.TextureId != b.TextureId) return false;
                var va = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_vertices).Slice(a.First, a.Count);
                var vb = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(_beforeVertices).Slice(b.First, b.Count);
                return System.Runtime.InteropServices.MemoryMarshal.AsBytes(va).SequenceEqual(System.Runtime.InteropServices.MemoryMarshal.AsBytes(vb));
            case Kind.TexturePro:
                return a.Texture.Id == b.Texture.Id && Eq(a.Source, b.Source) && Eq(a.Dest, b.Dest) && a.Origin == b.Origin && a.Rotation == b.Rotation;
            case Kind.NPatch:
                return a.Texture.Id == b.Texture.Id && Eq(a.Patch.Source, b.Patch.Source) && a.Patch.Left == b.Patch.Left && a.Patch.Top == b.Patch.Top
                    && a.Patch.Right == b.Patch.Right && a.Patch.Bottom == b.Patch.Bottom && a.Patch.Layout == b.Patch.Layout
                    && Eq(a.Dest, b.Dest) && a.Origin == b.Origin && a.Rotation == b.Rotation;
            case Kind.Lines:
                return Eq(a.Dest, b.Dest) && a.Size == b.Size;
            case Kind.Codepoint:
                return a.Font.Texture.Id == b.Font.Texture.Id && a.Codepoint == b.Codepoint && Eq(a.Dest, b.Dest) && a.Size == b.Size;
            default:
                return false;
        }
    }

    private static bool Eq(in Bounds a, in Bounds b) => a.X0 == b.X0 && a.Y0 == b.Y0 && a.X1 == b.X1 && a.Y1 == b.Y1;

    private static bool Eq(Rectangle a, Rectangle b) => a.X == b.X && a.Y == b.Y && a.Width == b.Width && a.Height == b.Height;

    private static bool Eq(RColor a, RColor b) => a.R == b.R && a.G == b.G && a.B == b.B && a.A == b.A;

    /// <summary>Sends every queued draw to raylib, run by run, and empties the list, forgetting the frame before. The scissor is left at the last run's clip.</summary>
    public void Submit()
    {
        Send();
        Finish(keep: false);
    }

    /// <summary>
    /// Sends the queued draws to raylib, run by run, and keeps them queued: all of them, or only
    /// those that reach into <paramref name="within"/>, clipped to it. The scissor is left at the
    /// last run's clip.
    /// </summary>
    public void Send(PixelRect? within = null)
    {
        PixelRect? scissor = null;
        foreach (var run in _runs)
        {
            var clip = within is { } w ? run.Clip.Intersect(w) : run.Clip;
            if (clip.Width <= 0 || clip.Height <= 0) continue;
            _useShader(run.Pass);
            if (scissor != clip)
            {
                scissor = clip;
                RL.BeginScissorMode(clip.X, clip.Y, Math.Max(0, clip.Width), Math.Max(0, clip.Height));
            }
            if (run.Pass == DrawPass.Opaque)
            {
                // Blending is per draw call: the batch so far goes out with it on, this run with it off.
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableColorBlend();
            }
            for (var i = run.First; i >= 0; i = _commands[i].Next)
            {
                if (within is { } r && !Reaches(_commands[i].Bounds, r)) continue;
                Send(_commands[i], run.Pass);
            }
            if (run.Pass == DrawPass.Opaque)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableColorBlend();
            }
        }
    }

    private static bool Reaches(in Bounds b, PixelRect r) => b.X0 < r.Right && r.X < b.X1 && b.Y0 < r.Bottom && r.Y < b.Y1;

    /// <summary>
    /// Empties the queue after it was sent. <paramref name="keep"/>: the frame was sent whole, so it
    /// is kept as the frame before for the next <see cref="Damage"/>; else that is forgotten.
    /// </summary>
    public void Finish(bool keep)
    {
        if (keep)
        {
            (_before, _commands) = (_commands, _before);
            (_beforeVertices, _vertices) = (_vertices, _beforeVertices);
        }
        _hasBefore = keep;
        _commands.Clear();
        _runs.Clear();
        _vertices.Clear();
        _hidden = 0;
    }

    private void Send(in Command c, DrawPass pass)
    {
        switch (c.Kind)
        {
            case Kind.Quads:
                Rlgl.CheckRenderBatchLimit(c.Count);
                Rlgl.SetTexture(c.TextureId != 0 ? c.TextureId : Rlgl.GetTextureIdDefault());
                Rlgl.Begin(GlQuads);
                if (pass == DrawPass.Textured) Rlgl.Normal3f(0, 0, 1);
                var shaped = pass == DrawPass.Shape;
                for (var i = c.First; i < c.First + c.Count; i++)
                {
                    var v = _vertices[i];
                    Rlgl.Color4ub(v.Color.R, v.Color.G, v.Color.B, v.Color.A);
                    if (pass is DrawPass.Shape or DrawPass.Textured) Rlgl.TexCoord2f(v.U, v.V);
                    if (shaped)
                    {
                        // The shader reads the half size back from the normal's direction and the radius from z.
                        Rlgl.Normal3f(v.Shape.X, v.Shape.Y, NormalScale);
                        Rlgl.Vertex3f(v.X, v.Y, v.Shape.Z);
                    }
                    else Rlgl.Vertex2f(v.X, v.Y);
                }
                Rlgl.End();
                Rlgl.SetTexture(0);
                break;
            case Kind.TexturePro:
                RL.DrawTexturePro(c.Texture, c.Source, c.Dest, c.Origin, c.Rotation, c.Color);
                break;
            case Kind.NPatch:
                RL.DrawTextureNPatch(c.Texture, c.Patch, c.Dest, c.Origin, c.Rotation, c.Color);
                break;
            case Kind.Lines:
                RL.DrawRectangleLinesEx(c.Dest, c.Size, c.Color);
                break;
            case Kind.Codepoint:
                RL.DrawTextCodepoint(c.Font, c.Codepoint, new Vector2(c.Dest.X, c.Dest.Y), c.Size, c.Color);
                break;
        }
    }
}
