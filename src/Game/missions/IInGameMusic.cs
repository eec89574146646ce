namespace Velmora.Game;

/// <summary>The game's audio player, as a mission scene asks it for the mission music. The sound controller implements it.</summary>
public interface IInGameMusic
{
    void PlayInGameMusic();
}
