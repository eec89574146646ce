using System.Collections;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The rule-keeper on the root of a level template: releases the waves one after another, counts the kills,
/// decides when the level is won, walks the player to scripted positions, freezes him on stand-and-shoot
/// levels and hands out the level's rockets. Every enemy kind reports its death here.
/// </summary>
public sealed class _LevelManager : Behaviour, IContentCheck
{
    public _Level currentLevel = new();
    /// <summary>The level forces a particular weapon on the player.</summary>
    public bool isRequiredSpeceficGun;
    public string requiredGunName = "";

    int totalWaves;
    int currentWave;
    int totalEnemies;
    int totalEnemiesLeft;

    /// <summary>Kills still needed before the next wave is released (kills of any wave count).</summary>
    [RuntimeOnly] public int totalWaveEnemy;
    [RuntimeOnly] public InputControl? PlayerInput;

    int totalRGP;
    int playerPosIndex;
    int totalEnemeisKilled;
    bool contentChecked;

    public int TotalRGP { get => totalRGP; set => totalRGP = value; }

    /// <summary>The launcher the level's rockets are fired from; never a level's required gun.</summary>
    public const string RocketLauncherName = "RPG";

    /// <summary>Index of the newest released wave.</summary>
    public int CurrentWave => currentWave;
    public int TotalWaves => totalWaves;

    public Transform? GetPlayerPos() => currentLevel.playerPos;
    public int GetTotalEnemyLeft() => totalEnemiesLeft;
    public int GetTotalEnemies() => totalEnemies;
    public int GetTotalEnemiesKilled() => totalEnemeisKilled;

    static InGameController? Session => InGameController.Instance;

    protected override void OnFirstRun()
    {
        // A level placed without the session (straight into a scene) is checked here instead.
        if (!contentChecked) CheckLevelContent();
        PlayerInput = Session?.Player?.SceneObject.GetComponent<InputControl>();
        SetIntialReference();
    }

    // ---- content check -------------------------------------------------------------------------------------

    /// <summary>
    /// Checks the template's content as it loads and logs each problem with the object and field. Returns
    /// false when the level has no wave at all: such a template cannot be played.
    /// </summary>
    public bool CheckLevelContent()
    {
        contentChecked = true;
        World.GetSystem<ContentChecks>().WarnAtPlay(this);
        Normalize();
        UnplayableReason = currentLevel.Enemies.Length == 0 ? "the template has no waves"
            : LastReleasableWave() is var last && last < currentLevel.Enemies.Length - 1 ? $"wave {last + 1} is never released (currentLevel.nextWave asks for more kills than the waves hold), so the level never ends"
            : isRequiredSpeceficGun && requiredGunName == RocketLauncherName ? "its requiredGunName is the rocket launcher, which would leave the player unarmed"
            : "";
        return UnplayableReason.Length == 0;
    }

    /// <summary>Why <see cref="CheckLevelContent"/> found the level unplayable; empty when it can be played.</summary>
    public string UnplayableReason { get; private set; } = "";

    /// <summary>
    /// The last wave the kills can release: a wave comes once the kills since the one before reach its quota,
    /// and kills of any released wave count, so the quotas up to a wave may not add up to more than the enemies
    /// released by then. A level whose later waves never come never ends.
    /// </summary>
    int LastReleasableWave()
    {
        var l = currentLevel;
        int released = 0, needed = 0;
        for (int w = 0; w < l.Enemies.Length - 1; w++)
        {
            if (l.Enemies[w] == null) continue; // a wave left unset is skipped (and said so on its own)
            released += EnemyCount(l.Enemies[w]);
            needed += Entry(l.nextWave, w);
            if (needed > released) return w;
        }
        return l.Enemies.Length - 1;
    }

