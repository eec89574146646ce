using Velmora.Engine;

namespace Velmora.Kits;

/// <summary>
/// The player's "Use": a short ray from his eyes along the view, on the layers his shots test. What it meets
/// first is used if it, or the nearest of its parents, is an <see cref="IPlayerUsable"/> (an ally's body part
/// leads to the ally); anything else, or nothing within reach, does nothing.
/// </summary>
public static class PlayerUseAction
{
    /// <summary>Uses what the player looks at within <see cref="FirstPersonPlayer.useRange"/>; returns it, or null.</summary>
    public static IPlayerUsable? Use(FirstPersonPlayer player)
    {
        var eye = player.AimTransform;
        if (!player.Physics().Raycast(eye.Position, eye.Forward, player.useRange, player.rayMask, out var hit)) return null;
        var usable = hit.Transform.SceneObject.GetComponentInParent<IPlayerUsable>();
        usable?.OnUsedByPlayer(player);
        return usable;
    }
}
