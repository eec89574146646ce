namespace Velmora.Engine.Content;

/// <summary>
/// A content file that cannot be loaded. The message names the file (relative to the assets folder), the
/// object path and the field at fault, and the line when the JSON itself is broken.
/// </summary>
public sealed class ContentException : Exception
{
    public ContentException(string file, string? objectPath, string? field, string problem, int? line = null, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem, line), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
        Line = line;
    }

    /// <summary>The file at fault, relative to the assets folder ("resources/Templates/Soldier.json").</summary>
    public string File { get; }
    /// <summary>The path of the object in the built tree ("Level/Wave 0/Enemy"), when one is known.</summary>
    public string? ObjectPath { get; }
    /// <summary>The property or field at fault ("position", "Health.route[2].wait"), when one is known.</summary>
    public string? Field { get; }
    public string Problem { get; }
    /// <summary>The 1-based line of a JSON syntax error.</summary>
    public int? Line { get; }

    static string Compose(string file, string? objectPath, string? field, string problem, int? line)
    {
        var where = file;
        if (line != null) where += $" line {line}";
        if (objectPath != null) where += $", object '{objectPath}'";
        if (field != null) where += $", field '{field}'";
        return $"{where}: {problem}";
    }
}
