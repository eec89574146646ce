using System.Collections;
using System.Numerics;
using Velmora.Engine;
using Velmora.Kits;

namespace Velmora.Game;

/// <summary>
/// The brain shared by the two kinds of combat NPC (<see cref="EnemyAIController"/> on the soldier's event hub,
/// <see cref="AI"/> on the kit's own NPC parts): it puts the NPC on the navigation mesh, stands watch at its post
/// or patrols its waypoint group, follows or stays at the player's command, looks for a target every 0.3 s
/// (the player, or the nearest NPC of a hostile faction) and attacks what it sees or hears. The two kinds
/// differ only in how they announce what they do, which weapon they fire and which list of the registry
/// they search; those steps are the abstract members at the end.
/// </summary>
public abstract partial class CombatNpc<TSelf> : Behaviour, IRegistryNpc where TSelf : CombatNpc<TSelf>
{
    /// <summary>The text logged when the NPC finds no navigation mesh under it.</summary>
    public const string NoNavMeshMessage =
        "<color=red>NPC can't find Navmesh:</color> Please bake Navmesh for this scene or reposition NPC closer to navmesh.";

    /// <summary>The registry's object name in scenes that have no session controller.</summary>
    public const string RegistryObjectName = "NPC Manager";

    /// <summary>Seconds the watch, patrol and attack loops wait between cycles.</summary>
    protected const float CycleSeconds = 0.3f;
    /// <summary>One wait for every cycle of every NPC (a wait holds only its length).</summary>
    static readonly WaitSeconds CycleWait = Wait.Seconds(CycleSeconds);

