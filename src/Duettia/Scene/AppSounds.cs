using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>
/// The app's sound table: the looping background tune and the short effects, with their volumes.
/// The clips are WAV files under Resources/sounds, made by tools/make-sounds.py.
/// </summary>
public static class AppSounds
{
    public static List<Sound> Table() =>
    [
        Row("Background", "background", 0.45f, loop: true),
        Row("Turn", "turn", 0.7f),
        Row("GameOver", "gameover", 0.9f),
        Row("Money", "money", 0.75f),
        Row("OpenCase", "opencase", 0.9f),
        Row("Rulete", "rulete", 0.6f),
    ];

    private static Sound Row(string name, string clip, float volume, bool loop = false) =>
        new() { name = name, clip = new AudioClip(clip), volume = volume, isLoop = loop };
}
