using System.Numerics;
using Splashbrawl.Fighters;
using Splashbrawl.Platform.Animation;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Screens;
using Splashbrawl.Services;

namespace Splashbrawl.Match;

/// <summary>
/// The coordinator of one scene load: match events, the fighter registry, spawn positions, effect and fighter
/// pools, the count of falls and the end of the match, the reward queue and the way back to the title.
/// </summary>
public sealed class GameManager : Behaviour
{
    /// <summary>The shared instance.</summary>
    public static GameManager? Instance;

    /// <summary>Raised by <see cref="GameReady"/>: the start was requested.</summary>
    public event GameEventFunction? StartReadyEvt
    {
        add => _startReadyEvtHandlers.Add(value);
        remove => _startReadyEvtHandlers.Remove(value);
    }

    [NoClone] private readonly GameEventHandlers _startReadyEvtHandlers = new();

    /// <summary>Raised by <see cref="GameStart"/>: play begins.</summary>
    public event GameEventFunction? StartEvt
    {
        add => _startEvtHandlers.Add(value);
        remove => _startEvtHandlers.Remove(value);
    }

    [NoClone] private readonly GameEventHandlers _startEvtHandlers = new();

    /// <summary>Raised by <see cref="GameEnd"/>, at most once per match.</summary>
    public event GameEventFunction? GameEndEvt
    {
        add => _gameEndEvtHandlers.Add(value);
        remove => _gameEndEvtHandlers.Remove(value);
    }

    [NoClone] private readonly GameEventHandlers _gameEndEvtHandlers = new();

    /// <summary>Raised by <see cref="ReviveEvent"/>: the player's fighter is back.</summary>
    public event GameEventFunction? ReviveEvt
    {
        add => _reviveEvtHandlers.Add(value);
        remove => _reviveEvtHandlers.Remove(value);
    }

    [NoClone] private readonly GameEventHandlers _reviveEvtHandlers = new();

    /// <summary>Raised by <see cref="Kill"/> for every fall counted.</summary>
    public event GameEventFunction? KillEvent
    {
        add => _killEventHandlers.Add(value);
        remove => _killEventHandlers.Remove(value);
    }

    [NoClone] private readonly GameEventHandlers _killEventHandlers = new();

    /// <summary>Raised when a skin or weapon was chosen.</summary>
    public event GameEventFunction? PlayerSetEvent
    {
        add => _playerSetEventHandlers.Add(value);
        remove => _playerSetEventHandlers.Remove(value);
    }

    [NoClone] private readonly GameEventHandlers _playerSetEventHandlers = new();

    /// <summary>Fighter templates; position = character id.</summary>
    public SceneObject[] ResourceUnitObj = Array.Empty<SceneObject>();

    /// <summary>Effect templates in <see cref="eResource"/> order.</summary>
    public SceneObject[] ResourceObj = Array.Empty<SceneObject>();

    /// <summary>Weapon display templates; position = weapon id.</summary>
    public SceneObject[] WeaponObj = Array.Empty<SceneObject>();

    [NoClone] internal TitleUiCtrl? mTitleUi;
    [NoClone] internal GameUiCtrl? mGameUi;
    [NoClone] internal GameEndUiCtrl? mGameEndUi;
    [NoClone] internal Dictionary<eResource, ObjectPool> mPool = new();
    [NoClone] internal List<ObjectPool> mUnitPool = new();
    [NoClone] internal readonly Dictionary<int, PlayerCtrl> mPlayer = new();
    [NoClone] internal readonly List<Vector3> mRespawnPoints = new();
    [NoClone] internal PlayerCtrl? mMyPlayer;
    [NoClone] internal int mKill;
    [NoClone] internal bool mEnd;
    [NoClone] internal bool mAds;
    [NoClone] private bool _started;
    // Party rounds: a human's fall does not end the match, computer fighters are counted out, hits grow stronger.
    [NoClone] internal bool _playerFallEnds = true;
    [NoClone] internal int _computerLimit = -1;
    [NoClone] internal float _knockBack = 1f;

    /// <summary>The reward queue: grant actions waiting for <see cref="RewardProvision"/>.</summary>
    [NoClone] public readonly List<Action> RewardList = new();

