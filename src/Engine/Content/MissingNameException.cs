namespace Velmora.Engine.Content;

/// <summary>
/// Thrown by a value reader (<see cref="ContentLibrary.AddValueReader"/>) for a value that names something the
/// game does not have, when the object is still of use without it (a sound nobody made leaves it silent): the
/// field is left empty, the file loads on, and the problem is reported with the file, object and field
/// (<see cref="ContentLibrary.ProblemFound"/>).
/// </summary>
public sealed class MissingNameException : Exception
{
    public MissingNameException(string problem) : base(problem) { }
}
