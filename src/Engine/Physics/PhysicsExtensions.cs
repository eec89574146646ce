namespace Velmora.Engine;

/// <summary>Reaches the world's physics from any component: <c>this.Physics().Raycast(...)</c>.</summary>
public static class PhysicsExtensions
{
    public static PhysicsSystem Physics(this Behaviour component) => component.World.GetSystem<PhysicsSystem>();

    public static PhysicsSystem Physics(this World world) => world.GetSystem<PhysicsSystem>();
}
