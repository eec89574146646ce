namespace Velmora.Kits;

/// <summary>
/// The physics layers the kits and the game put their objects on, by number, in one place. Content files
/// write these numbers in their "layer" entries.
/// </summary>
public static class PhysicsLayers
{
    public const int LevelGeometry = 10;
    /// <summary>The player's lean collider, which moves sideways when he leans around a corner.</summary>
    public const int PlayerLean = 11;
    public const int ScriptedEnemy = 12;
    public const int NpcBody = 13;
    public const int NpcBodyPart = 15;
    public const int PlayerBody = 20;
    public const int Corpse = 22;
    public const int VehicleAndCover = 26;
}
