namespace Velmora.Engine.Tests.Preferences;

/// <summary>A fresh profile folder under the system's temp folder, removed afterwards.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "velmora-prefs-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public string File(string name) => System.IO.Path.Combine(Path, name);

    public string MainFile => File(FilePreferenceStorage.FileName);
    public string BackupFile => File(FilePreferenceStorage.FileName + ".bak");

    public string[] BrokenFiles() =>
        Directory.GetFiles(Path, FilePreferenceStorage.FileName + "*.broken-*").Order(StringComparer.Ordinal).ToArray();

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
            // A child process killed a moment ago may still be letting go of a file; the temp folder is cleaned later.
        }
    }
}
