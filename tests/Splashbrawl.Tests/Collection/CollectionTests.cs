/*
 * Plays the skin and weapon panels of the title screen inside a running game: taps, clicks, keys,
 * wheel turns and frame steps go in, and stored preferences, plate texts, textures, camera targets
 * and the player's body are read back. Nearly every test builds a Title, which starts a harness
 * and, unless told otherwise, lets the start-up settle. The panels and screens are reached through
 * static Last properties, so the harness has to exist before they are read. The slow-frame test
 * builds its own harness instead, because it sets the time of the very first frame.
 */
using System.Numerics;
using Splashbrawl.Collection;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Services;

namespace Splashbrawl.Tests.Collection;

/// <summary>The skin and weapon collections on the real title screen.</summary>
public class CollectionTests
{
    /// <summary>
    /// Owns one harness for one test. The properties look their target up at each read, so Me,
    /// MyBody and MyWeapon follow the player who is current after a choice; a value kept in a local
    /// would not.
    /// </summary>
    private sealed class Title : IDisposable
    {
        public Title(Action<Prefs>? prefs = null, bool settle = true)
        {
            // The prefs callback goes into the harness constructor, so a test can store a choice
            // before the panels read it. With settle false the game stands one frame in, before
            // the panels have announced their choice and closed.
            H = new GameHarness(prefs, frames: 1);
            if (settle) H.SettleStartUp();
        }

        public GameHarness H { get; }
        public CollectionContent.Result C => CollectionContent.Last!;
        public SkinViewCtrl Skins => C.Skins;
        public WeaponViewCtrl Weapons => C.Weapons;
        public Prefs Prefs => H.Prefs;
        public PlayerCtrl Me => H.Parts.Fighters.Linker.GetComponent<Splashbrawl.Control.PlayerLinkerCtrl>()!.Current!;
        /// <summary>
        /// The body's place among its siblings serves as the skin index, so the bodies have to
        /// stand in the same order as the cards.
        /// </summary>
        public int MyBody => Me.Owner.SiblingIndex;
        public int MyWeapon => Me.Owner.GetComponentInChildren<SmashCtrl>(true)!.WeaponId;

        /// <summary>
        /// Sends a pointer tap to the host at the drawn centre of the component, turned from canvas
        /// into screen coordinates, whereas Button.Click() calls the button directly. The
        /// component's owner needs a UiRect, and its centre has to be on screen.
        /// </summary>
        public void Tap(Component c)
        {
            var at = H.Scene.GetSystem<UiSystem>().CanvasToScreen(c.Owner.GetComponent<UiRect>()!.DrawnCenter);
            H.Host.Tap(at.X, at.Y);
        }

        /// <summary>
        /// The tab is a toggle: calling this while the panel is already open would close it and
        /// fail the assertion. The same holds for OpenWeapons.
        /// </summary>
        public void OpenSkins() { Tap(ScreenContent.Last!.SkinTab); Assert.True(C.Tabs.SkinsOpen); }
        public void OpenWeapons() { Tap(ScreenContent.Last!.WeaponTab); Assert.True(C.Tabs.WeaponsOpen); }

        public void Dispose() => H.Dispose();
    }

    /// <summary>
    /// The plate is the text that tells selected from owned. Weapon cards are compared with the
    /// skin card's constants too, so both kinds have to show the same words.
    /// </summary>
    private static string Plate(ShopSkinViewCtrl c) => c.State_MoneyText!.Value;
    private static string Plate(ShopWeaponViewCtrl c) => c.State_MoneyText!.Value;
    private static bool HasButton(ShopSkinViewCtrl c) => c.StateBtt!.Owner.ActiveSelf;

