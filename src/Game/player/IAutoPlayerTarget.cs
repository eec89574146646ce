using System.Numerics;

namespace Velmora.Game;

/// <summary>
/// Something the automatic player may shoot: scripted soldiers, combat NPCs, vehicles, helicopters and hanging
/// paratroopers each implement it in their own file, so the bot finds new kinds of enemy without being edited.
/// </summary>
public interface IAutoPlayerTarget
{
    /// <summary>The world point the bot aims at (a soldier's chest, a vehicle's hull).</summary>
    Vector3 AimPoint { get; }

    /// <summary>False once the target is dead or destroyed; the bot stops shooting it.</summary>
    bool IsAlive { get; }

    /// <summary>True when killing it counts toward winning the level (hostile wave enemies, not allies or props).</summary>
    bool CountsTowardLevel { get; }
}
