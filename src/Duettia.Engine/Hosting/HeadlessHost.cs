using System.Numerics;
using Duettia.Engine.Platform;

namespace Duettia.Engine.Hosting;

/// <summary>
/// Runs a scene without a window: a manual clock, a scripted pointer and keyboard, the devices it
/// is given (in-memory stand-ins otherwise) and the same frame order as on screen. A test reads
/// like a user: click a node, type into a field, press a key, advance time, read a label.
/// </summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Devices? devices = null, Action<Scene>? build = null)
    {
        Scene = new Scene(devices ?? new Devices { Random = new SeededRandom(1) });
        if (build != null)
            using (Scene.Context.Enter())
            using (Scene.Build())
                build(Scene);
    }

    /// <summary>
    /// Makes this host's scene current on the calling thread until the scope ends: code a test calls
    /// between frames (a handler, a read of the app's state) runs as the scene's own, and what it
    /// awaits resumes in the scene's next frame. Frames and the other calls of the host enter it themselves.
    /// </summary>
    public MainThreadContext.Scope Enter() => Scene.Context.Enter();

    /// <summary>
    /// Makes the calling thread this scene's main thread between frames too, with no end: for a
    /// caller that drives one scene from its thread (a test, a benchmark) and calls the scene's code
    /// directly. A caller driving several scenes uses <see cref="Enter"/> or <see cref="Run"/> instead.
    /// </summary>
    public void UseOnThisThread() => SynchronizationContext.SetSynchronizationContext(Scene.Context);

    /// <summary>Runs <paramref name="action"/> as the scene's own code (see <see cref="Enter"/>).</summary>
    public void Run(Action action)
    {
        using (Enter()) action();
    }

    /// <summary>Computes <paramref name="read"/> as the scene's own code (see <see cref="Enter"/>).</summary>
    public T Run<T>(Func<T> read)
    {
        using (Enter()) return read();
    }

    public Scene Scene { get; }
    public Devices Devices => Scene.Devices;
    public Log Log => Scene.Log;
    /// <summary>What the frames were drawn with (a counting null renderer).</summary>
    public NullRenderer Renderer { get; } = new();
    public float FrameTime { get; set; } = 1f / 60f;

    /// <summary>Runs one frame.</summary>
    public void Frame(float? dt = null) => Scene.RunFrame(dt ?? FrameTime, Renderer);

    /// <summary>Runs frames until <paramref name="seconds"/> have passed at <paramref name="fps"/> frames per second.</summary>
    public void Advance(float seconds, int fps = 60)
    {
        var frames = Math.Max(1, (int)MathF.Round(seconds * fps));
        for (var i = 0; i < frames; i++) Frame(1f / fps);
    }

    /// <summary>
    /// Runs frames of 1/<paramref name="fps"/> s until <paramref name="condition"/> holds (checked
    /// before each frame, so a condition already true costs none), at most <paramref name="maxSeconds"/>
    /// of them. Returns the seconds it ran; throws <see cref="TimeoutException"/> when the time ran out.
    /// </summary>
    public float AdvanceUntil(Func<bool> condition, float maxSeconds, int fps = 60)
    {
        ArgumentNullException.ThrowIfNull(condition);
        var frames = (int)MathF.Round(maxSeconds * fps);
        for (var i = 0; ; i++)
        {
            bool done;
            using (Enter()) done = condition();
            if (done) return i / (float)fps;
            if (i >= frames) throw new TimeoutException($"The condition did not hold within {maxSeconds} s of frames.");
            Frame(1f / fps);
        }
    }

    public Node Node(string target)
    {
        using (Enter())
            return Targets.ResolveNode(Scene, target, out var err) ?? throw new InvalidOperationException($"Cannot find '{target}': {err}");
    }

    /// <summary>Presses and releases the pointer at the node's centre, as a user would (two frames).</summary>
    public void Click(Node node)
    {
        var why = Targets.WhyNotClickable(node);
        if (why != null) throw new InvalidOperationException($"Cannot click '{node.Path}': {why}.");
        Tap(node.WorldRect.Center);
    }

    public void Click(string target) => Click(Node(target));
    public void Click(Component c) => Click(c.Node);

    /// <summary>Presses and releases the pointer at a canvas point (two frames).</summary>
    public void Tap(Vector2 point)
    {
        Scene.Input.PointerPosition = point;
        Scene.Input.PressPointer();
        Frame();
        Scene.Input.PointerPosition = point;
        Scene.Input.ReleasePointer();
        Frame();
    }

    /// <summary>Clicks a text input and types text into it (three frames).</summary>
    public void Type(TextInput field, string text)
    {
        Click(field.Node);
        if (!field.IsFocused) throw new InvalidOperationException($"'{field.Node.Path}' did not take focus.");
        Scene.Input.Type(text);
        Frame();
    }

    /// <summary>Types into whatever has focus (one frame).</summary>
    public void TypeText(string text)
    {
        Scene.Input.Type(text);
        Frame();
    }

    /// <summary>Presses and releases a key (one frame).</summary>
    public void Press(Key key, bool shift = false, bool control = false)
    {
        Scene.Input.ShiftHeld = shift;
        Scene.Input.ControlHeld = control;
        Scene.Input.PressKey(key);
        Frame();
        Scene.Input.ReleaseKey(key);
        Scene.Input.ShiftHeld = false;
        Scene.Input.ControlHeld = false;
    }

    /// <summary>The text shown at a target (a label, a text input or a node holding one).</summary>
    public string Text(string target)
    {
        using (Enter()) return Targets.TextOf(Node(target)) ?? "";
    }
    public static string Text(Label label) => label.Text;

    /// <summary>Runs a script to its end; returns the failure, or null.</summary>
    public ScriptFailure? RunScript(IEnumerable<string> lines, Func<string, byte[]?, string?>? saveShot = null,
        Func<string, string, string?>? saveText = null)
    {
        using var scope = Enter();
        var runner = new ScriptRunner(Scene, lines, saveShot, saveText);
        while (runner.BeforeFrame())
        {
            Frame(ScriptRunner.FrameTime);
            runner.AfterFrame();
        }
        return runner.Failure;
    }
}