    /// <summary>
    /// Starts unsettled, because the plates and owned flags have to be there at once while the
    /// chosen indices are written only with the announcement.
    /// </summary>
    [Fact]
    public void An_empty_store_shows_the_first_items_chosen_stores_every_owned_flag_and_each_panel_announces_once()
    {
        using var t = new Title(settle: false);
        Assert.Equal(FighterContent.SkinCount, t.Skins.Cards.Count);
        Assert.Equal(WeaponContent.Table.Count, t.Weapons.Cards.Count);
        Assert.Equal(ShopSkinViewCtrl.SelectedText, Plate(t.Skins.Cards[0]));
        Assert.False(HasButton(t.Skins.Cards[0]));
        Assert.Equal(ShopSkinViewCtrl.SelectedText, Plate(t.Weapons.Cards[0]));
        for (int i = 1; i < FighterContent.SkinCount; i++)
        {
            Assert.Equal(ShopSkinViewCtrl.OwnedText, Plate(t.Skins.Cards[i]));
            Assert.True(HasButton(t.Skins.Cards[i]));
            Assert.Equal(ShopSkinViewCtrl.SelectText, t.Skins.Cards[i].StateBtt_Text!.Value);
            Assert.False(t.Skins.Cards[i].State_MoneyIcon!.Owner.ActiveSelf);
        }
        for (int i = 1; i < WeaponContent.Table.Count; i++) Assert.Equal(ShopSkinViewCtrl.OwnedText, Plate(t.Weapons.Cards[i]));
        // Weapon flags are numbered from 1000: weapon 0 is stored as "Weapon1000" and weapon 5 as
        // "Weapon1005". A plain "Weapon0" must therefore not appear.
        for (int i = 0; i < FighterContent.SkinCount; i++) Assert.Equal(1, t.Prefs.GetInt("Skin" + i, 0));
        for (int i = 0; i < WeaponContent.Table.Count; i++) Assert.Equal(1, t.Prefs.GetInt("Weapon" + (1000 + i), 0));
        Assert.False(t.Prefs.HasKey("Weapon0"));
        Assert.False(t.Prefs.HasKey(Constant.PlayerSkinKey));

        int announced = 0;
        t.H.Manager.PlayerSetEvent += () => announced++;
        // The two waits enclose the announcement: nothing after 0.09 s, both panels after 0.14 s.
        // The 30 further steps show that neither panel announces a second time.
        t.H.StepSeconds(0.09f);
        Assert.Equal(0, announced);
        Assert.Null(t.Skins.CurrentView);
        t.H.StepSeconds(0.05f);
        Assert.Equal(2, announced);
        // The default of -1 tells a stored 0 from a missing key, which would otherwise look the
        // same.
        Assert.Equal(0, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
        Assert.Equal(0, t.Prefs.GetInt(Constant.PlayerWeaponKey, -1));
        Assert.Same(t.Skins.Cards[0], t.Skins.CurrentView);
        t.H.Step(30);
        Assert.Equal(2, announced);
        // Then both close, and the title is as it was.
        Assert.True(t.C.Tabs.IsReady);
        Assert.False(t.Skins.Owner.ActiveSelf);
        Assert.False(t.Weapons.Owner.ActiveSelf);
        Assert.True(ScreenContent.Last!.Logo.ActiveSelf);
    }

    /// <summary>
    /// The flag picks the way of choosing: true taps the card's SELECT button, false clicks the
    /// card itself. Both ways have to end in the same state.
    /// </summary>
    [Theory]
    [InlineData(3, 5, false)]
    [InlineData(1, 1, true)]
    [InlineData(7, 0, false)]
    public void Choosing_skin_k_and_weapon_j_stores_them_turns_the_plates_and_shows_body_k_holding_weapon_j(int k, int j, bool select)
    {
        using var t = new Title();
        t.OpenSkins();
        var skin = t.Skins.Cards[k];
        if (select) t.Tap(skin.StateBtt!);
        else skin.Owner.GetComponent<Button>()!.Click();
        Assert.Equal(k, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
        for (int i = 0; i < FighterContent.SkinCount; i++) Assert.Equal(i == k ? ShopSkinViewCtrl.SelectedText : ShopSkinViewCtrl.OwnedText, Plate(t.Skins.Cards[i]));
        Assert.Equal(k, t.MyBody);
        // The manager has to hand out the new body as well, or other code would go on working with
        // the one just replaced.
        Assert.Same(t.Me, t.H.Manager.GetMyPlayer());
        Assert.Equal(skin.GetName(), t.Skins.ViewName!.Value);
        Assert.Same(skin.GetMainTexture(), t.Skins.ViewMainImage!.Texture);

        t.OpenWeapons();
        Assert.False(t.Skins.Owner.ActiveSelf);
        var weapon = t.Weapons.Cards[j];
        // Weapon 0 is already the chosen one in an empty store, so for j = 0 the card is clicked
        // and its SELECT button is not relied on.
        if (select && j != 0) t.Tap(weapon.StateBtt!);
        else weapon.Owner.GetComponent<Button>()!.Click();
        Assert.Equal(j, t.Prefs.GetInt(Constant.PlayerWeaponKey, -1));
        for (int i = 0; i < WeaponContent.Table.Count; i++) Assert.Equal(i == j ? ShopSkinViewCtrl.SelectedText : ShopSkinViewCtrl.OwnedText, Plate(t.Weapons.Cards[i]));
        // Choosing a weapon must leave the body from the first half of the test in place and
        // change only what it holds.
        Assert.Equal(k, t.MyBody);
        Assert.Equal(j, t.MyWeapon);
        // The weapon panel enlarges its main picture by its own factor; the skin picture has to
        // stay at scale one, so the factor must not leak from one panel into the other.
        Assert.Equal(WeaponViewCtrl.MainViewScale, t.Weapons.ViewMainImage!.Node.LocalScale);
        Assert.Equal(Vector3.One, t.Skins.ViewMainImage.Node.LocalScale);

        // The choice carries into the match.
        t.Tap(ScreenContent.Last!.WeaponTab);
        Assert.False(t.C.Tabs.WeaponsOpen);
        t.Tap(ScreenContent.Last!.StartButton);
        t.H.Step(5);
        Assert.Equal(k, t.MyBody);
        Assert.True(t.Me.Owner.GetComponentInChildren<SmashCtrl>(true)!.GetWeapon()!.ActiveSelf);
        Assert.Equal(j, t.MyWeapon);
    }

    /// <summary>
    /// Fixes the order inside one click: the choice is stored and announced first, and the button's
    /// sound follows. The listener samples the sound count and the plate at the moment of the
    /// event, which the state after the click could not show.
    /// </summary>
    [Fact]
    public void Select_announces_the_choice_before_its_button_cue_sounds()
    {
        using var t = new Title();
        t.OpenSkins();
        var card = t.Skins.Cards[2];
        // Starting from -1 and null makes the test fail if the event never fires, since a real
        // count is not negative.
        long cuesAtAnnouncement = -1;
        string? plateAtAnnouncement = null;
        t.H.Manager.PlayerSetEvent += () => { cuesAtAnnouncement = t.H.Audio.OneShotCount; plateAtAnnouncement = Plate(card); };
        long before = t.H.Audio.OneShotCount;
        card.StateBtt!.Click();
        Assert.Equal(before, cuesAtAnnouncement);
        Assert.Equal(ShopSkinViewCtrl.SelectedText, plateAtAnnouncement);
        Assert.Equal(before + 1, t.H.Audio.OneShotCount);
        Assert.Same(SoundManager.Instance!.Btt, t.H.Audio.OneShots[^1].Clip);
        Assert.False(card.StateBtt.Owner.ActiveSelf);
    }

    /// <summary>
    /// Card 0 is already chosen after the start-up, yet the tap is not swallowed as a repeat:
    /// listeners get exactly one more event and the display copy stays on.
    /// </summary>
    [Fact]
    public void Tapping_the_current_card_again_stores_and_announces_again()
    {
        using var t = new Title();
        t.OpenSkins();
        int announced = 0;
        t.H.Manager.PlayerSetEvent += () => announced++;
        t.Tap(t.Skins.Cards[0]);
        Assert.Equal(1, announced);
        Assert.Equal(0, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
        Assert.True(t.Skins.Cards[0].DisplayCopy!.ActiveSelf);
    }

    [Theory]
    [InlineData(0)]
    [InlineData(3)]
    [InlineData(7)]
    public void The_row_stands_where_the_stored_choice_puts_it_and_the_chosen_card_in_the_middle(int k)
    {
        using var t = new Title(p => p.SetInt(Constant.PlayerSkinKey, k));
        t.OpenSkins();
        t.H.Step();
        // The expected X is that of card 0 in the middle, less one card and gap for each index.
        // With a gap of 24, k = 0 gives 250 - 24 - 12 = 214 and k = 3 gives 214 - 3 × 274 = -608.
        const float w = 250, L = CollectionContent.CardGap;
        var row = t.Skins.Content!.GetComponent<UiRect>()!;
        Assert.Equal(w - L - L / 2 - k * (w + L), row.AnchoredPosition.X, 3);
        var card = t.Skins.Cards[k].Owner.GetComponent<UiRect>()!;
        var view = t.C.SkinScroll.Owner.GetComponent<UiRect>()!;
        // Checks the same thing by what is drawn, so a wrong anchor or pivot shows up even when
        // the formula above still holds.
        Assert.Equal(view.DrawnCenter.X, card.DrawnCenter.X, 1);
    }

    [Fact]
    public void A_choice_in_one_panel_leaves_the_hidden_panel_alone_until_it_is_shown_again()
    {
        using var t = new Title();
        t.OpenSkins();
        // Another weapon stored behind the panels' back (as a second copy of the game would).
        t.Prefs.SetInt(Constant.PlayerWeaponKey, 6);
        // This click raises the shared event while the weapon panel is hidden. That panel must not
        // refresh on it: its plates still show weapon 0 although the store already says 6.
        t.Skins.Cards[4].Owner.GetComponent<Button>()!.Click();
        Assert.Equal(ShopSkinViewCtrl.SelectedText, Plate(t.Weapons.Cards[0]));
        Assert.Equal(ShopSkinViewCtrl.OwnedText, Plate(t.Weapons.Cards[6]));
        foreach (var c in t.Weapons.Cards) Assert.False(c.DisplayCopy!.ActiveSelf);

        // Opening the panel is what makes it read the store again, so plates, current card, name
        // and row position all move to weapon 6 together.
        t.OpenWeapons();
        Assert.Equal(ShopSkinViewCtrl.SelectedText, Plate(t.Weapons.Cards[6]));
        Assert.Equal(ShopSkinViewCtrl.OwnedText, Plate(t.Weapons.Cards[0]));
        Assert.Same(t.Weapons.Cards[6], t.Weapons.CurrentView);
        Assert.Equal(t.Weapons.Cards[6].GetName(), t.Weapons.ViewName!.Value);
        // Written out in numbers: 214 for card 0 in the middle, less 6 × 274, gives -1430.
        Assert.Equal(250 - 36 - 6 * 274, t.Weapons.Content!.GetComponent<UiRect>()!.AnchoredPosition.X, 3);
        foreach (var c in t.Skins.Cards) Assert.False(c.DisplayCopy!.ActiveSelf);
    }

    // The first index past both collections, and two that can never name an item.
    public static TheoryData<int> NoItem => new() { Math.Max(FighterContent.SkinCount, WeaponContent.Table.Count), -1, int.MaxValue };

    /// <summary>
    /// The fallback to item 0 is for display only. Writing it back at start-up would lose the
    /// stored value, so only a choice by the player may replace it, and then only for the kind
    /// chosen.
    /// </summary>
    [Theory]
    [MemberData(nameof(NoItem))]
    public void A_stored_choice_naming_no_item_shows_the_first_and_stays_stored_until_the_player_chooses(int stored)
    {
        using var t = new Title(p => { p.SetInt(Constant.PlayerSkinKey, stored); p.SetInt(Constant.PlayerWeaponKey, stored); });
        Assert.Equal(ShopSkinViewCtrl.SelectedText, Plate(t.Skins.Cards[0]));
        Assert.Equal(ShopSkinViewCtrl.SelectedText, Plate(t.Weapons.Cards[0]));
        Assert.Same(t.Skins.Cards[0], t.Skins.CurrentView);
        Assert.Equal(0, t.MyBody);
        Assert.Equal(0, t.MyWeapon);
        // The default is 0 here because -1 is itself one of the stored cases. None of the cases is
        // 0, so a deleted or overwritten key would fail.
        Assert.Equal(stored, t.Prefs.GetInt(Constant.PlayerSkinKey, 0));
        Assert.Equal(stored, t.Prefs.GetInt(Constant.PlayerWeaponKey, 0));
        t.OpenSkins();
        t.Skins.Cards[2].Owner.GetComponent<Button>()!.Click();
        Assert.Equal(2, t.Prefs.GetInt(Constant.PlayerSkinKey, 0));
        Assert.Equal(2, t.MyBody);
    }

    /// <summary>
    /// Each card has two textures: a still filmed once at the start and a live picture. The counts
    /// follow both through start-up, closed panels, the open skin panel, the open weapon panel and
    /// closing again.
    /// </summary>
    [Fact]
    public void After_the_still_no_camera_draws_a_card_picture_and_only_the_current_skin_camera_runs()
    {
        using var t = new Title(settle: false);
        var rs = t.H.Scene.GetSystem<RenderSystem>();
        // During the first 0.1 s every card films its still.
        Assert.Equal(FighterContent.SkinCount + WeaponContent.Table.Count, CountTargets(rs, t, still: true));
        t.H.SettleStartUp();
        Assert.Equal(0, CountTargets(rs, t, still: true));
        Assert.Equal(0, CountTargets(rs, t, still: false));

        t.OpenSkins();
        Assert.Equal(0, CountTargets(rs, t, still: true));
        Assert.Equal(1, CountTargets(rs, t, still: false));
        // The count of one just above is what lets the helper return the first target it meets.
        Assert.Same(t.Skins.CurrentView!.GetMainTexture(), OnlyLiveTarget(rs));
        // The weapon cards keep their cameras on while their panel is open.
        t.OpenWeapons();
        Assert.Equal(0, CountTargets(rs, t, still: true));
        Assert.Equal(WeaponContent.Table.Count, CountTargets(rs, t, still: false));
        t.Tap(ScreenContent.Last!.WeaponTab);
        Assert.Equal(0, CountTargets(rs, t, still: false));
    }

    [Fact]
    public void Display_copies_stand_far_from_the_stage_on_the_interface_layer_which_the_scene_cameras_never_draw()
    {
        using var t = new Title();
        for (int i = 0; i < FighterContent.SkinCount; i++)
        {
            var skin = t.Skins.Cards[i].DisplayCopy!;
            // Skins and weapons share the X steps and differ in height: index 2 stands at (-300,
            // 0, 0) as a skin and at (-300, 100, 0) as a weapon, so no two copies stand in one
            // place.
            Assert.Equal(new Vector3(-100 * (i + 1), 0, 0), skin.Node.Position);
            Assert.All(skin.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Layers.UI, r.Owner.Layer));
            // A display copy is for show only: without a rigid body physics does not move it, and
            // without a SmashCtrl it holds no weapon.
            Assert.Null(skin.GetComponent<Platform.Physics.RigidBody>());
            Assert.Null(skin.GetComponentInChildren<SmashCtrl>(true));
        }
        for (int i = 0; i < WeaponContent.Table.Count; i++)
        {
            var weapon = t.Weapons.Cards[i].DisplayCopy!;
            Assert.Equal(new Vector3(-100 * (i + 1), 100, 0), weapon.Node.Position);
            Assert.All(weapon.GetComponentsInChildren<MeshRenderer>(true), r => Assert.Equal(Layers.UI, r.Owner.Layer));
        }
        Assert.False(CameraContent.Last!.Title.DrawsLayer(Layers.UI));
        Assert.False(CameraContent.Last!.Game.DrawsLayer(Layers.UI));
        // Pins two items to their indices. The store keeps only the index, so moving an item in
        // its table would turn a player's saved choice into another one.
        Assert.Equal("Tomato", t.Skins.Cards[0].GetName());
        Assert.Equal("Frying Pan", t.Weapons.Cards[5].GetName());
    }

    [Fact]
    public void The_open_tab_or_the_close_button_closes_its_panel_and_the_title_is_as_before()
    {
        using var t = new Title();
        var screens = ScreenContent.Last!;
        t.OpenSkins();
        Assert.True(screens.SkinTab.IsActiveLook);
        Assert.False(screens.Logo.ActiveSelf);
        t.OpenWeapons();
        Assert.False(t.C.Tabs.SkinsOpen);
        Assert.False(screens.SkinTab.IsActiveLook);
        Assert.True(screens.WeaponTab.IsActiveLook);
        t.Tap(screens.WeaponTab);
        Assert.False(t.C.Tabs.WeaponsOpen);
        Assert.True(screens.Logo.ActiveSelf);
        Assert.False(screens.WeaponTab.IsActiveLook);
        t.OpenSkins();
        var close = t.Skins.Owner.FindDescendant("Close")!.GetComponent<Button>()!;
        t.Tap(close);
        Assert.False(t.C.Tabs.SkinsOpen);
        Assert.False(screens.SkinTab.IsActiveLook);
        Assert.True(screens.Logo.ActiveSelf);
        // A grow bonus taken before stays taken; the start button is back and answers.
        t.Tap(screens.GrowButton);
        Assert.False(screens.GrowButton.Owner.ActiveSelf);
        t.OpenSkins();
        // An open panel hides START, and closing it has to bring START back without reviving the
        // grow button that was used up. Switching every title button on again would break this.
        Assert.False(screens.StartButton.Owner.ActiveSelf);
        t.Tap(screens.SkinTab);
        Assert.False(screens.GrowButton.Owner.ActiveSelf);
        Assert.True(screens.StartButton.Owner.ActiveSelf);
        t.Tap(screens.StartButton);
        Assert.False(screens.Title.Owner.ActiveInHierarchy);
    }

    [Fact]
    public void The_decoration_of_the_current_card_turns_at_20_degrees_a_second_and_the_panels_at_10()
    {
        using var t = new Title();
        t.OpenSkins();
        var deco = t.Skins.CurrentView!.Decoration!.Rect;
        var panel = t.Skins.DecoImage!.Rect;
        float a0 = deco.LocalAngle, p0 = panel.LocalAngle;
        // Sixty steps make one second, so the expected change equals the speed in degrees. Delta
        // keeps the result right when the angle passes a full turn.
        t.H.Step(60);
        Assert.Equal(-20f, Delta(deco.LocalAngle, a0), 1);
        Assert.Equal(-10f, Delta(panel.LocalAngle, p0), 1);
        // Choosing the current card again does not make it turn faster.
        t.Skins.CurrentView.Owner.GetComponent<Button>()!.Click();
        a0 = deco.LocalAngle;
        t.H.Step(60);
        // Compared to whole degrees only. A second rotation started by the click would give about
        // -40 and still be caught.
        Assert.Equal(-20f, Delta(deco.LocalAngle, a0), 0);
    }

    [Fact]
    public void Dragging_or_wheeling_the_row_moves_it_and_chooses_nothing_and_a_tap_still_chooses()
    {
        using var t = new Title();
        t.OpenSkins();
        t.H.Step();
        int announced = 0;
        t.H.Manager.PlayerSetEvent += () => announced++;
        var row = t.Skins.Content!.GetComponent<UiRect>()!;
        var ui = t.H.Scene.GetSystem<UiSystem>();
        float x0 = row.AnchoredPosition.X;

        // A drag that starts on card 1 (its SELECT button too) and ends on it again.
        var from = ui.CanvasToScreen(t.Skins.Cards[1].Owner.GetComponent<UiRect>()!.DrawnCenter);
        t.H.Host.PointerDown(from.X, from.Y);
        t.H.Step();
        // Moves 20 × 15 = 300 pixels to the left, then the next loop comes back to 150. The
        // pointer thus ends well away from where it went down, and the release must not count as a
        // tap.
        for (int i = 1; i <= 20; i++) { t.H.Host.PointerMove(from.X - 15 * i, from.Y); t.H.Step(); }
        for (int i = 19; i >= 10; i--) { t.H.Host.PointerMove(from.X - 15 * i, from.Y); t.H.Step(); }
        // Held still before letting go, so the row does not glide back.
        t.H.Step(10);
        t.H.Host.PointerUp();
        t.H.Step(40);
        Assert.Equal(0, announced);
        Assert.Equal(0, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
        Assert.True(row.AnchoredPosition.X < x0 - 100, $"the row stayed at {row.AnchoredPosition.X}");

        float x1 = row.AnchoredPosition.X;
        var view = ui.CanvasToScreen(t.C.SkinScroll.Owner.GetComponent<UiRect>()!.DrawnCenter);
        t.H.Host.TurnWheel(view.X, view.Y, -2);
        t.H.Step();
        // One wheel notch moves the row by WheelStep, negative notches to the left. After -2 and
        // then +1 the row is one step left of x1.
        Assert.Equal(x1 - 2 * t.C.SkinScroll.WheelStep, row.AnchoredPosition.X, 2);
        t.H.Host.TurnWheel(view.X, view.Y, 1);
        t.H.Step();
        Assert.Equal(x1 - t.C.SkinScroll.WheelStep, row.AnchoredPosition.X, 2);
        Assert.Equal(0, announced);

        // The row never leaves more than its overscroll empty inside the viewport.
        t.H.Host.TurnWheel(view.X, view.Y, 40);
        t.H.Step();
        // Forty notches would carry the row far past its start; it has to stop with card 0 in the
        // middle. The -80 below stops in the same way with the last card, index 7, in the middle:
        // 214 - 1918 = -1704 for a gap of 24.
        Assert.Equal(w0(t), row.AnchoredPosition.X, 2);
        t.H.Host.TurnWheel(view.X, view.Y, -80);
        t.H.Step();
        Assert.Equal(w0(t) - 7 * (250 + CollectionContent.CardGap), row.AnchoredPosition.X, 2);

        t.Tap(t.Skins.Cards[6]);
        Assert.Equal(1, announced);
        Assert.Equal(6, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
    }

    /// <summary>
    /// The row's X with card 0 in the middle, which is also its rightmost resting place: 250 less
    /// one and a half gaps.
    /// </summary>
    private static float w0(Title t) => 250 - CollectionContent.CardGap * 1.5f;

    [Fact]
    public void The_arrows_move_the_focus_along_the_row_into_view_without_choosing_confirm_chooses_and_back_closes()
    {
        using var t = new Title();
        t.OpenSkins();
        t.H.Step();
        var ui = t.H.Scene.GetSystem<UiSystem>();
        Assert.Same(t.Skins.Cards[0].Owner.GetComponent<Button>(), ui.FocusedButton);
        int announced = 0;
        t.H.Manager.PlayerSetEvent += () => announced++;
        var view = t.C.SkinScroll.Owner.GetComponent<UiRect>()!;
        // The first key only shows the highlight.
        t.H.Host.KeyTap(Platform.Input.KeyCode.Right);
        t.H.Step(2);
        Assert.True(ui.FocusVisible);
        Assert.Same(t.Skins.Cards[0].Owner.GetComponent<Button>(), ui.FocusedButton);
        for (int k = 1; k <= 6; k++)
        {
            t.H.Host.KeyTap(Platform.Input.KeyCode.Right);
            t.H.Step(2);
            Assert.Same(t.Skins.Cards[k].Owner.GetComponent<Button>(), ui.FocusedButton);
            var card = t.Skins.Cards[k].Owner.GetComponent<UiRect>()!;
            // 125 is half a card's width, so a centre within these bounds means the whole card is
            // inside the viewport and not merely its middle.
            Assert.InRange(card.DrawnCenter.X, view.GetDrawnCorner(0).X + 125, view.GetDrawnCorner(1).X - 125);
        }
        // Moving the focus over six cards must neither announce nor store anything; only Enter
        // below turns the focused card into the choice.
        Assert.Equal(0, announced);
        Assert.Equal(0, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
        t.H.Host.KeyTap(Platform.Input.KeyCode.Enter);
        t.H.Step(2);
        Assert.Equal(1, announced);
        Assert.Equal(6, t.Prefs.GetInt(Constant.PlayerSkinKey, -1));
        Assert.Equal(6, t.MyBody);
        // START and GIANT lie under the shelf: the keys never reach them while it is open.
        for (int i = 0; i < 6; i++) { t.H.Host.KeyTap(Platform.Input.KeyCode.Down); t.H.Step(2); }
        Assert.NotSame(ScreenContent.Last!.StartButton, ui.FocusedButton);
        Assert.NotSame(ScreenContent.Last!.GrowButton, ui.FocusedButton);
        t.H.Host.KeyTap(Platform.Input.KeyCode.Backspace);
        t.H.Step();
        Assert.False(t.C.Tabs.SkinsOpen);
        Assert.True(ScreenContent.Last!.Logo.ActiveSelf);
    }

    // The window's first frames on a loaded machine: the first update's frame time is 0, the later ones as long as
    // the load makes them; the first frame draws only the pictures the interface shows (none: the panels wait off
    // screen), every later one draws every shown camera's target.
    [Theory]
    [InlineData(1f / 60f, true, 2)]
    [InlineData(0.1f, true, 2)]
    [InlineData(0.1f, false, 2)]
    [InlineData(0.5f, true, 2)]
    [InlineData(0.5f, false, 30)]
    public void Every_card_picture_is_there_the_first_frame_its_panel_is_open_however_slow_the_first_frames(float frameTime, bool skins, int openAt)
    {
        // No frame has run yet, so Frame() below decides the time of the very first update as
        // well.
        using var h = new GameHarness(frames: 0);
        h.Host.DrawsFrames = true;
        int frame = 0;
        // Steps the game and then plays the renderer's part by marking the target of each camera
        // in the snapshot as drawn. The first frame marks nothing, so a still that counted on it
        // would remain blank.
        void Frame()
        {
            h.Host.FrameTime = frame == 0 ? 0f : frameTime;
            h.Step();
            frame++;
            if (frame == 1) return;
            foreach (var cam in h.Host.Snapshot.Cameras) cam.Target?.MarkDrawn();
        }
        var c = CollectionContent.Last!;
        while (frame < openAt) Frame();
        List<CollectionCardCtrl> cards = skins ? c.Skins.Cards.Cast<CollectionCardCtrl>().ToList() : c.Weapons.Cards.Cast<CollectionCardCtrl>().ToList();
        Assert.Equal(skins ? FighterContent.SkinCount : WeaponContent.Table.Count, cards.Count);
        var tab = skins ? ScreenContent.Last!.SkinTab : ScreenContent.Last!.WeaponTab;
        var at = h.Scene.GetSystem<UiSystem>().CanvasToScreen(tab.Owner.GetComponent<UiRect>()!.DrawnCenter);
        // The tab answers once the panels have announced their choice: tapped again and again until it does.
        for (int i = 0; i < 40 && !(skins ? c.Tabs.SkinsOpen : c.Tabs.WeaponsOpen); i++)
        {
            // Press and release each take a frame of their own, so time and drawing go on between
            // them. The loop looks at the panel after each release and stops once it is open; one
            // more tap would close it.
            h.Host.PointerDown(at.X, at.Y);
            Frame();
            h.Host.PointerUp();
            Frame();
        }
        Assert.True(skins ? c.Tabs.SkinsOpen : c.Tabs.WeaponsOpen);
        Assert.All(cards, card => Assert.True(card.StillTexture!.DrawCount > 0, $"card {card.Id} is blank at frame {frame}"));

        // Taken once: no camera draws a still again, and only the live pictures run.
        for (int i = 0; i < 10; i++) Frame();
        // Ten frames let the panel come to rest, then two readings ten frames apart are compared.
        // Equal counts mean that no still was filmed again.
        var drawn = cards.ConvertAll(card => card.StillTexture!.DrawCount);
        for (int i = 0; i < 10; i++) Frame();
        Assert.Equal(drawn, cards.ConvertAll(card => card.StillTexture!.DrawCount));
        if (skins)
        {
            var current = c.Skins.CurrentView!;
            // The camera that filmed the still has to point at the live texture by now, and that
            // texture must have been drawn, or the large picture would be blank.
            Assert.Same(current.GetMainTexture(), current.PreviewCamera!.TargetTexture);
            Assert.True(current.GetMainTexture()!.DrawCount > 0);
        }
    }

    /// <summary>
    /// The signed shortest turn from b to a, between -180 and 180. From 350 to 10 the difference is
    /// -340, which becomes 20. Turns of more than half a circle between two readings come out
    /// wrongly folded.
    /// </summary>
    private static float Delta(float a, float b)
    {
        float d = (a - b) % 360f;
        if (d > 180f) d -= 360f;
        if (d < -180f) d += 360f;
        return d;
    }

    private static int CountTargets(RenderSystem rs, Title t, bool still)
    {
        int n = 0;
        foreach (var cam in rs.ActiveCameras)
        {
            // Cameras without a target draw to the screen and are skipped. Without the null check
            // they would also match any card whose texture is still null.
            if (!cam.IsActiveAndEnabled || cam.TargetTexture == null) continue;
            foreach (var c in t.Skins.Cards) if (cam.TargetTexture == (still ? c.StillTexture : c.GetMainTexture())) n++;
            foreach (var c in t.Weapons.Cards) if (cam.TargetTexture == (still ? c.StillTexture : c.GetMainTexture())) n++;
        }
        return n;
    }

    /// <summary>
    /// Returns the first target found, or null when no enabled camera has one. It says nothing
    /// about further cameras, so the caller has to count them first.
    /// </summary>
    private static RenderTarget? OnlyLiveTarget(RenderSystem rs)
    {
        foreach (var cam in rs.ActiveCameras) if (cam.IsActiveAndEnabled && cam.TargetTexture != null) return cam.TargetTexture;
        return null;
    }
}
