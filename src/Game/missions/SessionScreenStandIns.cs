using Velmora.Engine;

namespace Velmora.Game;

// Stand-ins for the engine's UI text, panel group and camera, holding only what the mission session sets.
// They are replaced by the engine's own components when those are part of the game.

/// <summary>A line of text on screen (stand-in for the engine's UI text).</summary>
public sealed class SessionText : Behaviour
{
    public string text = "";
}

/// <summary>A group of controls with a shared opacity and input switch (stand-in for the engine's panel group).</summary>
public sealed class SessionPanelGroup : Behaviour
{
    public float alpha = 1f;
    public bool interactable = true;
}

/// <summary>A camera's far clipping distance (stand-in for the engine's camera).</summary>
public sealed class SessionCamera : Behaviour
{
    public float farClip = 1000f;
}
