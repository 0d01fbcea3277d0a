using Duettia.Engine;
using Tmds.DBus.Protocol;

namespace Duettia.Services;

/// <summary>
/// Desktop notifications through the freedesktop notification service on the session bus
/// (<c>org.freedesktop.Notifications</c>). The bus is reached at the first notification; with no
/// session bus, or no notification service on it, <see cref="ShowAsync"/> returns null and the
/// caller shows the reminder itself.
/// </summary>
public sealed class FreedesktopNotifier : IDesktopNotifier, IDisposable
{
    private const string Service = "org.freedesktop.Notifications";
    private const string ObjectPath = "/org/freedesktop/Notifications";
    private const string Interface = "org.freedesktop.Notifications";
    /// <summary>How long the desktop keeps a notification on screen, in milliseconds (-1 = the desktop's own default).</summary>
    private const int ExpireDefault = -1;

    private readonly Log _log;
    private string? _address;
    private bool _addressKnown;
    private DBusConnection? _connection;

    /// <param name="address">The session bus address; <c>$DBUS_SESSION_BUS_ADDRESS</c> by default, looked up at the first notification.</param>
    public FreedesktopNotifier(Log log, string? address = null)
    {
        _log = log;
        _address = address;
        _addressKnown = address != null;
    }

    /// <summary>Whether the session has a bus address at all.</summary>
    public bool HasSessionBus => !string.IsNullOrEmpty(Address);

    /// <summary>
    /// The bus address. The bus library is loaded only here, at the first notification, not while
    /// the program starts: most runs never show one.
    /// </summary>
    private string? Address
    {
        get
        {
            if (!_addressKnown)
            {
                _address = SessionAddress();
                _addressKnown = true;
            }
            return _address;
        }
    }

    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static string? SessionAddress() =>
        // Windows has no desktop bus unless one is named: its reminders go to the window's banner.
        OperatingSystem.IsWindows() && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")) ? null : DBusAddress.Session;

    public async Task<uint?> ShowAsync(string appName, string title, string text)
    {
        var connection = await ConnectAsync();
        if (connection == null) return null;
        try
        {
            return await connection.CallMethodAsync(NotifyMessage(connection, appName, title, text),
                static (Message m, object? _) => m.GetBodyReader().ReadUInt32(), null);
        }
        catch (DBusErrorReplyException e)
        {
            _log.Once("dbus-notify", LogLevel.Information, $"The desktop notification service did not take the reminder ({e.ErrorName}).");
            return null;
        }
        catch (Exception e) when (e is DBusConnectionException or DBusMessageException or DBusReadException)
        {
            _log.Once("dbus-notify", LogLevel.Information, $"The desktop notification service could not be reached ({e.Message}).");
            _connection?.Dispose();
            _connection = null;
            return null;
        }
    }

    public async Task CloseAsync(uint id)
    {
        var connection = await ConnectAsync();
        if (connection == null) return;
        try { await connection.CallMethodAsync(CloseMessage(connection, id)); }
        catch (Exception e) when (e is DBusErrorReplyException or DBusConnectionException or DBusMessageException) { /* already closed, or the bus is gone */ }
    }

    private static MessageBuffer CloseMessage(DBusConnection connection, uint id)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "CloseNotification", signature: "u");
        writer.WriteUInt32(id);
        return writer.CreateMessage();
    }

    private static MessageBuffer NotifyMessage(DBusConnection connection, string appName, string title, string text)
    {
        using var writer = connection.GetMessageWriter();
        writer.WriteMethodCallHeader(destination: Service, path: ObjectPath, @interface: Interface, member: "Notify", signature: "susssasa{sv}i");
        writer.WriteString(appName);
        writer.WriteUInt32(0);
        writer.WriteString("");
        writer.WriteString(title);
        writer.WriteString(text);
        writer.WriteArray(Array.Empty<string>());
        var hints = writer.WriteDictionaryStart();
        writer.WriteDictionaryEnd(hints);
        writer.WriteInt32(ExpireDefault);
        return writer.CreateMessage();
    }

    private async Task<DBusConnection?> ConnectAsync()
    {
        if (_connection != null) return _connection;
        if (!HasSessionBus)
        {
            _log.Once("dbus-none", LogLevel.Information, "There is no session bus; reminders are shown in the window.");
            return null;
        }
        var connection = new DBusConnection(Address!);
        try
        {
            await connection.ConnectAsync();
            _connection = connection;
            return connection;
        }
        catch (Exception e) when (e is DBusConnectionException or IOException or System.Net.Sockets.SocketException or ArgumentException or NotSupportedException)
        {
            connection.Dispose();
            _log.Once("dbus-connect", LogLevel.Information, $"The session bus cannot be reached ({e.Message}); reminders are shown in the window.");
            return null;
        }
    }

    public void Dispose()
    {
        _connection?.Dispose();
        _connection = null;
    }
}
