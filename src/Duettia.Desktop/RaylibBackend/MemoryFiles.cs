using System.Runtime.InteropServices;
using System.Text;
using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Pictures and sounds are read by us and handed to raylib from memory: raylib opens a file by its
/// path in the system's narrow encoding, which on Windows cannot spell every name (the items'
/// pictures have Cyrillic names); .NET opens any path.
/// </summary>
internal static class MemoryFiles
{
    /// <summary>The whole file, or null with the reason in <paramref name="error"/>.</summary>
    public static byte[]? Read(string path, out string? error)
    {
        try
        {
            error = null;
            return File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            error = e.Message;
            return null;
        }
    }

    /// <summary>The type raylib decodes the bytes as: the file's extension, lower case, with its dot.</summary>
    public static string TypeOf(string path) => Path.GetExtension(path).ToLowerInvariant();

    /// <summary>The decoded picture; its <c>Data</c> is null when the bytes are not a picture raylib reads.</summary>
    public static Image LoadImage(string path, byte[] bytes) => RL.LoadImageFromMemory(TypeOf(path), bytes);

    /// <summary>The decoded sound; not valid (<see cref="RL.IsWaveValid"/>) when the bytes are not a sound raylib reads.</summary>
    public static Wave LoadWave(string path, byte[] bytes) => RL.LoadWaveFromMemory(TypeOf(path), bytes);

    /// <summary>
    /// A music stream over a copy of the bytes in native memory, which the stream reads from while it
    /// plays: free it with <see cref="FreeMusic"/> after unloading the stream.
    /// </summary>
    public static unsafe (Music Music, nint Buffer) LoadMusic(string path, byte[] bytes)
    {
        var buffer = (byte*)NativeMemory.Alloc((nuint)Math.Max(bytes.Length, 1));
        bytes.CopyTo(new Span<byte>(buffer, bytes.Length));
        var type = Encoding.ASCII.GetBytes(TypeOf(path) + "\0");
        Music music;
        fixed (byte* t = type) music = RL.LoadMusicStreamFromMemory((sbyte*)t, buffer, bytes.Length);
        return (music, (nint)buffer);
    }

    public static unsafe void FreeMusic(nint buffer)
    {
        if (buffer != 0) NativeMemory.Free((void*)buffer);
    }
}
