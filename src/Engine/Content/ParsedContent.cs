using System.Numerics;
using System.Reflection;
using System.Text.Json;

namespace Velmora.Engine.Content;

/// <summary>
/// One object of a content file after its "extends" chain was merged in, before anything is built: what
/// the built <see cref="SceneObject"/> will hold. Field values stay JSON until the whole tree exists, so
/// references can point anywhere in it.
/// </summary>
sealed class ParsedNode
{
    public ParsedNode(string name, ParsedNode? parent)
    {
        Name = name;
        Parent = parent;
    }

    public string Name;
    public ParsedNode? Parent;
    public string? Tag;
    public int? Layer;
    public bool? Active;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public readonly List<ParsedComponent> Components = new();
    public readonly List<ParsedNode> Children = new();

    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;
}

sealed class ParsedComponent
{
    public ParsedComponent(Type type, string file)
    {
        Type = type;
        File = file;
    }

    public readonly Type Type;
    /// <summary>The file that first named the component.</summary>
    public readonly string File;
    public bool? Enabled;
    /// <summary>Field values in the order written; an override replaces the base's value of the same field.</summary>
    public readonly List<FieldValue> Fields = new();

    public void Set(FieldValue value)
    {
        int i = Fields.FindIndex(f => f.Field == value.Field);
        if (i >= 0) Fields[i] = value; else Fields.Add(value);
    }
}

/// <summary>A field value as written, with the file it was written in (references are relative to that file).</summary>
sealed record FieldValue(FieldInfo Field, JsonElement Value, FileOrigin Origin);

/// <summary>
/// One root object as one file wrote it. References written in that file start from <see cref="Root"/>
/// (a relative path) or from one of <see cref="Roots"/> by the root's name in that file (an absolute path).
/// When a template extends another, the base file's root stands for the same object under the base's own name.
/// </summary>
sealed class FileOrigin
{
    public FileOrigin(string file, List<FileOrigin> roots)
    {
        File = file;
        Roots = roots;
        roots.Add(this);
    }

    public string File { get; }
    public List<FileOrigin> Roots { get; }
    public ParsedNode Root = null!;
    public string RootName = "";
}

/// <summary>A value that does not fit its field; the loader adds the file, object and field.</summary>
sealed class ValueError : Exception
{
    public ValueError(string message, string? subPath = null) : base(message) => SubPath = subPath;
    /// <summary>Where inside the field's value the fault is ("[2].wait"), when it is inside one.</summary>
    public string? SubPath { get; }

    public ValueError Under(string prefix) => new(Message, prefix + SubPath);
}
