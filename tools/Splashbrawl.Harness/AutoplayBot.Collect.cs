using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Match;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;

namespace Splashbrawl.Harness;

/// <summary>
/// The bot in the collections: before a match it opens the skin and weapon panels (in a random order), drags the
/// row until a randomly picked card is near the middle, taps the card or its SELECT button, checks the drag chose
/// nothing and the tap stored the pick, and closes the panels with the tab or the close button.
/// </summary>
public sealed partial class AutoplayBot
{
    /// <summary>When true, every match begins with a visit to both collections.</summary>
    public bool Collect { get; set; }

    /// <summary>The skin the last visit chose (−1 before any).</summary>
    public int ChosenSkin { get; private set; } = -1;

    /// <summary>The weapon the last visit chose (−1 before any).</summary>
    public int ChosenWeapon { get; private set; } = -1;

    // Null when all went as a player expects; else what went wrong.
    private string? VisitCollections(Action? perFrame)
    {
        var c = CollectionContent.Last;
        var screens = ScreenContent.Last;
        if (c == null || screens == null) return "no collections on the title";
        for (int i = 0; i < 60 && !c.Tabs.IsReady; i++) Step(perFrame);
        if (!c.Tabs.IsReady) return "the collections never announced their choice";
        bool skinsFirst = _rng.Range(0, 2) == 0;
        for (int pass = 0; pass < 2; pass++)
        {
            bool skins = skinsFirst == (pass == 0);
            TapCentre(skins ? screens.SkinTab : screens.WeaponTab);
            Wait(perFrame, 6);
            if (skins ? !c.Tabs.SkinsOpen : !c.Tabs.WeaponsOpen) return "a tab did not open its panel";
            string key = skins ? Constant.PlayerSkinKey : Constant.PlayerWeaponKey;
            int count = skins ? c.Skins.Cards.Count : c.Weapons.Cards.Count;
            int pick = _rng.Range(0, count);
            Component card = skins ? c.Skins.Cards[pick] : c.Weapons.Cards[pick];
            var scroll = skins ? c.SkinScroll : c.WeaponScroll;
            int before = _host.Prefs.GetInt(key, 0);

            // Bring the card towards the middle of the row by dragging it there.
            var view = scroll.Owner.GetComponent<UiRect>()!;
            var rect = card.Owner.GetComponent<UiRect>()!;
            float dx = view.DrawnCenter.X - rect.DrawnCenter.X;
            if (MathF.Abs(dx) > 60f) DragRow(perFrame, view, dx);
            if (_host.Prefs.GetInt(key, 0) != before) return "dragging the row chose a card";

            // The card itself, or its SELECT button when it has one shown.
            var select = skins ? c.Skins.Cards[pick].StateBtt : c.Weapons.Cards[pick].StateBtt;
            bool useSelect = select != null && select.Owner.ActiveInHierarchy && _rng.Range(0, 2) == 0;
            TapCentre(useSelect ? select! : card);
            Wait(perFrame, 4);
            int stored = _host.Prefs.GetInt(key, -1);
            if (stored != pick) return $"tapping {(skins ? "skin" : "weapon")} {pick} stored {stored}";
            if (skins) ChosenSkin = pick; else ChosenWeapon = pick;
        }
        var mine = GameManager.Instance?.GetMyPlayer();
        if (mine == null || mine.Owner.SiblingIndex != ChosenSkin) return "the title's fighter is not the chosen skin";

        // Close: the open tab again, or the red cross.
        bool weaponsOpen = c.Tabs.WeaponsOpen;
        if (_rng.Range(0, 2) == 0) TapCentre(weaponsOpen ? screens.WeaponTab : screens.SkinTab);
        else
        {
            var panel = weaponsOpen ? c.Weapons.Owner : c.Skins.Owner;
            var close = panel.FindDescendant("Close")?.GetComponent<Button>();
            if (close == null) return "no close button";
            TapCentre(close);
        }
        Wait(perFrame, 4);
        if (c.Tabs.SkinsOpen || c.Tabs.WeaponsOpen) return "the panel did not close";
        return null;
    }

    // A press on the row, a drag of dx canvas units at a finger's pace, a moment held still (so it does not glide), and up.
    private void DragRow(Action? perFrame, UiRect view, float dx)
    {
        var ui = _host.Scene.GetSystem<UiSystem>();
        var from = ui.CanvasToScreen(view.DrawnCenter + new Vector2(_rng.Range(-150f, 150f), _rng.Range(-60f, 60f)));
        var to = from + new Vector2(dx * ui.ScaleFactor, 0f);
        int steps = Math.Max(6, (int)(MathF.Abs(dx) / 30f));
        Down(from);
        Step(perFrame);
        for (int i = 1; i <= steps; i++)
        {
            Move(Vector2.Lerp(from, to, i / (float)steps));
            Step(perFrame);
        }
        Wait(perFrame, 8);
        Up();
        Step(perFrame);
    }

    // A tap where the control is drawn (its middle, whatever its pivot).
    private void TapCentre(Component b)
    {
        Release();
        var ui = _host.Scene.GetSystem<UiSystem>();
        Down(ui.CanvasToScreen(b.Owner.GetComponent<UiRect>()!.DrawnCenter));
        Step(null);
        Up();
        Step(null);
    }

    private void Wait(Action? perFrame, int frames)
    {
        for (int i = 0; i < frames; i++) Step(perFrame);
    }
}