    public void CheckContent(ContentCheck check)
    {
        Normalize();
        var l = currentLevel;
        int waves = l.Enemies.Length;
        if (waves == 0)
        {
            check.Problem("currentLevel.Enemies", "has no waves; the level cannot be played");
            return;
        }
        for (int w = 0; w < waves; w++)
            if (l.Enemies[w] == null) check.Problem($"currentLevel.Enemies[{w}]", "is not set; that wave is skipped");

        const string missingReadsZero = "a missing entry reads as 0 or false";
        check.Entries("currentLevel.nextWave", l.nextWave.Length, waves, "waves", missingReadsZero);
        if (l.isPlayerMove) check.Entries("currentLevel.PlayerMove", l.PlayerMove.Length, waves, "waves", missingReadsZero);
        if (l.hasRGP) check.Entries("currentLevel.hasRGPIn", l.hasRGPIn.Length, waves, "waves", missingReadsZero);

        for (int w = 0; w < Math.Min(waves, l.nextWave.Length); w++)
            if (l.nextWave[w] <= 0)
                check.Problem($"currentLevel.nextWave[{w}]", $"is {l.nextWave[w]}; the next wave comes at the next kill");

        if (l.isSpecialTask && SpecialTargetsPlaced() is var placed && l.totalSpecialTask > placed)
            check.Problem("currentLevel.totalSpecialTask", $"is {l.totalSpecialTask} but the waves place {placed} special target(s); the level cannot be won by its targets");

        if (LastReleasableWave() is var last && last < waves - 1)
            check.Problem($"currentLevel.nextWave[{last}]", $"asks for more kills than waves 0 to {last} hold; wave {last + 1} is never released and the level never ends");
        if (l.playerPos == null) check.Problem("currentLevel.playerPos", "is not set; the player would start wherever the map left him");
        else check.OnGround(l.playerPos);
        if (check.InScene && check.World.FindObjectOfType<InGameController>() == null)
            check.Problem("", "is played in a scene without a mission session (Session/MissionSession); nothing would load, arm or end the level");
        if (isRequiredSpeceficGun && requiredGunName == RocketLauncherName)
            check.Problem("requiredGunName", "is the level rockets' launcher, which is not a gun the player carries; the level would leave him unarmed");
        if (isRequiredSpeceficGun && requiredGunName.Length == 0) check.Problem("requiredGunName", "is empty but isRequiredSpeceficGun is set");
        else if (isRequiredSpeceficGun) check.Named("requiredGunName", GameContent.WeaponNames, requiredGunName);

        if (l.playerPos != null) check.Standing(l.playerPos);
        foreach (var p in l.PlayerPos)
            if (p != null) check.Standing(p);
    }

    int SpecialTargetsPlaced()
    {
        int placed = 0;
        foreach (var wave in currentLevel.Enemies)
            if (wave != null)
                foreach (var t in wave.GetComponentsInChildren<ISpecialTarget>(includeInactive: true))
                    if (t.IsSpecialTarget) placed++;
        return placed;
    }

    /// <summary>Arrays a content file left out read as empty.</summary>
    void Normalize()
    {
        currentLevel ??= new _Level();
        currentLevel.Enemies ??= Array.Empty<SceneObject>();
        currentLevel.PlayerPos ??= Array.Empty<Transform>();
        currentLevel.PlayerMove ??= Array.Empty<int>();
        currentLevel.nextWave ??= Array.Empty<int>();
        currentLevel.hasRGPIn ??= Array.Empty<bool>();
    }

    // ---- level set-up ----------------------------------------------------------------------------------------

    public void SetIntialReference()
    {
        Normalize();
        var l = currentLevel;
        var session = Session;
        totalWaveEnemy = 0;
        totalWaves = 0;
        currentWave = 0;
        totalEnemies = 0;
        totalEnemiesLeft = 0;

        foreach (var wave in l.Enemies)
        {
            if (wave == null) continue;
            totalEnemies += EnemyCount(wave);
            wave.SetActive(false);
        }
        totalEnemiesLeft = totalEnemies;
        totalWaves = l.Enemies.Length;
        totalWaveEnemy = NextWaveQuota(0);

        if (l.ShowTargetOnStart != null)
        {
            session?.ShowTargetBeforeStart(); // wave 0 waits for StartLevel
        }
        else
        {
            session?.BeginGamePanel?.SetActive(false);
            WaveAt(0)?.SetActive(true);
        }

        if (l.ifPlayerStanding)
        {
            // The HUD may not have registered with the session yet: it does so on its own first run.
            var hud = session?.ref_InGameUIController ?? World.FindObjectOfType<InGameUIController>();
            hud?.JoyStick?.SetActive(false);
            StartRoutine(FreezePlayer());
        }

        WalkCheck(0);

        if (l.hasRGP)
        {
            totalRGP = l.totalRGP;
            session?.SetTotalRPGForCurrentWave(totalRGP);
            if (!RocketsIn(0)) PutRocketsAway();
        }

        if (l.isEnemyAlertOnStart) AlertEnemies();
        session?.UpdateTotalEnemyText(totalEnemiesLeft);
    }

