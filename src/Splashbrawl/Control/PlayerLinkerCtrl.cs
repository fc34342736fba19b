using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Control;

/// <summary>
/// Holds the player's bodies, one child per skin, and makes the stored skin's body the player's fighter:
/// shown afresh, bound to the camera, the joystick and the match manager.
/// </summary>
public sealed class PlayerLinkerCtrl : Behaviour
{
    [NoClone] private CameraMoveCtrl? mCamera;
    [NoClone] private JoyStickCtrl? mJoyStickCtrl;
    [NoClone] private GameEventFunction? _setHandler;

    /// <summary>The body currently shown as the player's fighter.</summary>
    public PlayerCtrl? Current { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        mCamera = Scene.FindObjectOfType<CameraMoveCtrl>();
        mJoyStickCtrl = Scene.FindObjectOfType<JoyStickCtrl>();
    }

    /// <inheritdoc />
    protected override void Start()
    {
        SetPlayer();
        var gm = GameManager.Instance;
        if (gm == null) return;
        _setHandler ??= SetPlayer;
        gm.PlayerSetEvent += _setHandler;
    }

    /// <summary>Shows the stored skin's body (afresh) and binds it as the player's fighter.</summary>
    public void SetPlayer()
    {
        int count = Owner.ChildCount;
        if (count == 0) return;
        for (int i = 0; i < count; i++) Owner.GetChild(i).SetActive(false);
        int skin = Host.Prefs.GetInt(Constant.PlayerSkinKey, 0);
        // A hand-edited save may name a skin that does not exist.
        if (skin < 0 || skin >= count) skin = 0;
        var body = Owner.GetChild(skin);
        body.SetActive(true);
        var p = body.GetComponent<PlayerCtrl>() ?? body.AddComponent<PlayerCtrl>();
        // The skin it wears, which the computer fighters keep clear of.
        p.SetCharacterID(skin);
        Current = p;
        mCamera?.SetPlayer(p);
        mJoyStickCtrl?.SetPlayer(p);
        GameManager.Instance?.SetMyPlayer(p);
    }
}
