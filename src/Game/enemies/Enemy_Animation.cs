/*
 * Subscribes to the events of the soldier's Enemy_Master while enabled and answers them by setting
 * bools, floats and triggers on the Animator found on the soldier or its children. Parameter
 * hashes and the source of movement speed are prepared once on creation, while the hub and
 * animator are looked up again at each enabling. Lasting states such as crouching, engaging and
 * walking speed stay set until another event changes them; reloads, hits and rocket shots are
 * triggers. Sprinting has no event here: callers switch it directly through StartSprinting and
 * StopSprinting.
 */
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// Turns the events of a soldier's hub into parameters of its animation controller, so the soldier on
/// screen does what its behaviour is doing. Every handler does nothing when the soldier has no controller.
/// </summary>
public sealed class Enemy_Animation : Behaviour
{
    Enemy_Master? enemyMaster;
    Animator? myAnimator;
    bool sprinting;
    /// <summary>
    /// Preferred source of walking speed; the nav agent is looked up only when the object has no
    /// path mover, so at most one of the two is set.
    /// </summary>
    PathMover? sMove;
    NavAgent? nAgent;

    int crouchingHash, engagingHash, reloadingHash, meleeHash, fireHash, sidewaysMoveHash, forwardsMoveHash,
        sprintingHash, dodgeRightHash, dodgeLeftHash, rocketFireHash, hitWhileCrouchHash;
    /// <summary>
    /// Lets SetEngaging and SetDisengage fill in the hashes themselves if they are called before
    /// OnCreated has run.
    /// </summary>
    bool setHashes;

    public Animator? MyAnimator => myAnimator;

    protected override void OnCreated()
    {
        SetHashes();
        sMove = GetComponent<PathMover>();
        if (sMove == null) nAgent = GetComponent<NavAgent>();
    }

    /// <summary>
    /// Without a hub on this same object nothing is subscribed, though the public methods still
    /// work when called directly. Each subscription needs its counterpart in OnDisabled, or
    /// disabling and enabling again would run that handler twice per event.
    /// </summary>
    protected override void OnEnabled()
    {
        enemyMaster = GetComponent<Enemy_Master>();
        myAnimator = GetComponentInChildren<Animator>();
        if (enemyMaster == null) return;
        enemyMaster.EventEnemyDie += DisableAnimator;
        enemyMaster.EventEnemyWalking += SetAnimationToWalk;
        enemyMaster.EventEnemyRunning += SetAnimationToRun;
        enemyMaster.EventEnemyReachedNavTarget += SetAnimationToIdle;
        enemyMaster.EventEnemyIdle += SetAnimationToIdle;
        // Both firing events name the same method, and the delegate type picks the overload: this
        // one passes a bool that holds firing on or off, the next takes no argument and fires a
        // trigger.
        enemyMaster.EventEnemyFire += PlayFiringAnimation;
        enemyMaster.EventEnemyFireTrigger += PlayFiringAnimation;
        enemyMaster.EventEnemyRocketLauncher += PlayRocketLauncherAmination;
        enemyMaster.EventEnemyCrouching += SetAnimationCrouching;
        enemyMaster.EventEnemyEngage += SetEngaging;
        enemyMaster.EventSetDisengage += SetDisengage;
        enemyMaster.EventEnemyAttack += SetAnimationToAttack;
        enemyMaster.EventEnemyDeductHealth += SetAnimationToStruck;
        enemyMaster.EventEnemyHit += HitAnimation;
        enemyMaster.EventEnemyReload += PlayReloadAnimation;
    }

    /// <summary>
    /// Uses the hub stored at enabling, so the handlers come off the same object they were added
    /// to.
    /// </summary>
    protected override void OnDisabled()
    {
        if (enemyMaster == null) return;
        enemyMaster.EventEnemyDie -= DisableAnimator;
        enemyMaster.EventEnemyWalking -= SetAnimationToWalk;
        enemyMaster.EventEnemyRunning -= SetAnimationToRun;
        enemyMaster.EventEnemyReachedNavTarget -= SetAnimationToIdle;
        enemyMaster.EventEnemyIdle -= SetAnimationToIdle;
        enemyMaster.EventEnemyFire -= PlayFiringAnimation;
        enemyMaster.EventEnemyFireTrigger -= PlayFiringAnimation;
        enemyMaster.EventEnemyRocketLauncher -= PlayRocketLauncherAmination;
        enemyMaster.EventEnemyCrouching -= SetAnimationCrouching;
        enemyMaster.EventEnemyEngage -= SetEngaging;
        enemyMaster.EventSetDisengage -= SetDisengage;
        enemyMaster.EventEnemyAttack -= SetAnimationToAttack;
        enemyMaster.EventEnemyDeductHealth -= SetAnimationToStruck;
        enemyMaster.EventEnemyHit -= HitAnimation;
        enemyMaster.EventEnemyReload -= PlayReloadAnimation;
    }

