/*
 * Turns clip names into raylib playback for the engine. The outer class owns the device, the list
 * of players and a cache of decoded sounds keyed by full file path. A player does no file work
 * until Play, which asks FileOf for the path and then either opens its own music stream or takes
 * an alias of the sound cached by BaseSound. Changing a player's clip frees what it loaded, while
 * cached sounds stay until Dispose.
 */
using Duettia.Engine;
using Duettia.Engine.Platform;
using Raylib_cs;
using RL = Raylib_cs.Raylib;
using RlSound = Raylib_cs.Sound;

namespace Duettia.Desktop.RaylibBackend;

/// <summary>
/// Audio players on raylib's audio device. A clip is a file under Resources/sounds, .wav or .ogg.
/// One-shot clips play as sounds; looping clips stream as music and start over at their end.
/// With no audio device every player is silent and one log line says so. Call <see cref="Update"/>
/// once per frame to keep the music streams fed.
/// </summary>
public sealed class RaylibAudio : IAudio, IDisposable
{
    /// <summary>
    /// Order matters: when a clip has both files, the .wav is found first and the .ogg is ignored.
    /// </summary>
    private static readonly string[] Extensions = [".wav", ".ogg"];
    private readonly string _soundsRoot;
    private readonly Log _log;
    private readonly SilentAudio? _silent;
    /// <summary>
    /// A null value records a file that failed to decode, so it is neither read nor logged again.
    /// </summary>
    private readonly Dictionary<string, RlSound?> _sounds = new(StringComparer.Ordinal);
    private readonly List<Player> _players = new();

    public RaylibAudio(string resourcesRoot, Log log)
    {
        _soundsRoot = Path.GetFullPath(Path.Combine(resourcesRoot, "sounds"));
        _log = log;
        RL.InitAudioDevice();
        if (!RL.IsAudioDeviceReady())
        {
            _silent = new SilentAudio();
            log.Once("audio-device", LogLevel.Information, "No audio device: sound is off for this run (every player is silent).");
        }
    }

    public bool HasDevice => _silent == null;

    public IAudioPlayer CreatePlayer()
    {
        // Silent players are not added to the list, so Update and Dispose have none to visit.
        if (_silent != null) return _silent.CreatePlayer();
        var p = new Player(this);
        _players.Add(p);
        return p;
    }

    /// <summary>Feeds the streams of looping players; call once per frame.</summary>
    public void Update()
    {
        foreach (var p in _players) p.Update();
    }

    /// <summary>The clip's file under the sounds folder, or null (logged once) when there is none.</summary>
    internal string? FileOf(AudioClip clip)
    {
        foreach (var ext in Extensions)
        {
            var full = Path.GetFullPath(Path.Combine(_soundsRoot, clip.Path + ext));
            // GetFullPath has already resolved any "..", so this keeps clips inside the folder.
            // The separator matters: "../sounds2/x" resolves to a sibling that starts with the
            // root's text but not with root plus separator, and is reported as missing.
            if (!full.StartsWith(_soundsRoot + Path.DirectorySeparatorChar, StringComparison.Ordinal)) break;
            if (File.Exists(full)) return full;
        }
        _log.Once("audio-missing:" + clip.Path, LogLevel.Error,
            $"Sound '{clip.Path}' is missing: no {clip.Path}.wav or {clip.Path}.ogg in {_soundsRoot}.");
        return null;
    }

    internal RlSound? BaseSound(string file)
    {
        if (_sounds.TryGetValue(file, out var s)) return s;
        RlSound? result = null;
        if (MemoryFiles.Read(file, out _) is { } bytes)
        {
            var wave = MemoryFiles.LoadWave(file, bytes);
            if (RL.IsWaveValid(wave))
            {
                var loaded = RL.LoadSoundFromWave(wave);
                if (RL.IsSoundValid(loaded)) result = loaded;
            }
            // The sound holds its own copy of the samples, so the wave is freed whether or not
            // loading worked.
            RL.UnloadWave(wave);
        }
        if (result == null) _log.Error($"Sound file '{file}' could not be decoded.");
        _sounds[file] = result;
        return result;
    }

