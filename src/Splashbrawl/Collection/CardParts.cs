using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Collection;

/// <summary>
/// What the skin and weapon cards share of their card object: finding its parts and showing the plate. Child 1
/// is the plate (its first child holds the icon and the plate text), child 2 the state button with its label;
/// the first texture picture below the card is the card picture and the first child of its parent the decoration.
/// </summary>
internal static class CardParts
{
    public static void Find(SceneObject card, out Image? state, out Image? icon, out Text? text, out Button? button, out Text? label)
    {
        state = null; icon = null; text = null; button = null; label = null;
        if (card.ChildCount > 1)
        {
            var plate = card.GetChild(1);
            state = plate.GetComponent<Image>();
            if (plate.ChildCount > 0)
            {
                var row = plate.GetChild(0);
                text = row.GetComponentInChildren<Text>(true);
                icon = row.GetComponentInChildren<Image>(true);
            }
        }
        if (card.ChildCount > 2)
        {
            button = card.GetChild(2).GetComponent<Button>();
            label = button?.Owner.GetComponentInChildren<Text>(true);
        }
    }

    public static void FindPicture(SceneObject card, out TextureImage? picture, out Image? decoration)
    {
        decoration = null;
        picture = card.GetComponentInChildren<TextureImage>(true);
        var frame = picture?.Owner.Parent;
        if (frame != null && frame.ChildCount > 0) decoration = frame.GetChild(0).GetComponent<Image>();
    }

    /// <summary>
    /// "SELECTED" without a button for the current choice, else "OWNED" and a "SELECT" button whose one run-time
    /// listener is <paramref name="tap"/> (listeners wired in by the layout stay).
    /// </summary>
    public static void ShowPlate(bool current, Image? state, Image? icon, Text? text, Button? button, Text? label,
        Sprite[] stateSprites, Sprite[] buttonSprites, Action tap)
    {
        int look = current ? 0 : 1;
        if (state != null && look < stateSprites.Length) state.Sprite = stateSprites[look];
        icon?.Owner.SetActive(false);
        if (text != null) text.Value = current ? ShopSkinViewCtrl.SelectedText : ShopSkinViewCtrl.OwnedText;
        if (button == null) return;
        button.OnClick.RemoveAllListeners();
        if (current)
        {
            button.Owner.SetActive(false);
            return;
        }
        button.Owner.SetActive(true);
        var image = button.Owner.GetComponent<Image>();
        if (image != null && buttonSprites.Length > 0) image.Sprite = buttonSprites[0];
        if (label != null) label.Value = ShopSkinViewCtrl.SelectText;
        button.OnClick.AddListener(tap);
    }

    /// <summary>An angle kept within one turn, so a decoration turning for hours keeps its precision.</summary>
    public static float Wrap(float degrees) => degrees <= -360f || degrees >= 360f ? degrees % 360f : degrees;

    /// <summary>Everything up to and including the first "_" is dropped; a name without one stays whole.</summary>
    public static string DisplayName(string name)
    {
        int i = name.IndexOf('_');
        return i < 0 ? name : name[(i + 1)..];
    }

    public static void SetLayerDeep(SceneObject o, int layer)
    {
        o.Layer = layer;
        for (int i = 0; i < o.ChildCount; i++) SetLayerDeep(o.GetChild(i), layer);
    }
}
