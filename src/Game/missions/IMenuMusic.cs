namespace Velmora.Game;

/// <summary>
/// The game's audio player as the main menu uses it: the menu music, stopped by the music switch, and the
/// click of its buttons. The sound controller implements it and checks the music and sound switches again
/// itself; the menu skips it when there is none.
/// </summary>
public interface IMenuMusic
{
    void PlayMainMenuMusic();
    void StopMusic();
    void PlayButtonClick();
}
