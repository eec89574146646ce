namespace Velmora.Engine.Tests.Physics;

/// <summary>Layer numbers for the physics tests, laid out as the game lays out its own.</summary>
static class TestLayers
{
    public const int LevelGeometry = 10;
    public const int PlayerLean = 11;
    public const int ScriptedEnemy = 12;
    public const int NpcBody = 13;
    public const int NpcBodyPart = 15;
    public const int PlayerBody = 20;
    public const int Corpse = 22;
    public const int VehicleAndCover = 26;
}
