namespace Velmora.Engine;

/// <summary>The game's physics layers by number, in one place, and layer-mask helpers.</summary>
public static class Layers
{
    /// <summary>Props and everything not placed on another layer.</summary>
    public const int Default = 0;
    public const int LevelGeometry = 10;
    /// <summary>The player's lean collider, which moves sideways when he leans around a corner.</summary>
    public const int PlayerLean = 11;
    public const int ScriptedEnemy = 12;
    public const int NpcBody = 13;
    public const int NpcBodyPart = 15;
    public const int PlayerBody = 20;
    public const int Corpse = 22;
    public const int VehicleAndCover = 26;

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
