using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// A soldier's eyes: about once a second it looks for the player within <see cref="detectionRadius"/> and,
/// from its head, checks whether he can be seen; the hub hears of a seen target or of a lost one.
/// </summary>
public sealed class Enemy_Detection : Behaviour, IContentCheck
{
    [RuntimeOnly] public Enemy_Master? enemyMaster;
    [RuntimeOnly] public Transform? myTranform;
    /// <summary>Where the look starts; the soldier's own position when not set.</summary>
    public Transform? head;
    /// <summary>Layers searched for the player.</summary>
    public int playerLayer;
    /// <summary>Layers that end the look: walls, and the player's own layer so he can be seen at all.</summary>
    public int sightLayer;
    [RuntimeOnly] public float checkRate;
    [RuntimeOnly] public float nextCheck;
    public float detectionRadius = 80f;
    [RuntimeOnly] public RaycastHit hit;

    const float MinCheckRate = 0.8f, MaxCheckRate = 1.2f;

    readonly List<Collider> found = new();

    protected override void OnEnabled()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        myTranform = Transform;
        head ??= Transform;
        checkRate = Random.Range(MinCheckRate, MaxCheckRate);
        if (enemyMaster != null) enemyMaster.EventEnemyDie += DisableThis;
    }

    protected override void OnDisabled()
    {
        if (enemyMaster != null) enemyMaster.EventEnemyDie -= DisableThis;
    }

    public void DisableThis() => Enabled = false;

    /// <summary>The look ends on whatever is first on the sight layers: without the player's own layer it never ends on him.</summary>
    public void CheckContent(ContentCheck check)
    {
        if (!Layers.Contains(playerLayer, PhysicsLayers.PlayerBody))
            check.Problem(nameof(playerLayer), $"does not include the player's layer {PhysicsLayers.PlayerBody}; the soldier never looks for him");
        if (!Layers.Contains(sightLayer, PhysicsLayers.PlayerBody))
            check.Problem(nameof(sightLayer), $"does not include the player's layer {PhysicsLayers.PlayerBody}; the soldier can never see him");
    }

    protected override void OnFrame()
    {
        if (Time.Time <= nextCheck) return;
        nextCheck = Time.Time + checkRate;
        this.Physics().OverlapSphere(Transform.Position, detectionRadius, playerLayer, found);
        if (found.Count == 0)
        {
            enemyMaster?.CallEventEnemyLostTarget();
            return;
        }
        string playerTag = PlayerTag;
        foreach (var c in found)
        {
            if (!c.CompareTag(playerTag)) continue;
            if (CanPotentialTargetBeSeen(c.Transform)) break;
        }
        found.Clear();
    }

    /// <summary>The player tag the game's references publish ("Player" before any are set).</summary>
    static string PlayerTag => string.IsNullOrEmpty(GameManager_References._playerTag) ? "Player" : GameManager_References._playerTag;

    /// <summary>Whether the line from the head to the target ends on the target itself; the hub hears either way.</summary>
    public bool CanPotentialTargetBeSeen(Transform potentialTarget)
    {
        var from = (head ?? Transform).Position;
        if (this.Physics().Linecast(from, potentialTarget.Position, sightLayer, out hit) && hit.Transform == potentialTarget)
        {
            enemyMaster?.CallEventEnemySetNavTarget(potentialTarget);
            return true;
        }
        enemyMaster?.CallEventEnemyLostTarget();
        return false;
    }
}