    /// <inheritdoc />
    protected override void Awake()
    {
        var previous = Instance;
        if (previous != null && previous != this && previous.Exists)
        {
            previous.Owner.Destroy();
            previous.Destroy();
        }
        Instance = this;

        mUnitPool = new List<ObjectPool>(ResourceUnitObj.Length);
        for (int i = 0; i < ResourceUnitObj.Length; i++)
            mUnitPool.Add(ObjectPool.Create(ResourceUnitObj[i], "Pool_" + ResourceUnitObj[i].Name, 1));

        mPool = new Dictionary<eResource, ObjectPool>(ResourceObj.Length);
        for (int i = 0; i < ResourceObj.Length; i++)
            mPool[(eResource)i] = ObjectPool.Create(ResourceObj[i], "Pool_" + ResourceObj[i].Name, 3);

        mTitleUi = Scene.FindObjectOfType<TitleUiCtrl>();
        mGameUi = Scene.FindObjectOfType<GameUiCtrl>();
        mGameEndUi = Scene.FindObjectOfType<GameEndUiCtrl>();

        Time.TargetFrameRate = 60;
    }

    /// <inheritdoc />
    protected override void Start()
    {
        Host.ForceCollect();
        Time.TimeScale = 1f;
    }

    /// <inheritdoc />
    protected override void Update()
    {
        // Escape in a match opens the pause (the menus' back keys do nothing there); the screens take it elsewhere.
        if (Host.Pointer.BackPressed && InMatch && !Host.Pause.IsPaused) Host.Pause.Pause(Platform.Hosting.PauseCause.Player);
    }

    /// <summary>True from the start of a match (<see cref="GameReady"/>) until it ends.</summary>
    public bool InMatch => _started && !mEnd;

    /// <inheritdoc />
    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The start was requested: raises <see cref="StartReadyEvt"/>.</summary>
    public void GameReady()
    {
        _started = true;
        _startReadyEvtHandlers.Raise();
    }

    /// <summary>Play begins: raises <see cref="StartEvt"/>, then the start cue sounds.</summary>
    public void GameStart()
    {
        _startEvtHandlers.Raise();
        WarmUpFighters();
        GetGameUI()?.PrepareInvoke(GameUiCtrl.HitOffName);
        SoundManager.Instance?.Play(SoundType.Start);
    }

    // A behaviour looks up an operation's method on its first delayed call by that name, and an animator its event
    // receivers at the first event after components were added; every match brings new fighters, so that is done
    // before play (the first swing or hit would otherwise pay for it), and play allocates nothing for it.
    /// <summary>Looks up the fighters' event receivers and delayed operations now (a second call finds them ready).</summary>
    public void WarmUpFighters()
    {
        foreach (var f in mPlayer.Values)
        {
            f.Owner.GetComponent<Animator>()?.PrepareEvents();
            f.PrepareInvoke(SetIdleName);
            f.Owner.GetComponentInChildren<SmashCtrl>(true)?.PrepareInvoke(PauseName);
        }
    }

    private const string SetIdleName = "SetIdle", PauseName = "pause";

    /// <summary>Ends the match once: raises <see cref="GameEndEvt"/> unless it has already ended.</summary>
    public void GameEnd()
    {
        if (mEnd) return;
        mEnd = true;
        _gameEndEvtHandlers.Raise();
    }

    /// <summary>Raises <see cref="ReviveEvt"/>; the match can end again afterwards.</summary>
    public void ReviveEvent()
    {
        _reviveEvtHandlers.Raise();
        mEnd = false;
    }

    /// <summary>Raises <see cref="PlayerSetEvent"/>.</summary>
    public void PlayerSet() => _playerSetEventHandlers.Raise();

    /// <summary>Counts a fall; true when it left at most one fighter and so ended the match.</summary>
    public bool Kill()
    {
        mKill++;
        _killEventHandlers.Raise();
        if (mPlayer.Count > 1) return false;
        GameEnd();
        return true;
    }

    /// <summary>Falls counted in this scene load.</summary>
    public int GetKillCount() => mKill;

    /// <summary>Registers a live fighter under its object's identity (a second registration is ignored).</summary>
    public void AddPlayer(PlayerCtrl player) => mPlayer.TryAdd(player.Owner.Id, player);

