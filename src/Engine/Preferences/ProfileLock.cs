namespace Velmora.Engine;

/// <summary>
/// The lock that makes one running copy of the game the only writer of a profile folder: the file "prefs.lock"
/// held open with no sharing for as long as the copy runs. The system releases it when the process ends, however
/// it ends, so a crashed copy never blocks the next start.
/// </summary>
public sealed class ProfileLock : IDisposable
{
    public const string FileName = "prefs.lock";

    readonly FileStream stream;

    ProfileLock(FileStream stream) => this.stream = stream;

    public string Path => stream.Name;

    /// <summary>
    /// Takes the lock of <paramref name="folder"/>, or returns null when another process holds it.
    /// Throws <see cref="ProfileFolderException"/> when the folder does not let us create the lock file at all.
    /// </summary>
    public static ProfileLock? TryAcquire(string folder)
    {
        string path = System.IO.Path.Combine(folder, FileName);
        try
        {
            return new ProfileLock(new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None));
        }
        catch (IOException e) when (IsHeldElsewhere(e))
        {
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new ProfileFolderException($"Cannot use the profile folder \"{folder}\": {e.Message}", e);
        }
    }

    // The lock file is never deleted: a copy that opened it just before the delete would hold a lock on a file
    // that no longer has a name, and a third copy could then create and lock a fresh one beside it.
    public void Dispose() => stream.Dispose();

    static bool IsHeldElsewhere(IOException e)
    {
        if (e is FileNotFoundException or DirectoryNotFoundException or PathTooLongException) return false;
        if (OperatingSystem.IsWindows())
        {
            int code = e.HResult & 0xFFFF;
            return code is 32 or 33; // sharing violation, lock violation
        }
        // On Unix the runtime reports the errno of the failed flock: EWOULDBLOCK is 11 on Linux, 35 on the BSDs.
        return e.HResult is 11 or 35;
    }
}
