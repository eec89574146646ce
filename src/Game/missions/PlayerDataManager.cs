using Velmora.Engine;

namespace Velmora.Game;

/// <summary>One row of the per-level data table.</summary>
[Serializable]
public sealed class PlayerData
{
    public string leveNo = "";
    public int TotalReward;
    public float TotalScore;
    public string MSG = "";
}

/// <summary>
/// A per-level data table with lookups by row. It is kept beside the mission catalogue; the game plays from
/// the catalogue's data. It lives with its scene.
/// </summary>
public sealed class PlayerDataManager : Behaviour
{
    static PlayerDataManager? instance;

    public PlayerData[] playerData = Array.Empty<PlayerData>();

    static PlayerDataManager() => World.RegisterReset(() => instance = null);

    /// <summary>The first table created (a table of an unloaded scene no longer counts).</summary>
    public static PlayerDataManager? Instance => instance != null && !instance.IsDestroyed ? instance : null;

    protected override void OnCreated()
    {
        if (instance == null || instance.IsDestroyed) instance = this;
    }

    protected override void OnDestroyed()
    {
        if (instance == this) instance = null;
    }

    public int GetTotalReward(int levelNO) => Row(levelNO)?.TotalReward ?? 0;

    public float GetTotalScore(int levelNO) => Row(levelNO)?.TotalScore ?? 0f;

    public string GetStartingMsg(int levelNO) => Row(levelNO)?.MSG ?? "";

    PlayerData? Row(int index) => index >= 0 && index < playerData.Length ? playerData[index] : null;
}