    /// <summary>Belongs to an NPC spawner: it waits to be started, and its death is reported to the spawner.</summary>
    public bool spawned;
    [RuntimeOnly] public SceneObject? playerObj;
    [RuntimeOnly] public Transform? playerTransform;
    [RuntimeOnly] public SceneObject? NPCMgrObj;
    [RuntimeOnly] public PlayerWalker? FPSWalker;
    [RuntimeOnly] public PlayerWeapons? PlayerWeaponsComponent;
    public NpcSpawner? NPCSpawnerComponent;
    [RuntimeOnly] public NpcRegistry? NPCRegistryComponent;
    /// <summary>The target's controller when the target is an NPC; null when it is the player.</summary>
    [RuntimeOnly] public TSelf? TargetAIComponent;
    [RuntimeOnly] public NavAgent? agent;
    [RuntimeOnly] public Collider[] colliders = Array.Empty<Collider>();
    [RuntimeOnly] public bool collisionState;
    public float runSpeed = 6f;
    public float walkSpeed = 1f;
    [RuntimeOnly] public float speedAmt = 1f;
    [RuntimeOnly] public float lastRunTime;
    /// <summary>1 the player's allies, 2 hostile to the player and faction 1, 3 hostile to everyone but faction 3.</summary>
    public int factionNum = 1;
    /// <summary>The player's hits never make this NPC turn on him.</summary>
    public bool ignoreFriendlyFire;
    [RuntimeOnly] public bool playerAttacked;
    [RuntimeOnly] public float attackedTime;
    [RuntimeOnly] public Transform? myTransform;
    [RuntimeOnly] public Vector3 upVec;
    /// <summary>Hunts the player from the start, with no post or route.</summary>
    public bool huntPlayer;
    /// <summary>Walks the route once and stands watch at its last waypoint.</summary>
    public bool patrolOnce;
    public bool walkOnPatrol = true;
    [RuntimeOnly] public Transform? curWayPoint;
    public WaypointGroup? waypointGroup;
    /// <summary>Number (from 1) of the waypoint where the patrol begins.</summary>
    public int firstWaypoint = 1;
    /// <summary>Stands watch even when a waypoint group is set.</summary>
    public bool standWatch;
    [RuntimeOnly] public bool followPlayer;
    /// <summary>The player may order this NPC to follow him or to stay.</summary>
    public bool followOnUse;
    [RuntimeOnly] public bool orderedMove;
    [RuntimeOnly] public bool animInit;
    [RuntimeOnly] public bool animInitialized;
    [RuntimeOnly] public float commandedTime;
    [RuntimeOnly] public float talkedTime;
    [RuntimeOnly] public bool countBackwards;
    /// <summary>Arrival distance at waypoints, the post and the player (m).</summary>
    public float pickNextDestDist = 2.5f;
    [RuntimeOnly] public Vector3 startPosition;
    [RuntimeOnly] public float spawnTime;
    public float vocalVol = 0.7f;
    public AudioClip? stayFx1, stayFx2;
    public AudioClip? followFx1, followFx2;
    public AudioClip? jokeFx, jokeFx2;
    /// <summary>Quick uses before a joke plays (it plays on the use after this many).</summary>
    public int jokeActivate = 33;
    [RuntimeOnly] public float jokePlaying;
    [RuntimeOnly] public int jokeCount;
    public AudioClip[] tauntSnds = Array.Empty<AudioClip>();
    /// <summary>Firing a shot cuts the voice off.</summary>
    public bool cancelAttackTaunt;
    [RuntimeOnly] public float lastTauntTime;
    public float tauntDelay = 2f;
    public float tauntChance = 0.5f;
    public float tauntVol = 0.7f;
    public AudioClip[] alertSnds = Array.Empty<AudioClip>();
    public float alertVol = 0.7f;
    [RuntimeOnly] public bool alertTaunt;
    [RuntimeOnly] public AudioSource? vocalFx;
    [RuntimeOnly] public AudioSource? footstepsFx;
    public float footStepVol = 0.5f;
    public float walkStepTime = 1f, runStepTime = 1f;
    [RuntimeOnly] public float stepInterval;
    /// <summary>Fires only at targets nearer than this (m).</summary>
    public float shootRange = 15f;
    /// <summary>Base detection range (m).</summary>
    public float attackRange = 30f;
    /// <summary>Gunfire within this range is heard (m).</summary>
    public float listenRange = 30f;
    /// <summary>Base pause after a shot (s).</summary>
    public float shotDuration;
    [RuntimeOnly] public float attackRangeAmt = 30f;
    /// <summary>Share of the range at which a crouching player is noticed.</summary>
    public float sneakRangeMod = 0.4f;
    /// <summary>Fires only when the target is within this many degrees of the NPC's facing.</summary>
    public float shootAngle = 3f;
    /// <summary>Seconds between deciding to shoot and the shot.</summary>
    public float delayShootTime = 0.35f;
    /// <summary>Height of the eyes above the NPC's origin (m).</summary>
    public float eyeHeight = 0.4f;
    [RuntimeOnly] public Transform? target;
    [RuntimeOnly] public bool targetVisible;
    [RuntimeOnly] public Vector3 targetPos;
    [RuntimeOnly] public float attackTime = -16f;
    [RuntimeOnly] public bool attackFinished = true;
    [RuntimeOnly] public bool turning;
    [RuntimeOnly] public bool cancelRotate;
    [RuntimeOnly] public float targetDistance;
    [RuntimeOnly] public Vector3 targetDirection;
    [RuntimeOnly] public List<RaycastHit> hits = new();
    [RuntimeOnly] public bool sightBlocked, playerIsBehind;
    [RuntimeOnly] public float targetEyeHeight;
    [RuntimeOnly] public bool pursueTarget;
    [RuntimeOnly] public Vector3 lastVisibleTargetPosition;
    [RuntimeOnly] public float timeout;
    [RuntimeOnly] public bool heardPlayer, heardTarget;
    [RuntimeOnly] public bool damaged;
    [RuntimeOnly] public int searchMask;
    [RuntimeOnly] public RaycastHit attackHit;

    /// <summary>What the NPC is doing now, for the development overlay.</summary>
    public NpcActivity Activity { get; private set; } = NpcActivity.Spawning;

