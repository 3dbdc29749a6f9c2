namespace Floeshot.App;

/// <summary>
/// One copy of the game per data folder: an exclusive OS lock on a file in the folder, held for
/// the whole run. The OS lets go of it when the process ends however it ends (a kill too), so a
/// folder is never left locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "floeshot.lock";

    readonly FileStream _stream;

    DataFolderLock(FileStream stream) { _stream = stream; }

    public enum Outcome { Held, InUse, Unavailable }

    /// <summary>
    /// Takes the folder's lock. InUse when another process holds it; Unavailable (with the reason)
    /// when no lock file can be made there, as in a read-only folder, where no copy can write
    /// anything either.
    /// </summary>
    public static Outcome TryTake(string folder, out DataFolderLock? held, out string? reason)
    {
        held = null;
        reason = null;
        var path = Path.Combine(folder, FileName);
        try
        {
            // FileShare.None is an exclusive lock of the whole file, taken without waiting.
            held = new DataFolderLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
            return Outcome.Held;
        }
        catch (IOException ex) when (IsLockConflict(ex)) { return Outcome.InUse; }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            reason = ex.Message;
            return Outcome.Unavailable;
        }
    }

    // The lock is refused with "would block" (EWOULDBLOCK on Linux and macOS) or, on Windows,
    // as a sharing or lock violation.
    static bool IsLockConflict(IOException ex) =>
        ex.HResult is 11 or 35 or unchecked((int)0x80070020) or unchecked((int)0x80070021);

    public void Dispose() => _stream.Dispose();
}
