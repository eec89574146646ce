using System.Runtime.InteropServices;

namespace Velmora.Engine;

/// <summary>
/// Flushes a folder's entries to disk, so a file renamed into it is still there after a power cut. Linux needs
/// this explicitly (fsync on the folder itself); elsewhere the file system journals renames and this does nothing.
/// </summary>
public static class DirectorySync
{
    /// <summary>True when the folder was flushed, or when this platform needs no flush.</summary>
    public static bool TryFlush(string folder, out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            return LinuxFlush(folder, out problem);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            problem = e.Message;
            return false;
        }
    }

    static bool LinuxFlush(string folder, out string problem)
    {
        int fd = Libc.open(folder, Libc.O_RDONLY | Libc.ODirectory());
        if (fd < 0)
        {
            problem = $"cannot open the folder (error {Marshal.GetLastPInvokeError()})";
            return false;
        }
        try
        {
            if (Libc.fsync(fd) != 0)
            {
                problem = $"fsync failed (error {Marshal.GetLastPInvokeError()})";
                return false;
            }
            problem = "";
            return true;
        }
        finally
        {
            Libc.close(fd);
        }
    }

    static class Libc
    {
        public const int O_RDONLY = 0;

        // O_DIRECTORY differs between Linux architectures; it only guards against opening a file by mistake,
        // so an unknown architecture opens without it.
        public static int ODirectory() => RuntimeInformation.ProcessArchitecture switch
        {
            Architecture.X64 or Architecture.X86 => 0x10000,
            Architecture.Arm64 or Architecture.Arm => 0x4000,
            _ => 0,
        };

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int open([MarshalAs(UnmanagedType.LPUTF8Str)] string path, int flags);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int fsync(int fd);

        [DllImport("libc.so.6", SetLastError = true)]
        public static extern int close(int fd);
    }
}
