using System.Collections;
using Velmora.Engine;
using Velmora.Engine.UI;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A scene-wide alternative to the level templates: one manager holding every level of its scene. It shows the
/// level the session chose, places the player, releases the waves one after another (each when the last one's
/// enemies are all dead), walks the player to scripted positions, carries him on a vehicle wave by wave, starts
/// the enemy vehicle on chosen waves and reports the win after the last wave. Its totals live in the session's
/// <see cref="InGameController.TotalEnmey"/> and <see cref="InGameController.TotalEnemyLeft"/>. With the
/// development switch on, N kills the current wave and M walks the player on. In a scene file it comes before
/// the mission session, which looks for it when it is created (and then loads no level template).
/// </summary>
public sealed class Level_Manager : Behaviour
{
    public const float WalkDelay = 1.5f;
    /// <summary>Development keys: kill the current wave, walk to the next position.</summary>
    public const string NextWaveButton = InputNames.DevNextWave, WalkButton = InputNames.DevWalk;

    public Level[] TotalLevels = Array.Empty<Level>();
    [RuntimeOnly] public int CurrentLevelNO;
    [RuntimeOnly] public SceneObject? PlayerObject;
    [RuntimeOnly] public int TotalWave;
    [RuntimeOnly] public int CurrentWave;
    [RuntimeOnly] public int CurrentWaveEnemyLeft;
    public InputControl? PlayerInput;
    public Text? EnemyLeftText;
    public InGameUIController? ref_InGameUIController;

    int playerPosIndex;
    bool levelSet;

    static InGameController? Session => InGameController.Instance;
    Level? L => levelSet ? TotalLevels[CurrentLevelNO] : null;

    protected override void OnFirstRun()
    {
        ref_InGameUIController ??= World.FindObjectOfType<InGameUIController>();
        PlayerInput ??= World.FindObjectOfType<InputControl>();
        var session = Session;
        CurrentLevelNO = session?.levelNo ?? 0;
        PlayerObject = session?.Player?.SceneObject;
        if (CurrentLevelNO < 0 || CurrentLevelNO >= TotalLevels.Length || TotalLevels[CurrentLevelNO] == null)
        {
            // The catalogue names a level this scene does not hold: like a missing template, back to the menu.
            session?.LevelCannotBePlayed($"{Name}.TotalLevels", $"the scene holds {TotalLevels.Length} levels");
            return;
        }
        levelSet = true;
        SetUpLevel(TotalLevels[CurrentLevelNO]);
    }

    protected override void OnFrame()
    {
        if (!levelSet || !World.IsDevelopment) return;
        if (World.Input.GetButtonDown(NextWaveButton)) StartNextWaveForTesting();
        if (World.Input.GetButtonDown(WalkButton)) SetPlayerDestToGo();
    }

    void SetUpLevel(Level l)
    {
        var session = Session;
        TotalWave = 0;
        CurrentWave = 0;
        foreach (var level in TotalLevels) level?.CurrentLevel?.SetActive(false);
        if (session != null)
        {
            foreach (var wave in l.Enemies) session.TotalEnemyLeft += EnemyCount(wave);
            session.TotalEnmey = session.TotalEnemyLeft;
        }
        ShowCounter();

        foreach (var wave in l.Enemies) wave?.SetActive(false);
        if (l.PlayerStartPos != null && PlayerObject != null)
            PlayerObject.Transform.SetPositionAndRotation(l.PlayerStartPos.Position, l.PlayerStartPos.Rotation);

        TotalWave = l.Enemies.Length;
        if (TotalWave == 0)
        {
            levelSet = false;
            session?.LevelCannotBePlayed($"{Name}.TotalLevels[{CurrentLevelNO}].Enemies", "the level has no waves");
            return;
        }
        CurrentWaveEnemyLeft = EnemyCount(l.Enemies[0]);
        l.Enemies[0]?.SetActive(true);
        EnemyVehicleCheck(l, 0);
        l.CurrentLevel?.SetActive(true);

        if (PlayerInput != null) PlayerInput.playerLastPos = null;
        WalkCheck(l, 0);
        if (l.isPlayerOnVahicle) RideWave(l, 0);
        if (CurrentLevelNO > 0) Alert(l, 0);
        // A wave without enemies would wait for a kill that never comes.
        if (CurrentWaveEnemyLeft == 0)
        {
            Log.Warning($"{Name}: wave 0 of {MissionLaunch.LevelWords(CurrentLevelNO)} has no enemies; the next one follows at once.");
            ReleaseNextWave();
        }
    }

