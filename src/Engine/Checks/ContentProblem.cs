using Velmora.Engine.Content;

namespace Velmora.Engine;

/// <summary>
/// One thing a content file gets wrong: the file (relative to the assets folder), the path of the object, the
/// field ("_LevelManager.currentLevel.nextWave", or an object's own "position"), and what is wrong with it.
/// A <see cref="Warning"/> is something that plays but is likely a mistake; it does not fail the check.
/// </summary>
public readonly record struct ContentProblem(string File, string Object, string Field, string Problem, bool Warning = false)
{
    /// <summary>Stands for an object or field the problem cannot name (a file that is not even JSON).</summary>
    public const string Unnamed = "-";

    /// <summary>"file: object: field: problem", as the content check prints it.</summary>
    public override string ToString() => $"{File}: {Object}: {Field}: {Text}";

    /// <summary>"object: field: problem", as the log writes it at play time, where the file is not known.</summary>
    public string InPlay => $"{Object}: {Field}: {Text}";

    string Text => Warning ? "warning: " + Problem : Problem;

    public static ContentProblem From(ContentException e) =>
        new(e.File, e.ObjectPath ?? Unnamed, e.Field ?? (e.Line is int line ? $"line {line}" : Unnamed), e.Problem);
}
