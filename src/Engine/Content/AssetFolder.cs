namespace Velmora.Engine.Content;

/// <summary>
/// The game's assets folder: the list of scene files (scenes/NAME.json) and resource files
/// (resources/**/X.json, known as "Dir/X"). Names written in content are looked up in these lists and are
/// never joined onto the folder as file names, and no file outside the folder is ever listed, even through
/// a symbolic link.
/// </summary>
public sealed class AssetFolder
{
    const int MaxDepth = 16;
    readonly Dictionary<string, string> scenes = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> resources = new(StringComparer.Ordinal);
    readonly List<string> refused = new();

    public AssetFolder(string root)
    {
        Root = RealPath(Path.GetFullPath(root)).TrimEnd(Path.DirectorySeparatorChar);
        if (!Directory.Exists(Root)) return;
        var sceneDir = Path.Combine(Root, "scenes");
        if (Directory.Exists(sceneDir) && Inside(sceneDir))
            foreach (var file in Directory.EnumerateFiles(sceneDir, "*.json"))
                if (Inside(file)) scenes[Path.GetFileNameWithoutExtension(file)] = file;
                else refused.Add(file);
        var resourceDir = Path.Combine(Root, "resources");
        if (Directory.Exists(resourceDir) && Inside(resourceDir)) ListResources(resourceDir, "", 0);
    }

    /// <summary>The folder, with links resolved.</summary>
    public string Root { get; }
    public IReadOnlyDictionary<string, string> Scenes => scenes;
    public IReadOnlyDictionary<string, string> Resources => resources;
    /// <summary>Files or folders left out because they lead outside the assets folder.</summary>
    public IReadOnlyList<string> Refused => refused;

    /// <summary>A file's path relative to the assets folder, with forward slashes, for messages.</summary>
    public string Relative(string file) => Path.GetRelativePath(Root, file).Replace('\\', '/');

    /// <summary>
    /// Checks a resource path written in a file ("Templates/Soldier"): plain names separated by '/', never
    /// "..", "." or a rooted path. Returns the problem, or null when the path is well formed.
    /// </summary>
    public static string? CheckResourcePath(string path)
    {
        if (path.Length == 0) return "an empty resource path";
        if (path.StartsWith('/') || path.Contains('\\') || path.Contains(':') || Path.IsPathRooted(path))
            return $"the path '{path}' leaves the assets folder";
        foreach (var part in path.Split('/'))
        {
            if (part == "..") return $"the path '{path}' leaves the assets folder";
            if (part.Length == 0 || part == ".") return $"'{path}' is not a resource path";
        }
        return null;
    }

    void ListResources(string dir, string prefix, int depth)
    {
        foreach (var file in Directory.EnumerateFiles(dir, "*.json"))
        {
            if (!Inside(file)) { refused.Add(file); continue; }
            resources[prefix + Path.GetFileNameWithoutExtension(file)] = file;
        }
        if (depth >= MaxDepth) return;
        foreach (var sub in Directory.EnumerateDirectories(dir))
        {
            if (!Inside(sub)) { refused.Add(sub); continue; }
            ListResources(sub, prefix + Path.GetFileName(sub) + "/", depth + 1);
        }
    }

    /// <summary>Whether the path, with every link on the way resolved, is still inside the assets folder.</summary>
    bool Inside(string path)
    {
        try
        {
            var real = RealPath(path, 0);
            return real.StartsWith(Root + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        }
        catch (IOException)
        {
            return false; // a loop of links, or one that cannot be read
        }
    }

    /// <summary>The path with every symbolic link along it resolved (as the operating system would follow it).</summary>
    static string RealPath(string path, int hops = 0)
    {
        if (hops > 40) throw new IOException($"Too many links on the way to '{path}'.");
        var full = Path.GetFullPath(path);
        var root = Path.GetPathRoot(full) ?? "/";
        var current = root;
        var parts = full[root.Length..].Split(Path.DirectorySeparatorChar, StringSplitOptions.RemoveEmptyEntries);
        for (int i = 0; i < parts.Length; i++)
        {
            current = Path.Combine(current, parts[i]);
            FileSystemInfo info = Directory.Exists(current) ? new DirectoryInfo(current) : new FileInfo(current);
            if (info.LinkTarget == null) continue;
            var target = info.ResolveLinkTarget(returnFinalTarget: true);
            if (target == null) continue;
            // The target may itself lie under links; resolve it again from the top.
            current = RealPath(target.FullName, hops + 1);
        }
        return current;
    }
}
