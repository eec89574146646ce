namespace Velmora.Game;

/// <summary>
/// A scripted enemy that a level can alert when its wave is released. The enemy controller implements it
/// (its alert switches the soldier to his attack route); a second alert does nothing.
/// </summary>
public interface IEnemyAlert
{
    void GetAlert();
}
