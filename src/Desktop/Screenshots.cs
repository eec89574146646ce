using Raylib_cs;
using Velmora.Engine;

namespace Velmora.Desktop;

/// <summary>
/// The window's pictures, written straight to their files: the one --screenshot asks for, and one in the
/// pictures folder for each F12 press. Raylib also saves a copy of every frame in which the real F12 key goes
/// down, as "screenshotNNN.png" counted from 0 in each run, into the folder that was the working directory
/// when its window opened. The window is therefore opened from the game's data folder (see
/// <see cref="OpenWindowIn"/>), so the copy lands there, among the game's own files, and is removed by its
/// exact name once the frame is presented. Nothing else is ever removed.
/// </summary>
sealed class Screenshots
{
    readonly string picturesDir;
    readonly Log log;
    string? copyDir;
    int raylibCopies;
    bool pending, copyThisFrame;

    public Screenshots(string picturesDir, Log log)
    {
        this.picturesDir = picturesDir;
        this.log = log;
    }

    /// <summary>
    /// Runs <paramref name="openWindow"/> with <paramref name="dir"/> as the working directory, then goes back:
    /// Raylib keeps the folder it opened in for its own copies. If the folder cannot be entered the window
    /// opens where it is and Raylib's copies are left alone, since that folder is not the game's.
    /// </summary>
    public void OpenWindowIn(string dir, Action openWindow)
    {
        string here = Environment.CurrentDirectory;
        try
        {
            Directory.CreateDirectory(dir);
            Environment.CurrentDirectory = dir;
            copyDir = dir;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            log.Warning($"The window opens in {here}: Raylib's own F12 copies will stay there ({e.Message}).");
        }
        try { openWindow(); }
        finally { Environment.CurrentDirectory = here; }
    }

    /// <summary>F12 was pressed (on any device): the frame now being drawn is saved.</summary>
    public void Request() => pending = true;

    /// <summary>Call once the frame is drawn, before it is presented.</summary>
    public void BeforePresent()
    {
        if (pending)
        {
            pending = false;
            Save(NewPicturePath());
        }
        // Raylib checks the same key state while presenting, before it reads the next input.
        copyThisFrame = Raylib.IsKeyPressed(KeyboardKey.F12);
    }

    /// <summary>Call once the frame is presented: removes the copy Raylib has just written, by its exact name.</summary>
    public void AfterPresent()
    {
        if (!copyThisFrame) return;
        copyThisFrame = false;
        string name = $"screenshot{raylibCopies:000}.png";
        raylibCopies++;
        if (copyDir == null) return;
        try { File.Delete(Path.Combine(copyDir, name)); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { log.Warning($"Raylib's copy {name} could not be removed ({e.Message})."); }
    }

    /// <summary>
    /// Why a picture asked for on the command line cannot be written there, or null: the name is a folder, or
    /// more than its last folder is missing (a mistyped path must not grow a tree of folders).
    /// </summary>
    public static string? CheckTarget(string path)
    {
        string full = Path.GetFullPath(path);
        if (Directory.Exists(full)) return $"The screenshot cannot be written to {full}: it is a folder; give a file name.";
        string folder = Path.GetDirectoryName(full)!;
        if (!Directory.Exists(folder) && Path.GetDirectoryName(folder) is { } parent && !Directory.Exists(parent))
            return $"The screenshot cannot be written to {full}: the folder {parent} does not exist.";
        return null;
    }

    /// <summary>Saves the frame drawn so far (call before it is presented); false, and logged, when it could not be written.</summary>
    public bool Save(string path)
    {
        try
        {
            if (CheckTarget(path) is { } problem)
            {
                log.Error(problem);
                return false;
            }
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!); // at most the last folder
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, path);
            Raylib.UnloadImage(image);
            if (ok) log.Info($"Screenshot saved to {path}.");
            else log.Error($"Screenshot could not be written to {path}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Error($"Screenshot could not be written to {path} ({e.Message}).");
            return false;
        }
    }

    /// <summary>A new name in the pictures folder; two presses within a millisecond get two files.</summary>
    string NewPicturePath()
    {
        string stem = Path.Combine(picturesDir, $"velmora-{DateTime.Now:yyyyMMdd-HHmmss-fff}");
        string path = stem + ".png";
        for (int n = 2; File.Exists(path); n++) path = $"{stem}-{n}.png";
        return path;
    }
}
