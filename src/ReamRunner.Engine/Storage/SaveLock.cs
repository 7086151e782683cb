namespace ReamRunner.Engine.Storage;

/// <summary>
/// Exclusive hold on the data folder's settings.lock for as long as a store saves into the folder.
/// The file is never deleted: removing a lock file that another process has open lets two holders
/// lock two different files under one name.
/// </summary>
internal sealed class SaveLock : IDisposable
{
    public const string FileName = "settings.lock";

    // What FileShare.None reports when another handle holds the lock: errno EWOULDBLOCK from flock
    // on Linux (11) and macOS (35), ERROR_SHARING_VIOLATION / ERROR_LOCK_VIOLATION on Windows.
    private const int LinuxWouldBlock = 11;
    private const int MacWouldBlock = 35;
    private const int WindowsSharingViolation = unchecked((int)0x80070020);
    private const int WindowsLockViolation = unchecked((int)0x80070021);

    private readonly FileStream _stream;

    private SaveLock(FileStream stream) => _stream = stream;

    /// <summary>Throws <see cref="IOException"/> when held elsewhere (see <see cref="IsHeldElsewhere"/>) or the folder is unusable.</summary>
    public static SaveLock Acquire(string directory) =>
        new(new FileStream(Path.Combine(directory, FileName), FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));

    public static bool IsHeldElsewhere(IOException e)
    {
        if (e.GetType() != typeof(IOException))
            return false;
        if (OperatingSystem.IsWindows())
            return e.HResult is WindowsSharingViolation or WindowsLockViolation;
        return e.HResult == (OperatingSystem.IsMacOS() ? MacWouldBlock : LinuxWouldBlock);
    }

    public void Dispose() => _stream.Dispose();
}
