namespace Velmora.Engine.UI;

/// <summary>Clips everything under its object (and the object itself) to the object's rectangle.</summary>
public sealed class RectClip : Behaviour
{
}