    /// <summary>One enemy of the current level died.</summary>
    public void EnemyDead()
    {
        var session = Session;
        if (session == null || session.TotalEnemyLeft <= 0 || L == null) return;
        session.TotalEnemyLeft--;
        ShowCounter();
        if (CurrentWaveEnemyLeft > 0) CurrentWaveEnemyLeft--;
        if (CurrentWaveEnemyLeft == 0) ReleaseNextWave();
    }

    void ReleaseNextWave()
    {
        var l = L!;
        CurrentWave++;
        if (CurrentWave >= TotalWave)
        {
            Session?.MissionComplete();
            return;
        }
        var wave = l.Enemies[CurrentWave];
        wave?.SetActive(true);
        EnemyVehicleCheck(l, CurrentWave);
        CurrentWaveEnemyLeft = EnemyCount(wave);
        Alert(l, CurrentWave);
        WalkCheck(l, CurrentWave);
        if (l.isPlayerOnVahicle) RideWave(l, CurrentWave);
        if (CurrentWaveEnemyLeft == 0)
        {
            Log.Warning($"{Name}: wave {CurrentWave} of {MissionLaunch.LevelWords(CurrentLevelNO)} has no enemies; the next one follows at once.");
            ReleaseNextWave();
        }
    }

    /// <summary>Alerts every active scripted enemy of the current wave.</summary>
    public void AlertEnemies()
    {
        if (L == null) return;
        var wave = Entry(L.Enemies, CurrentWave);
        if (wave == null || !wave.ActiveInHierarchy) return;
        foreach (var enemy in wave.GetComponentsInChildren<IEnemyAlert>()) enemy.GetAlert();
    }

    /// <summary>Walks the player to the next scripted position at once, if one is left.</summary>
    public void SetPlayerDestToGo()
    {
        if (L == null || PlayerInput == null || playerPosIndex >= L.PlayerPos.Length) return;
        var target = L.PlayerPos[playerPosIndex++];
        if (target != null) PlayerInput.StartRoutine(PlayerInput.SetNavMeshAgnetPos(target));
    }

    /// <summary>Development: kills every enemy of the current wave.</summary>
    public void StartNextWaveForTesting()
    {
        if (L == null || Entry(L.Enemies, CurrentWave) is not { } wave) return;
        foreach (var health in wave.GetComponentsInChildren<Enemy_Health>()) health.DestoryEnemyForTesting();
    }

    void Alert(Level l, int wave)
    {
        if (l.isEnemyVahicleDroper && Entry(l.VahicleStartWaveNo, wave) == 1) return; // they arrive with the vehicle
        AlertEnemies();
    }

    static void EnemyVehicleCheck(Level l, int wave)
    {
        if (l.isEnemyVahicleDroper && Entry(l.VahicleStartWaveNo, wave) != 0) l.EnemyVahilce?.StartMove();
    }

    void WalkCheck(Level l, int wave)
    {
        if (l.isPlayerMove && Entry(l.PlayerMove, wave) != 0 && playerPosIndex < l.PlayerPos.Length) StartRoutine(WalkLater());
    }

    IEnumerator WalkLater()
    {
        yield return Wait.Seconds(WalkDelay);
        SetPlayerDestToGo();
    }

    void RideWave(Level l, int wave)
    {
        if (PlayerObject != null && l.PlayerStartPos != null) PlayerObject.Transform.SetParent(l.PlayerStartPos, keepWorldPosition: true);
        if (l.VahicleMover == null) return;
        l.VahicleMover.SetPath(Entry(l.VahilcePath, wave));
        l.VahicleMover.moveToPath = true;
    }

    void ShowCounter()
    {
        int left = Session?.TotalEnemyLeft ?? 0;
        if (EnemyLeftText != null) EnemyLeftText.text = "TARGET LEFT:" + (left > 0 ? left : 0);
    }

    static int EnemyCount(SceneObject? wave) => wave?.Transform.ChildCount ?? 0;

    static T? Entry<T>(T[]? array, int index) where T : class => array != null && index >= 0 && index < array.Length ? array[index] : null;
    static int Entry(int[]? array, int index) => array != null && index >= 0 && index < array.Length ? array[index] : 0;
}
