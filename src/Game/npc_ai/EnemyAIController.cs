using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The brain of a combat NPC soldier (its loops are <see cref="CombatNpc{TSelf}"/>'s): it fires
/// <see cref="EnemyAIAttack"/>, takes hits through <see cref="EnemyAIDamage"/>, and tells the soldier's event hub
/// when it stands, walks, engages and fires, which the soldier's animation turns into movement. An ally
/// (faction 1) that the player uses follows him or stays.
/// </summary>
public sealed class EnemyAIController : CombatNpc<EnemyAIController>, IAutoPlayerTarget, IPlayerUsable
{
    /// <summary>Sight and shot layers: 0, 10, 11, 13, 15, 20 and 26.</summary>
    public const int SearchLayers = 68201473;

    [RuntimeOnly] public EnemyAIAttack? NPCAttackComponent;
    [RuntimeOnly] public EnemyAIDamage? CharacterDamageComponent;
    [RuntimeOnly] public Enemy_Master? enemyMaster;

    protected override int DefaultSearchMask => SearchLayers;

    protected override void OnEnabled()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        base.OnEnabled();
    }

    protected override void TakeOwnParts()
    {
        NPCAttackComponent = GetComponent<EnemyAIAttack>();
        CharacterDamageComponent = GetComponent<EnemyAIDamage>();
    }

    protected override void JoinRegistry(NpcRegistry registry) => registry.RegisterEnemyNpc(this);

    protected override void SearchRegistry(NpcRegistry registry) =>
        registry.FindClosestTarget(this, myTransform!.Position, attackRangeAmt, factionNum);

    protected override void AnnounceStandingOnEnable() => enemyMaster?.CallEventEnemyIdle();

    protected override void AnnounceIdle()
    {
        enemyMaster?.CallEventSetDisengage();
        enemyMaster?.CallEventEnemyIdle();
    }

    // Running and walking raise the same event: the animation reads the speed from the agent.
    protected override void AnnounceMoving(bool running)
    {
        enemyMaster?.CallEventSetDisengage();
        enemyMaster?.CallEventEnemyWalking();
    }

    protected override void AnnounceShotStart()
    {
        enemyMaster?.CallEventEnemyEngage();
        enemyMaster?.CallEventEnemyFire();
    }

    protected override void FireWeapon() => NPCAttackComponent?.Fire();

    /// <summary>Allies stand outside the waves (their deaths are no kills); hostiles belong in one.</summary>
    protected override void CheckPlaceInLevel(ContentCheck check, bool inWave)
    {
        if (inWave && factionNum == NpcFactions.PlayerAllies)
            check.Problem(nameof(factionNum), "an ally (faction 1) is placed in a wave: its death is no kill, so the wave could never be cleared");
        else if (!inWave && factionNum != NpcFactions.PlayerAllies)
            check.Warning(nameof(factionNum), $"a hostile NPC (faction {factionNum}) outside the waves: its death is not counted and the level can be won while it lives");
    }

    // ---- the player's use action -------------------------------------------------------------------------------

    public void OnUsedByPlayer(FirstPersonPlayer player) => CommandNPC();

    // ---- as the automatic player sees it --------------------------------------------------------------------------

    /// <summary>The centre of the chest box (it follows the pose), else 1.2 m above the feet.</summary>
    public Vector3 AimPoint
    {
        get
        {
            if (!chestLooked)
            {
                chestLooked = true;
                chest = SceneObject.FindDescendant("Spine")?.GetComponent<BoxCollider>();
            }
            return chest != null ? chest.Transform.TransformPoint(chest.center) : Transform.Position + Vector3.UnitY * 1.2f;
        }
    }

    BoxCollider? chest;
    bool chestLooked;

    public bool IsAlive => !IsDestroyed && SceneObject.ActiveInHierarchy && CharacterDamageComponent is not { hitPoints: <= 0 };

    /// <summary>Hostile NPCs placed in a wave; allies and NPCs outside the waves do not count.</summary>
    public bool CountsTowardLevel => factionNum != NpcFactions.PlayerAllies && EnemyAIDamage.IsWaveEnemy(SceneObject);
}
