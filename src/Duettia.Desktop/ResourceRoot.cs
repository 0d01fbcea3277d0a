namespace Duettia.Desktop;

/// <summary>
/// The folder the program's content is read from: tables, pictures, sounds and its own font.
/// By default <c>Resources</c> beside the program; an installed build names another folder in the
/// setting <see cref="SettingName"/>, compiled into it (<c>-p:DuettiaResourceRoot=/usr/share/duettia</c>).
/// A relative setting is taken from the program's own folder.
/// </summary>
public static class ResourceRoot
{
    public const string SettingName = "Duettia.ResourceRoot";

    /// <summary>The content folder of this program.</summary>
    public static string Path { get; } = Resolve(AppContext.GetData(SettingName) as string, AppContext.BaseDirectory);

    /// <summary>The app's own copy of its font, looked for before any font of the system.</summary>
    public static string OwnFont => System.IO.Path.Combine(Path, "fonts", "DejaVuSans.ttf");

    public static string Resolve(string? setting, string programFolder) =>
        string.IsNullOrWhiteSpace(setting)
            ? System.IO.Path.Combine(programFolder, "Resources")
            : System.IO.Path.GetFullPath(System.IO.Path.Combine(programFolder, setting));
}
