/*
 * Builds the overlay canvas for a party round and hands its pieces to one PartyHudCtrl, which
 * holds the round, the camera and the widgets. Per-player widgets go into arrays indexed from 0,
 * while names, labels and colours use player numbers from 1. Markers and lost-contact lines start
 * inactive, and nothing here shows them again. The finished controller is published through the
 * result and to the scene's PartyInput.
 */
using System.Numerics;
using Splashbrawl.Party;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Ui;
using Splashbrawl.Screens;
using Splashbrawl.Services;
using static Splashbrawl.Content.PartyContent;

namespace Splashbrawl.Content;

/// <summary>
/// A party round's display: a marker over each player, the round's banner and the sudden-death line.
/// </summary>
public static class PartyHudContent
{
    /// <summary>
    /// Call this after PauseContent.Build for the same scene, because the pause screen is read from
    /// a static at the end. The manager may be null and is passed on as it is.
    /// </summary>
    internal static void Build(Scene scene, IPartyRound round, PartyManager? manager, Camera view, Result result)
    {
        var canvas = UiKit.NewCanvas(scene, "PartyHud", CanvasOrder.PartyHud);
        var root = canvas.Owner.GetComponent<UiRect>()!;
        var hud = canvas.Owner.AddComponent<PartyHudCtrl>();
        hud.Manager = manager;
        hud.Round = round;
        hud.View = view;
        hud.Ink = UiStyle.Ink;
        hud.HighContrastLight = MarkerContent.HighContrastLight;
        hud.HighContrastDark = MarkerContent.HighContrastDark;
        hud.ColourSafeLight = MarkerContent.ColourSafeLight;
        hud.ColourSafeDark = MarkerContent.ColourSafeDark;
        hud.ColourSafeFills = new Color[PartyRules.MaxPlayers];
        for (int i = 0; i < PartyRules.MaxPlayers; i++)
            hud.ColourSafeFills[i] = MarkerContent.PartyColour(GameOptions.MarkerColourSafe, i + 1, PartyRules.PlayerColor(i + 1));
        result.Hud = hud;
        // PartyInput must already be in the scene, as the lookup's result is used at once.
        scene.GetSystem<PartyInput>().Hud = hud;

        for (int i = 0; i < PartyRules.MaxPlayers; i++)
        {
            int number = i + 1;
            // Anchored to the canvas's bottom-left corner with its pivot at bottom centre, so a
            // position set later is the point the marker stands on.
            var marker = UiKit.Rect(root, "Marker" + number, Vector2.Zero, new Vector2(0.5f, 0f), Vector2.Zero, new Vector2(120, 200));
            var shape = UiKit.Rect(marker, "Shape", new Vector2(0.5f, 0), new Vector2(0.5f, 0), Vector2.Zero, new Vector2(84, 84));
            var (rim, fill) = ShapeIcon(shape, number, shadow: true);
            var label = UiKit.Label(marker, "Label", PartyRules.Label(number), 72, PartyRules.PlayerColor(number), TextAlign.Center, 9);
            // Stacked upwards: the shape fills 0 to 84, this label 86 to 176, and the lost line
            // starts at 178.
            label.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 86), new Vector2(160, 90));
            label.OutlineColor = UiStyle.Ink;
            hud.Markers[i] = marker;
            hud.Rims[i] = rim;
            hud.Fills[i] = fill;
            hud.Labels[i] = label;
            // Over the marker while an online player's machine is out of touch.
            var lost = UiKit.Label(marker, "Lost", PartyHudCtrl.LostText(number), 64, Color.White, TextAlign.Center, 9);
            lost.Rect.Place(new Vector2(0.5f, 0), new Vector2(0.5f, 0), new Vector2(0, 178), new Vector2(760, 84));
            lost.OutlineColor = UiStyle.Ink;
            lost.Owner.SetActive(false);
            hud.LostLabels[i] = lost;
            marker.Owner.SetActive(false);
        }

        var banner = UiKit.Label(root, "Banner", "", 190, UiStyle.Gold, TextAlign.Center, 16);
        // High up, clear of the players the camera keeps in the middle.
        banner.Rect.Place(new Vector2(0.5f, 1f), new Vector2(0.5f), new Vector2(0, -200), new Vector2(1400, 240));
        banner.Shadow = true; banner.ShadowOffset = new Vector2(0, -14);
        hud.Banner = banner;

        var sudden = UiKit.Label(root, "SuddenDeath", PartyHudCtrl.SuddenDeathText, 120, UiStyle.Red, TextAlign.Center, 12);
        // The centre pivot makes this box span 40 to 200 below the top edge; the banner's spans 80
        // to 320.
        sudden.Rect.Place(new Vector2(0.5f, 1), new Vector2(0.5f), new Vector2(0, -120), new Vector2(1200, 160));
        sudden.OutlineColor = Color.White;
        sudden.Shadow = true; sudden.ShadowOffset = new Vector2(0, -10);
        hud.SuddenDeath = sudden;

        // Last is null before any pause screen is built, and otherwise the newest one, whichever
        // scene it belongs to.
        hud.Pause = PauseContent.Last;
    }
}