    /// <summary>Unregisters the fighter with that identity, if any.</summary>
    public void RemovePlayer(int id) => mPlayer.Remove(id);

    /// <summary>The registered fighter with that identity, or null.</summary>
    public PlayerCtrl? GetPlayer(int id) => mPlayer.TryGetValue(id, out var p) ? p : null;

    /// <summary>A new list of every registered fighter (later registry changes do not touch it).</summary>
    public List<PlayerCtrl> GetPlayerList() => new(mPlayer.Values);

    /// <summary>Number of registered fighters.</summary>
    public int GetPlayerCount() => mPlayer.Count;

    /// <summary>Every registered fighter, in registration order: a live read-only view that allocates nothing to walk.</summary>
    public Dictionary<int, PlayerCtrl>.ValueCollection Players => mPlayer.Values;

    /// <summary>Sets the touch-controlled fighter.</summary>
    public void SetMyPlayer(PlayerCtrl? player) => mMyPlayer = player;

    /// <summary>The touch-controlled fighter.</summary>
    public PlayerCtrl? GetMyPlayer() => mMyPlayer;

    /// <summary>Appends a spawn position.</summary>
    public void AddRespawn(Vector3 position) => mRespawnPoints.Add(position);

    /// <summary>The spawn positions themselves, in the order they registered.</summary>
    public List<Vector3> GetRespawn() => mRespawnPoints;

    /// <summary>The effect pool of a kind, or null when the scene has no template for it.</summary>
    public ObjectPool? GetPool(eResource kind) => mPool.TryGetValue(kind, out var p) ? p : null;

    /// <summary>The fighter pools; index = character id.</summary>
    public List<ObjectPool> GetUnitPool() => mUnitPool;

    /// <summary>The weapon display templates.</summary>
    public SceneObject[] GetWeapon() => WeaponObj;

    /// <summary>The title screen controller found at creation.</summary>
    public TitleUiCtrl? GetTitleUI() => mTitleUi;

    /// <summary>The match display controller found at creation.</summary>
    public GameUiCtrl? GetGameUI() => mGameUi;

    /// <summary>The result screen controller found at creation.</summary>
    public GameEndUiCtrl? GetGameEndUI() => mGameEndUi;

    /// <summary>True once the match's one bonus was granted.</summary>
    public bool GetAds() => mAds;

    /// <summary>Marks the match's one bonus as granted (or not).</summary>
    public void SetAds(bool value) => mAds = value;

    /// <summary>Queues a grant action.</summary>
    public void AddReward(Action reward)
    {
        if (reward != null) RewardList.Add(reward);
    }

    /// <summary>Runs every queued action, including ones queued while running, then empties the queue.</summary>
    public void RewardProvision()
    {
        try
        {
            for (int i = 0; i < RewardList.Count; i++) RewardList[i]();
        }
        finally
        {
            // A grant that failed must not be granted again by the next bonus.
            RewardList.Clear();
        }
    }

    /// <summary>True (the default) when the fall of a fighter of <see cref="PlayerCtrl.IsMine"/> loses and ends the match.</summary>
    public bool PlayerFallEndsMatch() => _playerFallEnds;

    /// <summary>Whether a fall of a player's fighter loses and ends the match (false: the fighter is only out).</summary>
    public void SetPlayerFallEndsMatch(bool value) => _playerFallEnds = value;

    /// <summary>How many more computer fighters the spawn points may bring out (negative: no limit, the default).</summary>
    public void SetComputerLimit(int count) => _computerLimit = count;

    /// <summary>Takes one computer fighter from the limit; false when none is left to spawn.</summary>
    public bool TakeComputerSlot()
    {
        if (_computerLimit < 0) return true;
        if (_computerLimit == 0) return false;
        _computerLimit--;
        return true;
    }

    /// <summary>Factor on every hit's knock-back (1 unless a party round's sudden death raised it).</summary>
    public float GetKnockBack() => _knockBack;

    /// <summary>Sets the factor on every hit's knock-back.</summary>
    public void SetKnockBack(float value) => _knockBack = value;

    /// <summary>Back to the title: the scene is built anew.</summary>
    public void GotoMain() => Host.RequestReload();
}
