namespace Velmora.Kits;

/// <summary>
/// Something the player can use with the "Use" action: the kit casts a short ray from the camera and calls this on
/// the first object hit, or on the nearest of its parents that implements it (an ally told to follow or stay).
/// </summary>
public interface IPlayerUsable
{
    void OnUsedByPlayer(FirstPersonPlayer player);
}
