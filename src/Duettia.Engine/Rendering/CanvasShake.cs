using System.Numerics;

namespace Duettia.Engine;

/// <summary>
/// The vibration service on a desktop: a short shake of the whole canvas (a pop ≈ 0.08 s, a
/// standard vibration ≈ 0.3 s). It also counts the calls, which tests read.
/// </summary>
public sealed class CanvasShake : Platform.IVibration
{
    private float _left, _length, _amplitude, _phase;

    internal CanvasShake() { }

    public bool Initialized { get; private set; }
    public int PopCount { get; private set; }
    public int VibrateCount { get; private set; }
    public Vector2 Offset { get; private set; }

    public void Initialize() => Initialized = true;

    public void Vibrate() { VibrateCount++; Start(0.3f, 14); }

    public void VibratePop() { PopCount++; Start(0.08f, 8); }

    private void Start(float seconds, float amplitude)
    {
        _left = _length = seconds;
        _amplitude = amplitude;
    }

    internal void Update(float dt)
    {
        if (_left <= 0) { Offset = Vector2.Zero; return; }
        _left -= dt;
        _phase += dt * 90f;
        var k = MathF.Max(0, _left / _length);
        Offset = new Vector2(MathF.Sin(_phase) * _amplitude * k, MathF.Cos(_phase * 1.3f) * _amplitude * 0.5f * k);
    }
}