    /// <summary>The player's body capsule, when he has one.</summary>
    protected CharacterBody? PlayerCapsule => FPSWalker?.body;
    /// <summary>The player's lean point (the camera's parent that slides out when he leans).</summary>
    protected Transform? LeanPoint => FPSWalker?.leanPoint;
    float Now => Time.Time;
    Vector3 Position => myTransform!.Position;
    Vector3 EyePoint => Position + upVec * eyeHeight;

    // ---- creation and enabling --------------------------------------------------------------------------------

    protected override void OnCreated() => JoinScene();

    /// <summary>Takes the registry and joins it, and finds the player and the agent.</summary>
    protected void JoinScene()
    {
        myTransform = Transform;
        NPCRegistryComponent = FindRegistry();
        if (NPCRegistryComponent != null) JoinRegistry(NPCRegistryComponent);
        FindPlayer();
        agent = GetComponent<NavAgent>();
    }

    /// <summary>The session's registry, else the one on the object named "NPC Manager", else any in the scene.</summary>
    NpcRegistry? FindRegistry()
    {
        var fromSession = InGameController.Instance?.NPCMgr;
        if (fromSession != null && !fromSession.IsDestroyed) return fromSession;
        NPCMgrObj = World.Find(RegistryObjectName);
        return NPCMgrObj?.GetComponent<NpcRegistry>() ?? World.FindObjectOfType<NpcRegistry>();
    }

    void FindPlayer()
    {
        var player = World.FindObjectOfType<FirstPersonPlayer>();
        playerObj = player?.SceneObject;
        playerTransform = playerObj?.Transform;
        FPSWalker = playerObj?.GetComponent<PlayerWalker>();
        PlayerWeaponsComponent = player?.Weapons ?? playerObj?.GetComponentInChildren<PlayerWeapons>(includeInactive: true);
    }

    protected override void OnEnabled()
    {
        myTransform = Transform;
        upVec = Vector3.UnitY;
        startPosition = Transform.Position;
        timeout = 0;
        attackedTime = -16f;
        if (jokeFx != null) jokePlaying = -2f * jokeFx.Length;
        collisionState = false;
        // The routines that would clear these were stopped when the object was switched off.
        attackFinished = true;
        turning = false;
        cancelRotate = false;
        AddVoices();
        searchMask = DefaultSearchMask;
        FindPlayer();
        TakeOwnParts();
        colliders = SceneObject.GetComponentsInChildren<Collider>(includeInactive: true).ToArray();
        attackRangeAmt = attackRange;
        AnnounceStandingOnEnable();
        if (!spawned) Restart();
    }

    /// <summary>Stops every routine and begins again at spawning.</summary>
    protected void Restart()
    {
        StopAllRoutines();
        StartLoop(nameof(SpawnNPC));
    }

    /// <summary>Footsteps first, then the voice: 3D sources heard within 10 m. Made once per NPC.</summary>
    void AddVoices()
    {
        footstepsFx ??= AddVoice(footStepVol);
        vocalFx ??= AddVoice(vocalVol);
    }

    AudioSource AddVoice(float volume) => (AudioSource)SceneObject.AddComponent(new AudioSource
    {
        spatialBlend = 1f, pitch = 1f, maxDistance = 10f, rolloffMode = AudioRolloff.Linear, playOnAwake = false, volume = volume,
    });

    // ---- spawning ------------------------------------------------------------------------------------------------

    /// <summary>Puts the NPC on the navigation mesh and starts its hunt, patrol or watch.</summary>
    public IEnumerator SpawnNPC()
    {
        Activity = NpcActivity.Spawning;
        yield return Wait.Seconds(0.1f);
        agent = GetComponent<NavAgent>();
        if (agent != null)
        {
            agent.Enabled = false;
            agent.Enabled = true;
            agent.speed = runSpeed;
            agent.acceleration = 60f;
        }
        if (agent == null || !agent.isOnNavMesh)
        {
            yield return null;
            if (agent == null || !agent.isOnNavMesh)
            {
                Log.Error(NoNavMeshMessage);
                Activity = NpcActivity.Inert;
                yield break;
            }
        }
        spawnTime = Now;
        if (!ContinueAfterSpawn())
        {
            Activity = NpcActivity.Waiting;
            yield break;
        }

        if (huntPlayer)
        {
            BeginHunt();
            yield break;
        }
        var first = FirstWaypointOfRoute();
        if (!standWatch && first != null)
        {
            curWayPoint = first;
            speedAmt = runSpeed;
            startPosition = first.Position;
            TravelToPoint(first.Position);
            StartLoop(nameof(Patrol));
            yield break;
        }
        TravelToPoint(startPosition);
        StartLoop(nameof(StandWatch));
    }

