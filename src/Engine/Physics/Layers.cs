namespace Velmora.Engine;

/// <summary>
/// Layer-mask helpers. Which layer holds what (ground, bodies, corpses) is decided by the kits and the game
/// that place objects on them; the engine only knows that there are 32 layers.
/// </summary>
public static class Layers
{
    /// <summary>The layer of an object not placed on another one.</summary>
    public const int Default = 0;

    /// <summary>Every layer.</summary>
    public const int All = ~0;

    /// <summary>A mask of the given layers (0 to 31). Build masks once and keep them; this allocates its arguments.</summary>
    public static int Mask(params int[] layers)
    {
        int mask = 0;
        foreach (var layer in layers)
        {
            if (layer < 0 || layer > 31) throw new ArgumentOutOfRangeException(nameof(layers), layer, "Layers are 0 to 31.");
            mask |= 1 << layer;
        }
        return mask;
    }

    public static bool Contains(int mask, int layer) => layer >= 0 && layer <= 31 && (mask & (1 << layer)) != 0;
}
