namespace Velmora.Engine;

/// <summary>
/// A piece of the engine that runs at fixed points of the frame (physics, navigation, animation, tweens).
/// A system is created the first time something asks the world for it, and then runs in every frame.
/// </summary>
public abstract class WorldSystem
{
    public World World { get; internal set; } = null!;

    /// <summary>Frame step 2: fixed physics steps for the game time that passed, then trigger contacts.</summary>
    protected internal virtual void PhysicsStep(float deltaTime) { }

    /// <summary>Frame step 6: navigation agents, animation controllers and tweens advance.</summary>
    protected internal virtual void Advance(float deltaTime, float unscaledDeltaTime) { }

    /// <summary>Called when a component is finally removed (end of the frame it was destroyed in).</summary>
    protected internal virtual void ComponentRemoved(Behaviour component) { }

    /// <summary>Called after a scene was unloaded.</summary>
    protected internal virtual void SceneUnloaded(Scene scene) { }
}
