namespace Velmora.Engine;

/// <summary>
/// Marks a non-public field as a per-scene value: content files may set it and copies of the object carry it,
/// as they do every public field.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class SceneFieldAttribute : Attribute { }

/// <summary>Keeps a public field out of content files and copies: it is run-time state only.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class RuntimeOnlyAttribute : Attribute { }