    /// <summary>Bound to the begin-game panel's start button: hides the target preview and releases the current wave.</summary>
    public void StartLevel()
    {
        currentLevel.ShowTargetOnStart?.SetActive(false);
        WaveAt(currentWave)?.SetActive(true);
    }

    IEnumerator FreezePlayer()
    {
        yield return Wait.Seconds(2f);
        var player = Session?.Player;
        if (player == null) yield break;
        player.SceneObject.GetComponentInChildren<PlayerWalker>(includeInactive: true)?.FreezeBody(true);
    }

    // ---- kills and waves -------------------------------------------------------------------------------------

    /// <summary>An enemy of this level died; <paramref name="isSpecialTask"/> when it was a special target.</summary>
    public void EnemyDead(bool isSpecialTask)
    {
        var l = currentLevel;
        totalEnemiesLeft--;
        Session?.UpdateTotalEnemyText(totalEnemiesLeft);
        totalWaveEnemy--;
        totalEnemeisKilled++;

        if (isSpecialTask && l.isSpecialTask)
        {
            l.totalSpecialTask--;
            if (l.totalSpecialTask <= 0)
            {
                Session?.MissionComplete();
                return;
            }
        }

        if (totalEnemiesLeft <= 0)
        {
            // A special-task level is won by its targets, an extraction level at its extraction point.
            if (!l.isSpecialTask && l.GoToExractionPoint == null) Session?.MissionComplete();
        }
        else if (totalWaveEnemy <= 0)
        {
            StartNextWave();
        }
    }

    void StartNextWave()
    {
        currentWave++;
        if (currentWave >= totalWaves) return;
        totalWaveEnemy = NextWaveQuota(currentWave);
        WaveAt(currentWave)?.SetActive(true);
        WalkCheck(currentWave);
        if (currentLevel.hasRGP && !RocketsIn(currentWave)) PutRocketsAway();
        AlertEnemies();
    }

    /// <summary>Alerts every active scripted enemy of the current wave.</summary>
    public void AlertEnemies()
    {
        var wave = WaveAt(currentWave);
        if (wave == null || !wave.ActiveInHierarchy) return;
        foreach (var enemy in wave.GetComponentsInChildren<IEnemyAlert>()) enemy.GetAlert();
    }

    /// <summary>Deactivates every enemy NPC of the scene's NPC registry.</summary>
    public void DisableAllEnemies()
    {
        var registry = Session?.NPCMgr ?? World.FindObjectOfType<NpcRegistry>();
        if (registry == null) return;
        foreach (var npc in registry.EnemyNPCs.ToArray()) npc.NpcTransform.SceneObject.SetActive(false);
    }

    void PutRocketsAway()
    {
        var session = Session;
        if (session == null) return;
        session.ShowRPGButton(false);
        session.SwitcherRPGToWeapon();
    }

    // ---- scripted walks --------------------------------------------------------------------------------------

    void WalkCheck(int wave)
    {
        var l = currentLevel;
        if (l.isPlayerMove && Entry(l.PlayerMove, wave) != 0 && playerPosIndex < l.PlayerPos.Length)
            StartRoutine(WalkLater());
    }

    IEnumerator WalkLater()
    {
        yield return Wait.Seconds(1.5f);
        var positions = currentLevel.PlayerPos;
        if (playerPosIndex >= positions.Length) yield break; // an earlier walk took the last position
        var target = positions[playerPosIndex];
        playerPosIndex++;
        if (target == null || PlayerInput == null || PlayerInput.IsDestroyed) yield break;
        PlayerInput.StartRoutine(PlayerInput.SetNavMeshAgnetPos(target));
    }

    // ---- content reads: a missing entry reads as 0 or false ---------------------------------------------------

    SceneObject? WaveAt(int wave) => wave >= 0 && wave < currentLevel.Enemies.Length ? currentLevel.Enemies[wave] : null;

    int NextWaveQuota(int wave) => Entry(currentLevel.nextWave, wave);

    bool RocketsIn(int wave) => wave >= 0 && wave < currentLevel.hasRGPIn.Length && currentLevel.hasRGPIn[wave];

    static int Entry(int[]? array, int index) => array != null && index >= 0 && index < array.Length ? array[index] : 0;

    static int EnemyCount(SceneObject wave)
    {
        int n = 0;
        foreach (var c in wave.Children) if (!c.IsDestroyed) n++;
        return n;
    }
}
