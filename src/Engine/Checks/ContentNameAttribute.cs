namespace Velmora.Engine;

/// <summary>
/// Marks a text field (or a list of texts, also inside a content record) that names something which must
/// exist. <see cref="NamedFieldRule"/> looks every such name up through <see cref="ContentChecks"/>; an empty
/// text names nothing and is left alone.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public class ContentNameAttribute : Attribute
{
    public ContentNameAttribute(string kind) => Kind = kind;

    /// <summary>What the name names: <see cref="ContentChecks.Sound"/>, <see cref="ContentChecks.Template"/>, ... or a kind the game adds.</summary>
    public string Kind { get; }
}

/// <summary>The field names a sound of the world's sound library.</summary>
public sealed class SoundNameAttribute : ContentNameAttribute
{
    public SoundNameAttribute() : base(ContentChecks.Sound) { }
}

/// <summary>The field names a template of the resources ("Enemies/Rifleman").</summary>
public sealed class TemplateNameAttribute : ContentNameAttribute
{
    public TemplateNameAttribute() : base(ContentChecks.Template) { }
}

/// <summary>The field names one of the game's scenes.</summary>
public sealed class SceneNameAttribute : ContentNameAttribute
{
    public SceneNameAttribute() : base(ContentChecks.Scene) { }
}
