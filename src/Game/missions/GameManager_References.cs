/*
 * Copies this component's tags into static fields on enable and finds the player by tag at that
 * moment, so other code can read them without a reference to the component. The statics are empty
 * until then, and the registered reset clears them again.
 */
using Velmora.Engine;

namespace Velmora.Game;

/// <summary>Publishes the player and enemy tags and the player object for other components.</summary>
public sealed class GameManager_References : Behaviour
{
    public string playerTag = "Player";
    public string enemyTag = "Enemy";

    public static string _playerTag = "";
    public static string _enemyTag = "";
    public static SceneObject? _player;

    static GameManager_References() => World.RegisterReset(() =>
    {
        _playerTag = "";
        _enemyTag = "";
        _player = null;
    });

    protected override void OnEnabled()
    {
        if (string.IsNullOrEmpty(playerTag))
            Log.Warning("Please type in the name of the player tag in the GameManager_Reference");
        if (string.IsNullOrEmpty(enemyTag))
            Log.Warning("Please type in the name of the enemy tag in the GameManager_Reference");
        _playerTag = playerTag;
        _enemyTag = enemyTag;
        // An empty tag skips the search and publishes null; the lookup is not repeated until the
        // next enable.
        _player = string.IsNullOrEmpty(playerTag) ? null : World.FindWithTag(playerTag);
    }
}
