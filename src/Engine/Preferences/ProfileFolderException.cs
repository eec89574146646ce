namespace Velmora.Engine;

/// <summary>The profile folder cannot be used. The message is written for the player and names the folder.</summary>
public sealed class ProfileFolderException : Exception
{
    public ProfileFolderException(string message, Exception? inner = null) : base(message, inner) { }
}
