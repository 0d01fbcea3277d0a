namespace Duettia.Engine;

/// <summary>The three uniform draws the app uses.</summary>
public interface IRandom
{
    /// <summary>An integer in [min, max): max excluded. Returns min when max &lt;= min.</summary>
    int Range(int min, int max);
    /// <summary>A real in [min, max]: both ends included.</summary>
    float Range(float min, float max);
    /// <summary>A real in [0, 1].</summary>
    float Value();
}

/// <summary><see cref="IRandom"/> over <see cref="System.Random"/>; seeded for repeatable tests.</summary>
public sealed class SeededRandom : IRandom
{
    private readonly System.Random _rng;

    // The one random source of the program: every other draw goes through Devices.Random.
#pragma warning disable RS0030
    public SeededRandom(int? seed = null) => _rng = seed is { } s ? new System.Random(s) : new System.Random();
#pragma warning restore RS0030

    public int Range(int min, int max) => max <= min ? min : _rng.Next(min, max);

    public float Range(float min, float max) => min + (max - min) * Value();

    // NextInt64 over 2^24 + 1 values makes both ends reachable.
    public float Value() => _rng.NextInt64(0, (1 << 24) + 1) / (float)(1 << 24);
}
