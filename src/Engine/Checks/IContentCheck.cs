namespace Velmora.Engine;

/// <summary>
/// A component that states what its content must hold: per-wave arrays as long as the waves, routes with
/// waypoints, names that exist. The content check calls it for every template and every placed object; the
/// game may call it at play time too (<see cref="ContentChecks.WarnAtPlay"/>). A check only reads: it
/// reports through <paramref name="check"/> and changes nothing.
/// </summary>
public interface IContentCheck
{
    void CheckContent(ContentCheck check);
}

/// <summary>
/// A check with one job that applies across components (every name-typed field, say). Every class that
/// implements it and has a constructor without parameters, in the engine or in an assembly given to
/// <see cref="ContentChecks.AddRules"/>, is found by reflection and run for each component the check meets.
/// </summary>
public interface IContentRule
{
    void Check(Behaviour component, ContentCheck check);
}