    void SetHashes()
    {
        // These strings must match the parameter names of the animation controller exactly,
        // including case, since a hash of another spelling addresses a different parameter.
        crouchingHash = Animator.StringToHash("Crouching");
        engagingHash = Animator.StringToHash("Engaging");
        reloadingHash = Animator.StringToHash("Reloading");
        meleeHash = Animator.StringToHash("Melee");
        fireHash = Animator.StringToHash("Fire");
        sidewaysMoveHash = Animator.StringToHash("Horizontal");
        forwardsMoveHash = Animator.StringToHash("Forwards");
        sprintingHash = Animator.StringToHash("Sprinting");
        dodgeRightHash = Animator.StringToHash("DodgeRight");
        dodgeLeftHash = Animator.StringToHash("DodgeLeft");
        rocketFireHash = Animator.StringToHash("RocketFire");
        hitWhileCrouchHash = Animator.StringToHash("hitWhileCrouch");
        setHashes = true;
    }

    public void DisableAnimator() { }

    /// <summary>A moving soldier always stands; "Forwards" is how fast it goes.</summary>
    public void SetAnimationToWalk()
    {
        if (myAnimator == null) return;
        myAnimator.SetBool(crouchingHash, false);
        // The speed is read only when the walking event arrives, so the value holds until the next
        // event. An agent velocity of (3, 0, 4) gives 5; with neither a path mover nor an agent it
        // is 0.
        float speed = sMove != null ? sMove.CurrentSpeed : nAgent != null ? nAgent.velocity.Length() : 0f;
        myAnimator.SetFloat(forwardsMoveHash, speed);
    }

    public void SetAnimationToRun() { }

    /// <summary>
    /// Serves both arrival at a navigation target and the idle event. Only the movement floats are
    /// cleared, so a crouching or engaged soldier keeps that stance.
    /// </summary>
    public void SetAnimationToIdle()
    {
        if (myAnimator == null) return;
        myAnimator.SetFloat(forwardsMoveHash, 0f);
        myAnimator.SetFloat(sidewaysMoveHash, 0f);
    }

    /// <summary>
    /// Sets "Fire" as a bool, while the overload below sets the same name as a trigger; which one
    /// suits a soldier depends on how its controller declares that parameter.
    /// </summary>
    public void PlayFiringAnimation(bool isFire) => myAnimator?.SetBool(fireHash, isFire);

    public void PlayFiringAnimation() => myAnimator?.SetTrigger(fireHash);

    public void PlayRocketLauncherAmination() => myAnimator?.SetTrigger(rocketFireHash);

    public void SetAnimationCrouching(bool crouching) => myAnimator?.SetBool(crouchingHash, crouching);

    public void SetEngaging()
    {
        if (!setHashes) SetHashes();
        myAnimator?.SetBool(engagingHash, true);
    }

    public void SetDisengage()
    {
        if (myAnimator == null) return;
        if (!setHashes) SetHashes();
        myAnimator.SetBool(engagingHash, false);
    }

    public void SetAnimationToAttack() { }

    public void SetAnimationToStruck(float health) { }

    /// <summary>
    /// The argument is itself the name of a trigger in the controller. A crouching soldier ignores
    /// it and plays the one crouched reaction, whatever hit was reported.
    /// </summary>
    public void HitAnimation(string hit)
    {
        if (myAnimator == null) return;
        if (myAnimator.GetBool(crouchingHash)) myAnimator.SetTrigger(hitWhileCrouchHash);
        else myAnimator.SetTrigger(hit);
    }

    public void PlayReloadAnimation() => myAnimator?.SetTrigger(reloadingHash);

    public void StartSprinting()
    {
        // The flag is recorded even without an animator or a "Sprinting" parameter, so isSprinting
        // still answers correctly for controllers that lack it.
        sprinting = true;
        if (myAnimator != null && myAnimator.HasParameter(sprintingHash)) myAnimator.SetBool(sprintingHash, true);
    }

    public void StopSprinting()
    {
        sprinting = false;
        if (myAnimator != null && myAnimator.HasParameter(sprintingHash)) myAnimator.SetBool(sprintingHash, false);
    }

    public bool isSprinting() => sprinting;
}
