namespace Duettia.Engine;

/// <summary>The scene's clock, advanced once per frame by the host.</summary>
public sealed class FrameTime
{
    /// <summary>Seconds the current frame covers.</summary>
    public float DeltaTime { get; private set; }
    /// <summary>An exponentially smoothed frame time (weight 0.2 on the newest frame).</summary>
    public float SmoothDeltaTime { get; private set; }
    /// <summary>Seconds since the scene started.</summary>
    public double Total { get; private set; }
    public long FrameCount { get; private set; }

    internal void Advance(float dt)
    {
        if (dt < 0 || float.IsNaN(dt)) dt = 0;
        DeltaTime = dt;
        SmoothDeltaTime = FrameCount == 0 ? dt : SmoothDeltaTime + (dt - SmoothDeltaTime) * 0.2f;
        Total += dt;
        FrameCount++;
    }
}