    void BeginHunt()
    {
        factionNum = 2;
        if (playerTransform != null)
        {
            TargetPlayerBody();
            lastVisibleTargetPosition = playerTransform.Position + playerTransform.Up * targetEyeHeight;
        }
        attackRange = 2048f;
        StartLoop(nameof(AttackTarget));
        speedAmt = runSpeed;
        if (playerTransform != null) TravelToPoint(playerTransform.Position);
    }

    /// <summary>The route's waypoint numbered <see cref="firstWaypoint"/>, brought into the route with a warning.</summary>
    Transform? FirstWaypointOfRoute()
    {
        if (waypointGroup == null || waypointGroup.IsDestroyed) return null;
        int count = waypointGroup.WayPoints.Count;
        if (count == 0) return null;
        int number = Math.Clamp(firstWaypoint, 1, count);
        if (number != firstWaypoint)
            Log.Warning($"{GetType().Name} on '{SceneObject.Path}': firstWaypoint {firstWaypoint} is not a waypoint of its route of {count}; it starts at {number}.");
        return waypointGroup.WaypointAt(number);
    }

    // ---- watching ------------------------------------------------------------------------------------------------

    /// <summary>The watch loop at the post; it also follows the player when ordered to.</summary>
    public IEnumerator StandWatch()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartLoop(nameof(SpawnNPC));
                yield break;
            }
            Activity = NpcActivity.Watching;
            if (CyclePreamble()) yield return StartLoop(nameof(AttackTarget));
            else SearchRegistry();

            if (attackTime < Now)
            {
                if (!followPlayer || orderedMove) ReturnToPost();
                else FollowStep(initializeAnim: true);
            }
            yield return animInit ? null : CycleWait;
        }
    }

    void ReturnToPost()
    {
        if (Vector3.Distance(Position, startPosition) > pickNextDestDist)
        {
            speedAmt = orderedMove ? runSpeed : walkSpeed;
            InitializeAnim();
            TravelToPoint(startPosition);
        }
        else Stop();
    }

    // ---- patrolling ------------------------------------------------------------------------------------------------

    /// <summary>The patrol loop along the waypoint group, back and forth (or once).</summary>
    public IEnumerator Patrol()
    {
        while (true)
        {
            if (huntPlayer)
            {
                StartLoop(nameof(SpawnNPC));
                yield break;
            }
            if (curWayPoint == null || waypointGroup == null || waypointGroup.IsDestroyed || waypointGroup.WayPoints.Count == 0)
            {
                StartLoop(nameof(StandWatch));
                yield break;
            }
            Activity = NpcActivity.Patrolling;
            var wp = curWayPoint.Position;
            float d = Vector3.Distance(wp, Position);
            var route = waypointGroup.WayPoints;
            int n = IndexOf(route, curWayPoint);

            if (d < pickNextDestDist && ((patrolOnce && n == route.Count - 1) || route.Count == 1))
            {
                // The end of a one-way route, or a route of one waypoint: stand watch there for good.
                speedAmt = 0f;
                startPosition = wp;
                StartLoop(nameof(StandWatch));
                yield break;
            }
            if (d < pickNextDestDist && !(patrolOnce && n == route.Count - 1))
            {
                curWayPoint = PickNextWaypoint(curWayPoint, n);
                if (spawned) walkOnPatrol = true;
            }

            if (CyclePreamble())
            {
                yield return StartLoop(nameof(AttackTarget));
            }
            else
            {
                SearchRegistry();
                if (attackTime < Now)
                {
                    if (orderedMove && !followPlayer)
                    {
                        if (Vector3.Distance(Position, startPosition) > pickNextDestDist)
                        {
                            speedAmt = runSpeed;
                            TravelToPoint(startPosition);
                        }
                        else
                        {
                            Stop();
                            StartLoop(nameof(StandWatch));
                            yield break;
                        }
                    }
                    else if (followPlayer && !orderedMove) FollowStep(initializeAnim: false);
                    else
                    {
                        // Right after an arrival this still heads for the waypoint just reached; the next cycle takes the new one.
                        speedAmt = walkOnPatrol ? walkSpeed : runSpeed;
                        TravelToPoint(wp);
                    }
                }
            }
            yield return CycleWait;
        }
    }

    /// <summary>
    /// The next waypoint of a back-and-forth patrol (<paramref name="curWaypointNumber"/> counted from 0). A waypoint
    /// missing from the route (-1) starts again at waypoint 0 going forwards.
    /// </summary>
    public Transform PickNextWaypoint(Transform currentWaypoint, int curWaypointNumber)
    {
        var route = waypointGroup!.WayPoints;
        int n = curWaypointNumber;
        if (n < 0)
        {
            countBackwards = false;
            return route[0];
        }
        if (!countBackwards)
        {
            if (n >= route.Count - 1)
            {
                countBackwards = true;
                return route[Math.Max(n - 1, 0)];
            }
            return route[n + 1];
        }
        if (n == 0)
        {
            countBackwards = false;
            return route[Math.Min(1, route.Count - 1)];
        }
        return route[n - 1];
    }

    static int IndexOf(IReadOnlyList<Transform> route, Transform t)
    {
        for (int i = 0; i < route.Count; i++)
            if (route[i] == t) return i;
        return -1;
    }

    // ---- steps shared by the watch and patrol loops ---------------------------------------------------------------

    /// <summary>Range, collisions with the player and the sight test; true when the NPC is engaged.</summary>
    bool CyclePreamble()
    {
        attackRangeAmt = attackedTime + 6f > Now ? attackRange * 6f : attackRange;
        var capsule = PlayerCapsule;
        if (playerObj is { ActiveInHierarchy: true } && !collisionState && capsule != null)
        {
            // The NPC's own body parts never shove the player around.
            var physics = this.Physics();
            foreach (var c in colliders)
                if (!c.IsDestroyed) physics.IgnoreCollision(c, capsule);
            collisionState = true;
        }
        CanSeeTarget();
        return (target != null && targetVisible) || heardPlayer || heardTarget;
    }

    /// <summary>Stands still, and announces standing once no shot is under way.</summary>
    void Stop()
    {
        speedAmt = 0f;
        if (agent != null) agent.isStopped = true;
        SetSpeed(0f);
        if (attackFinished && attackTime < Now) AnnounceIdle();
    }

    /// <summary>Follows the player: runs when he is far, walks when near, stops beside him.</summary>
    void FollowStep(bool initializeAnim)
    {
        Activity = NpcActivity.Following;
        if (playerTransform == null) return;
        var player = playerTransform.Position;
        float d = Vector3.Distance(Position, player);
        if (d <= pickNextDestDist)
        {
            Stop();
            return;
        }
        if (d > 2f * pickNextDestDist)
        {
            speedAmt = runSpeed;
            lastRunTime = Now;
        }
        else if (lastRunTime + 2f < Now) speedAmt = walkSpeed;
        if (initializeAnim) InitializeAnim();
        TravelToPoint(player);
    }

    void SearchRegistry()
    {
        if (NPCRegistryComponent != null && !NPCRegistryComponent.IsDestroyed) SearchRegistry(NPCRegistryComponent);
    }

    // ---- movement ---------------------------------------------------------------------------------------------------

    /// <summary>Sends the agent to a point at <see cref="speedAmt"/>; ignored while a shot is under way.</summary>
    public void TravelToPoint(Vector3 position)
    {
        if (!attackFinished || agent == null || !agent.IsActiveAndEnabled) return;
        agent.destination = position;
        agent.isStopped = false;
        agent.speed = speedAmt;
        SetSpeed(speedAmt);
    }

    /// <summary>Announces running, walking or standing for the animation.</summary>
    public void SetSpeed(float speed)
    {
        bool hasPath = agent != null && agent.hasPath;
        if (speed > walkSpeed && hasPath)
        {
            AnnounceMoving(running: true);
            stepInterval = runStepTime;
        }
        else if (speed > 0 && hasPath)
        {
            AnnounceMoving(running: false);
            stepInterval = walkStepTime;
        }
        else
        {
            if (attackFinished && attackTime < Now) AnnounceIdle();
            stepInterval = -1f;
        }
    }

    /// <summary>
    /// The first-movement flag: set by the first call, cleared by the next (and every later one). While it is
    /// set the watch and attack loops cycle every frame.
    /// </summary>
    public void InitializeAnim()
    {
        if (animInit || animInitialized) animInit = false;
        else
        {
            animInit = true;
            animInitialized = true;
        }
    }

    // ---- orders -----------------------------------------------------------------------------------------------------

    /// <summary>The player used this NPC: an ally follows him, or stays, by turns; many quick uses play a joke.</summary>
    public void CommandNPC()
    {
        if (factionNum != NpcFactions.PlayerAllies || !followOnUse) return;
        if (Now > commandedTime + 0.5f)
        {
            cancelRotate = false;
            orderedMove = false;
            commandedTime = Now;
            if (attackFinished && !turning && playerTransform != null)
            {
                StopRoutine(nameof(RotateTowards));
                StartRoutine(RotateTowards(playerTransform.Position, 10f, 2f, false));
            }
            if (followPlayer)
            {
                SayOneOf(stayFx1, stayFx2);
                startPosition = Position;
                followPlayer = false;
            }
            else
            {
                SayOneOf(followFx1, followFx2);
                followPlayer = true;
            }
        }
        CountJokeUse();
    }

    void SayOneOf(AudioClip? first, AudioClip? second)
    {
        if (first == null && second == null) return;
        if (jokeFx != null && jokePlaying + jokeFx.Length >= Now) return; // the joke is still being told
        Say(Random.Value > 0.5f ? first : second, vocalVol);
    }

    void CountJokeUse()
    {
        if (jokeFx == null) return;
        if (jokeCount == 0) talkedTime = Now;
        if (Now < talkedTime + 0.5f)
        {
            talkedTime = Now;
            jokeCount++;
            if (jokeCount > jokeActivate)
            {
                Say(jokeFx2 == null || Random.Value > 0.5f ? jokeFx : jokeFx2, vocalVol);
                jokePlaying = Now;
                jokeCount = 0;
            }
        }
        else jokeCount = 0;
    }

    /// <summary>One voice line on the voice source, at a slightly random pitch.</summary>
    protected void Say(AudioClip? clip, float volume)
    {
        if (clip == null || vocalFx == null || vocalFx.IsDestroyed) return;
        vocalFx.volume = volume;
        vocalFx.pitch = Random.Range(0.94f, 1f);
        vocalFx.spatialBlend = 1f;
        vocalFx.clip = clip;
        vocalFx.Play();
    }

    /// <summary>Moves the post; the watch loop takes the NPC there, running when <paramref name="runToPos"/>.</summary>
    public void GoToPosition(Vector3 position, bool runToPos)
    {
        cancelRotate = true;
        orderedMove = runToPos;
        startPosition = position;
    }

    public void ChangeFaction(int factionChange)
    {
        factionNum = factionChange;
        target = null;
    }

    // ---- targets -----------------------------------------------------------------------------------------------------

    /// <summary>Aims at the player's body, a quarter of his capsule's height above his origin.</summary>
    public void TargetPlayerBody()
    {
        target = playerTransform;
        TargetAIComponent = null;
        targetEyeHeight = (PlayerCapsule?.height ?? 0f) * 0.25f;
    }

    /// <summary>The target is the player's body or his lean point.</summary>
    protected bool TargetIsPlayer => target != null && (target == playerTransform || target == LeanPoint);

    /// <summary>The target is an NPC whose controller is still running.</summary>
    protected bool TargetNpcRunning => TargetAIComponent != null && IsRunning(TargetAIComponent);

    /// <summary>The target is still worth aiming at: the player, or an NPC whose controller runs.</summary>
    public bool HasLiveTarget => target != null && !target.SceneObject.IsDestroyed && (TargetIsPlayer || TargetNpcRunning);

    static bool IsRunning(TSelf npc) => !npc.IsDestroyed && npc.IsActiveAndEnabled;

    // ---- the registry's view -------------------------------------------------------------------------------------------

    Transform IRegistryNpc.NpcTransform => myTransform ?? Transform;
    int IRegistryNpc.FactionNum => factionNum;
    float IRegistryNpc.EyeHeight => eyeHeight;
    bool IRegistryNpc.HuntsPlayer => huntPlayer;
    bool IRegistryNpc.HeardPlayer => heardPlayer;
    float IRegistryNpc.SneakRangeMod => sneakRangeMod;

    void IRegistryNpc.TargetPlayer(Transform player, float eyeHeightAbove)
    {
        target = player;
        TargetAIComponent = null;
        targetEyeHeight = eyeHeightAbove;
    }

    void IRegistryNpc.TargetNpc(IRegistryNpc npc, Vector3 lastVisiblePosition)
    {
        TargetAIComponent = npc as TSelf;
        targetEyeHeight = npc.EyeHeight;
        target = npc.NpcTransform;
        lastVisibleTargetPosition = lastVisiblePosition;
    }

    // ---- what the two kinds do differently ---------------------------------------------------------------------------

    /// <summary>Layers the sight and shot rays test.</summary>
    protected abstract int DefaultSearchMask { get; }
    /// <summary>Takes its own weapon and health components.</summary>
    protected abstract void TakeOwnParts();
    protected abstract void JoinRegistry(NpcRegistry registry);
    /// <summary>The registry's closest-target search over this kind's own list.</summary>
    protected abstract void SearchRegistry(NpcRegistry registry);
    /// <summary>Standing, announced when the NPC is enabled.</summary>
    protected abstract void AnnounceStandingOnEnable();
    /// <summary>Standing still (disengaged and idle).</summary>
    protected abstract void AnnounceIdle();
    protected abstract void AnnounceMoving(bool running);
    /// <summary>The wind-up of a shot.</summary>
    protected abstract void AnnounceShotStart();
    protected virtual void AnnounceShotEnd() { }
    /// <summary>Fires the weapon once.</summary>
    protected abstract void FireWeapon();
    /// <summary>Called once the NPC is on the mesh; false ends spawning there (it waits to be started).</summary>
    protected virtual bool ContinueAfterSpawn() => true;
    /// <summary>Hostage-hunting mode of the kit-built NPC: it runs at its target whatever the range and sight.</summary>
    protected virtual bool HostageHunting => false;

    /// <summary>
    /// Starts one of the NPC's loops by name ("SpawnNPC", "StandWatch", "Patrol", "AttackTarget"); the kit-built
    /// NPC first stops a running loop of that name.
    /// </summary>
    public virtual Routine StartLoop(string name) => name switch
    {
        nameof(SpawnNPC) => StartRoutine(SpawnNPC()),
        nameof(StandWatch) => StartRoutine(StandWatch()),
        nameof(Patrol) => StartRoutine(Patrol()),
        nameof(AttackTarget) => StartRoutine(AttackTarget()),
        _ => StartRoutine(name),
    };
}

/// <summary>What a combat NPC is doing, as the development overlay shows it.</summary>
public enum NpcActivity { Spawning, Inert, Waiting, Watching, Patrolling, Following, Attacking, Dead }
