using System.Collections;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Collection;

/// <summary>
/// One card of the weapon row, the twin of <see cref="ShopSkinViewCtrl"/> on the same card layout: a display copy
/// of the weapon template 100 units above the skin copies, filmed by the camera on the copy's last child (framed by
/// the template) into the still and, from 0.1 s on, the live picture. The card stays running after its still:
/// only <see cref="SetActive"/>(false) or hiding the panel stops its copy and camera.
/// </summary>
public sealed class ShopWeaponViewCtrl : CollectionCardCtrl
{
    /// <summary>Height of the weapon display copies above the skin ones.</summary>
    public const float DisplayHeight = 100f;

    private protected override string ChoiceKey => Constant.PlayerWeaponKey;

    private protected override string OwnedKey(int id) => Constant.WeaponKey(id);

    private protected override int ItemCount(GameManager gm) => gm.GetWeapon().Length;

    /// <summary>
    /// Sets the card up for weapon <paramref name="id"/> shown by the display template <paramref name="obj"/>: the
    /// display copy with its camera pointed at the still, and the plate. <paramref name="resetFunc"/> is what
    /// "SELECT" does.
    /// </summary>
    public override void SetData(SceneObject obj, int id, Sprite[] state, Sprite[] bttState, Action resetFunc)
    {
        mObject = CopyItem(obj, id, state, bttState, resetFunc);
        StartRoutine(SetDelay());
        mObject.Node.Position = new Vector3(-ShopSkinViewCtrl.DisplaySpacing * (id + 1), DisplayHeight, 0f);

        MakePictures();

        if (mObject.ChildCount > 0)
        {
            var camObject = mObject.GetChild(mObject.ChildCount - 1);
            mCamera = camObject.GetComponent<Camera>();
            camObject.SetActive(true);
            if (mCamera != null) mCamera.TargetTexture = mTexture;
        }

        mId = id;
        SetState();
    }

    /// <summary>Shows (true) or hides the display copy, and with it the camera on it; true also turns the decoration.</summary>
    public override void SetActive(bool value)
    {
        mObject?.SetActive(value);
        if (!value) return;
        TurnDecoration();
    }

    /// <summary>After 0.1 s, once the still has been drawn, the camera turns from it to the live picture.</summary>
    private IEnumerator SetDelay()
    {
        yield return new WaitSeconds(ShopSkinViewCtrl.StillDelay);
        while (!StillDrawn) yield return null;
        if (mCamera != null) mCamera.TargetTexture = mTextMain;
        StillTaken = true;
    }
}
