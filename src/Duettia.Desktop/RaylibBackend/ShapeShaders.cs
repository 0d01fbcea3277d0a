using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// The renderer's own shaders and the switch between them as the draw list sends its runs: the
/// shape shader (rounded rectangles and circles as one quad each, worked out per pixel; also
/// triangles, as a shape too large to have an edge, so shapes and outlines share runs), the flat
/// one (vertex colours only: opaque backdrops, most of the screen, at the least cost a pixel) and
/// raylib's (textures). Where a shader cannot be loaded (no GLSL 3.30), or when they are switched
/// off (<see cref="Enabled"/>, the setting DUETTIA_SHADERS=off), shapes keep their soft edges as
/// triangles and everything is filled by raylib's shader.
/// </summary>
public sealed class ShapeShaders
{
    private const string FlatFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        out vec4 finalColor;
        void main() { finalColor = fragColor; }
        """;

    // Rounded rectangles and circles as one quad each: the texture coordinates carry the pixel's
    // place from the shape's centre (in pixels, before turning); the vertex's z its corner radius,
    // since a 2D draw needs no depth; the normal the direction of (half width, half height,
    // DrawList.NormalScale): raylib makes normals unit length, so the half sizes are read
    // back from the direction. The edge is soft over one pixel, from full at half a pixel inside to
    // clear at half a pixel outside.
    private static readonly string ShapeVertex = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragShape;
        void main()
        {
            fragTexCoord = vertexTexCoord;
            fragColor = vertexColor;
            fragShape = vec3(NORMAL_SCALE * vertexNormal.xy / vertexNormal.z, vertexPosition.z);
            gl_Position = mvp * vec4(vertexPosition.xy, 0.0, 1.0);
        }
        """.Replace("NORMAL_SCALE", DrawList.NormalScale.ToString("0.0", System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal);

    private const string ShapeFragment = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragShape;
        out vec4 finalColor;
        void main()
        {
            float r = fragShape.z;
            vec2 q = abs(fragTexCoord) - fragShape.xy + r;
            float d = length(max(q, 0.0)) + min(max(q.x, q.y), 0.0) - r;
            finalColor = vec4(fragColor.rgb, fragColor.a * clamp(0.5 - d, 0.0, 1.0));
        }
        """;

    private Shader? _flat, _shape;
    private bool _tried;
    private DrawPass _on = DrawPass.Textured;

    /// <param name="enabled">False: no shader of ours is loaded, so every shape takes the way without them.</param>
    public ShapeShaders(bool enabled = true) => Enabled = enabled;

    /// <summary>Whether the shaders are to be loaded at all.</summary>
    public bool Enabled { get; }

    /// <summary>Whether the shape shader is there (after <see cref="Load"/>).</summary>
    public bool HasShape => _shape != null;

    /// <summary>Whether a setting says to draw without the shaders (DUETTIA_SHADERS=off, 0, false or no).</summary>
    public static bool SwitchedOff(string? setting) =>
        setting?.Trim().ToLowerInvariant() is "off" or "0" or "false" or "no";

    /// <summary>Loads the shaders the first time it is called (a window must be open).</summary>
    public void Load()
    {
        if (_tried) return;
        _tried = true;
        if (!Enabled) return;
        _shape = LoadShader(ShapeVertex, ShapeFragment);
        _flat = LoadShader(null, FlatFragment);
    }

    private static Shader? LoadShader(string? vertex, string fragment)
    {
        RL.SetTraceLogLevel(TraceLogLevel.Error);
        var shader = RL.LoadShaderFromMemory(vertex, fragment);
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        // Where GLSL 3.30 is not there, raylib hands back its default shader: keep drawing with it.
        return shader.Id != 0 && shader.Id != Rlgl.GetShaderIdDefault() ? shader : null;
    }

    /// <summary>
    /// Switches to the shader of a pass: the shape one, the flat one (backdrops, and triangles where
    /// the shape one is missing) or raylib's (textures). A switch flushes the batch; the draw list
    /// calls this as it sends its runs.
    /// </summary>
    public void Use(DrawPass pass)
    {
        if (pass == DrawPass.Opaque) pass = DrawPass.Flat;
        if (pass == _on) return;
        var shader = pass switch { DrawPass.Flat => _flat, DrawPass.Shape => _shape, _ => null };
        if (_on != DrawPass.Textured) RL.EndShaderMode();
        if (shader is { } s) RL.BeginShaderMode(s);
        _on = shader == null ? DrawPass.Textured : pass;
    }
}
