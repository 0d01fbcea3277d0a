namespace Duettia.Services.KeyValue;

/// <summary>
/// Loads the SQLite library and opens one connection in memory on a worker thread, so that the
/// store's own first open, a moment later on the main thread, does not pay for it. Nothing is
/// written anywhere; a failure here is left for the real open to report.
/// </summary>
public static class SqliteWarmUp
{
    public static Task Start() => Task.Run(static () =>
    {
        try
        {
            using var db = SqliteFile.OpenInMemory();
            db.Execute("CREATE TABLE warm (k TEXT PRIMARY KEY, v TEXT)");
            db.Execute("INSERT INTO warm VALUES ($k, $v)", ("$k", "k"), ("$v", "v"));
            _ = db.Scalar("SELECT v FROM warm WHERE k = 'k'");
        }
        catch (Exception e) when (e is IOException or DllNotFoundException or InvalidOperationException or TypeInitializationException or EntryPointNotFoundException)
        {
            // The store's open says what is wrong, on screen and in the log.
        }
    });
}