    public void Dispose()
    {
        // Aliases share the sample data of their base sound, so players let go first, then the
        // sounds, and the device closes last.
        foreach (var p in _players) p.Release();
        _players.Clear();
        foreach (var s in _sounds.Values)
            if (s is { } sound) RL.UnloadSound(sound);
        _sounds.Clear();
        if (_silent == null) RL.CloseAudioDevice();
    }

    private sealed class Player(RaylibAudio audio) : IAudioPlayer
    {
        /// <summary>
        /// An alias has its own playback state, so several players can overlap the same clip on one
        /// decoded sound.
        /// </summary>
        private RlSound? _alias;
        private Music? _music;
        /// <summary>
        /// Unmanaged copy of the file that the stream decodes from while playing; it must outlive
        /// the stream.
        /// </summary>
        private nint _musicBytes;
        private string? _file;
        /// <summary>
        /// True once the path was looked up, even if nothing was found, so a missing clip is not
        /// searched for on every Play.
        /// </summary>
        private bool _loaded;
        private AudioClip? _clip;
        private float _volume = 1;

        public AudioClip? Clip
        {
            get => _clip;
            set
            {
                // Assigning the same clip leaves playback running and keeps what is loaded.
                if (value == _clip) return;
                Stop();
                Release();
                _clip = value;
            }
        }

        public float Volume
        {
            get => _volume;
            set
            {
                // Out-of-range values are clamped, so 1.7 becomes 1. The value is kept and applied
                // again by Play, which covers a volume set before anything is loaded.
                _volume = Math.Clamp(value, 0, 1);
                if (_alias is { } s) RL.SetSoundVolume(s, _volume);
                if (_music is { } m) RL.SetMusicVolume(m, _volume);
            }
        }

        /// <summary>
        /// Read only by Play: a change during playback takes effect at the next Play.
        /// </summary>
        public bool Loop { get; set; }

        public bool IsPlaying =>
            (_music is { } m && RL.IsMusicStreamPlaying(m)) || (_alias is { } s && RL.IsSoundPlaying(s));

        public void Play()
        {
            if (_clip == null) return;
            // Restarts a clip that is already playing, and silences the other kind if Loop changed
            // since the last Play.
            Stop();
            if (!_loaded)
            {
                _loaded = true;
                _file = audio.FileOf(_clip);
            }
            if (_file == null) return;
            if (Loop)
            {
                if (_music == null)
                {
                    if (MemoryFiles.Read(_file, out _) is not { } bytes) { audio._log.Once("music-bad:" + _file, LogLevel.Error, $"Sound file '{_file}' could not be read."); return; }
                    var (m, buffer) = MemoryFiles.LoadMusic(_file, bytes);
                    if (!RL.IsMusicValid(m))
                    {
                        // The music field stays null here, so a later Play tries the load again.
                        MemoryFiles.FreeMusic(buffer);
                        audio._log.Once("music-bad:" + _file, LogLevel.Error, $"Sound file '{_file}' could not be streamed.");
                        return;
                    }
                    _musicBytes = buffer;
                    m.Looping = true;
                    _music = m;
                }
                RL.SetMusicVolume(_music.Value, _volume);
                RL.PlayMusicStream(_music.Value);
            }
            else
            {
                if (_alias == null)
                {
                    if (audio.BaseSound(_file) is not { } baseSound) return;
                    _alias = RL.LoadSoundAlias(baseSound);
                }
                RL.SetSoundVolume(_alias.Value, _volume);
                RL.PlaySound(_alias.Value);
            }
        }

        public void Stop()
        {
            // A player may hold both a stream and an alias after playing with Loop on and off, so
            // both are stopped.
            if (_music is { } m) RL.StopMusicStream(m);
            if (_alias is { } s) RL.StopSound(s);
        }

        internal void Update()
        {
            if (_music is { } m && RL.IsMusicStreamPlaying(m)) RL.UpdateMusicStream(m);
        }

        internal void Release()
        {
            if (_music is { } m) RL.UnloadMusicStream(m);
            if (_alias is { } s) RL.UnloadSoundAlias(s);
            // Comes after the stream is unloaded, because the stream reads from this buffer. The
            // handle is 0 when no music was loaded.
            MemoryFiles.FreeMusic(_musicBytes);
            _musicBytes = 0;
            _music = null;
            _alias = null;
            // Makes the next Play look up the file for the new clip.
            _loaded = false;
            _file = null;
        }
    }
}
