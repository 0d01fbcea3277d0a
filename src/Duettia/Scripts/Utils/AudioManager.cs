using Duettia.Engine;
using Duettia.Engine.Platform;

namespace Duettia;

/// <summary>One row of the sound table: the name callers play it by, its clip, volume and looping.</summary>
public sealed class Sound
{
    public string name = "";
    public AudioClip? clip;
    public float volume = 1;
    public bool isLoop;
    /// <summary>The row's player, made by <see cref="AudioManager"/> when it is created.</summary>
    public IAudioPlayer? source;
}

/// <summary>
/// Plays the app's few sounds by name from <see cref="sounds"/>: the background music and the short
/// effects of the minigame and the roulette. Each row gets one player when the manager is created,
/// so one name never plays twice at once: playing it again restarts it from the beginning. When
/// several rows share a name, only the first is ever played or stopped.
/// </summary>
/// <remarks>
/// <para>Screens play a sound with <see cref="PlaySound"/> (it finds the app's one manager), for
/// example <c>AudioManager.PlaySound("Money")</c>; <see cref="Play"/> does nothing while
/// <see cref="Store.IsSoundOn"/> is false, so callers never check the setting themselves.</para>
/// <para>A name that is not in the table plays nothing and is logged once. With no audio device
/// every player is silent (the audio service says so once in the log) and everything else works.</para>
/// <para>The manager lives on its own top-level node for the whole run; it is built with the
/// scene, and its players exist from its created hook on.</para>
/// </remarks>
public sealed class AudioManager : Component, IAudioManager
{
    public List<Sound> sounds = new();

    protected override void OnCreated()
    {
        foreach (var s in sounds)
        {
            var player = Devices.Audio.CreatePlayer();
            player.Clip = s.clip;
            player.Loop = s.isLoop;
            player.Volume = s.volume;
            s.source = player;
        }
    }

    /// <summary>Plays the named sound from its beginning if sound is on.</summary>
    public void Play(string name)
    {
        if (!Store.IsSoundOn) return;
        Row(name)?.source?.Play();
    }

    /// <summary>Stops the named sound, whether sound is on or not.</summary>
    public void Stop(string name) => Row(name)?.source?.Stop();

    /// <summary>Stops every sound.</summary>
    public void StopAll()
    {
        foreach (var s in sounds) s.source?.Stop();
    }

    private Sound? Row(string name)
    {
        foreach (var s in sounds)
            if (s.name == name) return s;
        Scene.Log.Once("sound-unknown:" + name, LogLevel.Debug, $"There is no sound named \"{name}\" in the sound table.");
        return null;
    }

    /// <summary>
    /// Plays a sound through the app's one manager (nothing while sound is off). The call for any
    /// screen: <c>AudioManager.PlaySound("Turn")</c>.
    /// </summary>
    public static void PlaySound(string name) => Find()?.Play(name);

    /// <summary>The app's one sound manager, or null (logged once) when the scene has none.</summary>
    public static AudioManager? Find()
    {
        var manager = AppServices.Scene.FindComponent<AudioManager>();
        if (manager == null) AppServices.Log.Once("no-audio-manager", LogLevel.Debug, "There is no sound manager in the scene; sounds are not played.");
        return manager;
    }
}

/// <summary>
/// A settings switch whose picture follows one on/off setting: <see cref="activeImage"/> while on,
/// <see cref="disableImage"/> while off. It sits on an object with a picture and a button, which it
/// looks up on its first frame; a click flips the setting (the key is written at once).
/// </summary>
public abstract class SettingSwitch : Component
{
    public Sprite? activeImage;
    public Sprite? disableImage;
    private Image? buttonImage;
    private Button? button;

    protected abstract bool IsOn { get; }

    protected override void OnFirstFrame()
    {
        buttonImage = Node.Get<Image>();
        button = Node.Get<Button>();
        button?.OnClick.AddListener(OnClick);
        ChangeImage();
    }

    /// <summary>Shows the picture of the setting as it is now.</summary>
    protected void ChangeImage()
    {
        if (buttonImage != null) buttonImage.Sprite = IsOn ? activeImage : disableImage;
    }

    protected abstract void OnClick();
}

/// <summary>
/// The sound switch: flips <see cref="Store.IsSoundOn"/>; switching on starts "Background",
/// switching off stops every sound.
/// </summary>
public sealed class AudioButton : SettingSwitch
{
    protected override bool IsOn => Store.IsSoundOn;

    protected override void OnClick()
    {
        Store.IsSoundOn = !Store.IsSoundOn;
        var manager = AudioManager.Find();
        if (Store.IsSoundOn) manager?.Play("Background");
        else manager?.StopAll();
        ChangeImage();
    }
}

/// <summary>
/// The vibration switch: flips <see cref="Store.IsVibrationOn"/>, which every pop and vibration of
/// the app checks at the moment it would shake. The click itself does not vibrate.
/// </summary>
public sealed class VibroButton : SettingSwitch
{
    protected override bool IsOn => Store.IsVibrationOn;

    protected override void OnClick()
    {
        Store.IsVibrationOn = !Store.IsVibrationOn;
        ChangeImage();
    }
}

/// <summary>
/// The reminders switch: flips <see cref="Store.IsRemindersOn"/>. Switching off cancels the plan,
/// and with it every timer set outside the app; switching on plans the four reminders from now.
/// </summary>
public sealed class ReminderButton : SettingSwitch
{
    protected override bool IsOn => Store.IsRemindersOn;

    protected override void OnClick()
    {
        Store.IsRemindersOn = !Store.IsRemindersOn;
        Scene.FindComponent<AndroidNotificationManager>()?.Plan();
        ChangeImage();
    }
}
