using System.Numerics;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Screens;

/// <summary>
/// A two-state look for a tab-like button: element 0 of the sprite arrays is the active look, element 1 the
/// inactive one; the active look stands 20 units taller. Every show puts it back into the <see cref="OnAwake"/> state.
/// </summary>
public sealed class Button_Choise : Behaviour
{
    /// <summary>The button's background.</summary>
    public Image? Image_BG;

    /// <summary>The button's icon.</summary>
    public Image? Image_Icon;

    /// <summary>Background looks: active, inactive.</summary>
    public Sprite[] Sprite_BG = Array.Empty<Sprite>();

    /// <summary>Icon looks: active, inactive.</summary>
    public Sprite[] Sprite_Icon = Array.Empty<Sprite>();

    /// <summary>The state applied every time the control is shown.</summary>
    public bool OnAwake;

    [NoClone] private UiRect? mMyTrans;
    [NoClone] private Vector2 mOriginSize;

    /// <summary>True while in the active look.</summary>
    public bool IsActiveLook { get; private set; }

    /// <inheritdoc />
    protected override void Awake()
    {
        mMyTrans = Owner.GetComponent<UiRect>();
        if (mMyTrans != null) mOriginSize = mMyTrans.Size;
    }

    /// <inheritdoc />
    protected override void OnEnable() => Active(OnAwake);

    /// <summary>Puts the control into its active (true) or inactive (false) look.</summary>
    public void Active(bool value)
    {
        int i = value ? 0 : 1;
        IsActiveLook = value;
        if (Image_BG != null && i < Sprite_BG.Length) Image_BG.Sprite = Sprite_BG[i];
        if (Image_Icon != null && i < Sprite_Icon.Length) Image_Icon.Sprite = Sprite_Icon[i];
        if (mMyTrans != null) mMyTrans.Size = value ? mOriginSize + new Vector2(0, 20) : mOriginSize;
    }
}
