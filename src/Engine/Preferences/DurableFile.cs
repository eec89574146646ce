using System.Globalization;

namespace Velmora.Engine;

/// <summary>
/// Replaces a file so that a crash or a kill at any moment leaves either the old or the new content under its
/// name, never a mix: the new content goes to a temporary file in the same folder and is flushed to disk, then it
/// is renamed over the old file (which is kept as the backup), then the folder itself is flushed.
/// </summary>
public sealed class DurableFile
{
    public DurableFile(string path)
    {
        Path = System.IO.Path.GetFullPath(path);
        Folder = System.IO.Path.GetDirectoryName(Path)!;
        BackupPath = Path + ".bak";
        TemporaryPath = Path + ".tmp";
    }

    public string Path { get; }
    public string BackupPath { get; }
    public string TemporaryPath { get; }
    public string Folder { get; }

    /// <summary>Set when the last folder flush could not be done; the file itself was still written.</summary>
    public string FolderFlushProblem { get; private set; } = "";

    /// <summary>Writes <paramref name="content"/> durably. Throws the system's IOException on failure.</summary>
    public void Write(ReadOnlySpan<byte> content)
    {
        try
        {
            WriteTemporary(content);
            if (File.Exists(Path))
                File.Replace(TemporaryPath, Path, BackupPath, ignoreMetadataErrors: true);
            else
                File.Move(TemporaryPath, Path);
        }
        catch
        {
            TryDelete(TemporaryPath);
            throw;
        }
        FlushFolder();
    }

    void WriteTemporary(ReadOnlySpan<byte> content)
    {
        using var stream = new FileStream(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
        stream.Write(content);
        // The bytes must be on disk before the rename makes them the file's content.
        stream.Flush(flushToDisk: true);
    }

    /// <summary>
    /// Renames a file that cannot be read to "NAME.broken-YYYYMMDDTHHMMSSZ" beside it (a counter is added if that
    /// name is taken) and returns the new path. A folder standing where the file belongs is moved the same way.
    /// </summary>
    public string MoveAside(string path, DateTime utcNow)
    {
        string stamp = utcNow.ToUniversalTime().ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string target = $"{path}.broken-{stamp}";
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
            target = $"{path}.broken-{stamp}-{n}";
        if (Directory.Exists(path)) Directory.Move(path, target);
        else File.Move(path, target);
        FlushFolder();
        return target;
    }

    /// <summary>Removes the temporary file a crashed save may have left.</summary>
    public void RemoveLeftoverTemporary() => TryDelete(TemporaryPath);

    void FlushFolder()
    {
        FolderFlushProblem = DirectorySync.TryFlush(Folder, out var problem) ? "" : problem;
    }

    static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Only a leftover; the next save truncates it anyway.
        }
    }
}
