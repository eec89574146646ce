namespace Velmora.Engine.Tests.Content;

/// <summary>A throw-away assets folder written from (relative path, text) pairs.</summary>
sealed class TempAssets : IDisposable
{
    public TempAssets(params (string path, string text)[] files)
    {
        Root = Path.Combine(Path.GetTempPath(), "velmora-content-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Root);
        foreach (var (path, text) in files) Write(path, text);
    }

    public string Root { get; }

    public void Write(string path, string text)
    {
        var full = Path.Combine(Root, path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        File.WriteAllText(full, text);
    }

    public void Dispose()
    {
        try { Directory.Delete(Root, recursive: true); }
        catch (IOException) { }
    }
}

static class ContentTestKit
{
    public static readonly System.Reflection.Assembly[] Assemblies = { typeof(ValueSample).Assembly };

    public static string FixtureRoot => Path.Combine(AppContext.BaseDirectory, "Content", "fixtures", "assets");

    /// <summary>A single-object resource "T" holding one component with the given fields (JSON text after the type).</summary>
    public static string OneComponent(string type, string fields) =>
        $$"""{ "name": "Thing", "components": [ { "type": "{{type}}", {{fields}} } ], "children": [ { "name": "Child" } ] }""";
}
