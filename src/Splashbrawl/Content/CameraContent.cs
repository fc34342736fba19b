using System.Numerics;
using Splashbrawl.Control;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The title camera (low and close, framing the player's fighter at the island's centre for the title
/// screen), the camera controller that flies it into the match camera's place, and the player linker on the
/// fighters' linker object. Both cameras are placed as seen from a fighter at the origin.
/// </summary>
public static class CameraContent
{
    /// <summary>Where the title camera stands.</summary>
    public static readonly Vector3 TitlePosition = new(0f, 3.4f, -7.6f);

    /// <summary>The title camera's pitch in degrees: steep enough that the whole fighter stands between the logo and the
    /// buttons (the winner's framing keeps this height and distance but a 15° pitch).</summary>
    public const float TitlePitch = 19f;

    /// <summary>Width over height of the reference screen the match camera's distance is set for.</summary>
    public const float ReferenceAspect = 9f / 16f;

    /// <summary>
    /// The match camera's distance from the fighter on a screen of <paramref name="aspect"/> (width over height).
    /// On 9:16 and anything wider, landscape included, it stays the same, so a fighter is as many pixels tall per
    /// pixel of window height on every shape and a wide window shows more island on the sides. A narrower screen
    /// backs off just enough to keep the same 6 units or more on either side of the player in view.
    /// </summary>
    public static float MatchDistanceFor(float aspect)
    {
        if (!(aspect > 0f) || float.IsInfinity(aspect)) aspect = ReferenceAspect;
        return Math.Clamp(GameSceneParts.MatchCameraDistance * ReferenceAspect / aspect, GameSceneParts.MatchCameraDistance, 45f);
    }

    /// <summary>What the camera builder made.</summary>
    public sealed class Result
    {
        /// <summary>The title camera.</summary>
        public Camera Title = null!;
        /// <summary>The match camera.</summary>
        public Camera Game = null!;
        /// <summary>The camera controller.</summary>
        public CameraMoveCtrl Mover = null!;
        /// <summary>The player linker.</summary>
        public PlayerLinkerCtrl Linker = null!;
    }

    /// <summary>The result of the last build.</summary>
    public static Result? Last { get; private set; }

    /// <summary>Builds the title camera, the controller and the linker.</summary>
    public static Result Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var game = parts.MainCamera;

        // Same pitch, no yaw: only the distance along the view follows the screen's shape (the follow offsets are
        // recorded from this placement before the first frame).
        var host = scene.Host;
        float aspect = host.ScreenHeight > 0f ? host.ScreenWidth / host.ScreenHeight : ReferenceAspect;
        game.Node.Position = GameSceneParts.MatchCameraPosition * (MatchDistanceFor(aspect) / GameSceneParts.MatchCameraDistance);

        var titleObject = scene.Create("Title Camera");
        titleObject.Tag = Camera.MainCameraTag;
        titleObject.Node.Position = TitlePosition;
        titleObject.Node.EulerAngles = new Vector3(TitlePitch, 0f, 0f);
        var title = titleObject.AddComponent<Camera>();
        title.FieldOfView = game.FieldOfView; // the flight changes place and turn only, so the lens must match
        title.NearClipPlane = 0.3f;
        title.FarClipPlane = game.FarClipPlane;
        title.ClearFlags = game.ClearFlags;
        title.BackgroundColor = game.BackgroundColor;
        title.CullingMask = game.CullingMask;

        var mover = scene.Create("CameraCtrl").AddComponent<CameraMoveCtrl>();
        mover.CameraTitle = title;
        mover.CameraGame = game;

        // The player's bodies already face the cameras (turned by the fighter builder); the linker stays unturned,
        // or the two half turns would show the fighter's back on the title and in the win framing.
        MarkPlayerBodies(parts.Fighters.Linker);
        var linker = parts.Fighters.Linker.GetComponent<PlayerLinkerCtrl>() ?? parts.Fighters.Linker.AddComponent<PlayerLinkerCtrl>();
        var result = new Result { Title = title, Game = game, Mover = mover, Linker = linker };
        Last = result;
        return result;
    }

    /// <summary>Colour of the ring at the player's feet.</summary>
    public static readonly Color PlayerMarkColor = Color.FromHex(0xFFE03D);

    // A bright ring at the feet of each of the player's bodies: from the match camera the player's fighter is found
    // at a glance, even when a computer fighter wears the same skin. It hangs under the body's ground marker, so
    // the body's own children stay as the cards expect, and it grows with the fighter.
    private static void MarkPlayerBodies(SceneObject linker)
    {
        var ring = Mesh.CreateRing(0.62f, 0.8f, 0.03f, 32);
        var material = new Material(PlayerMarkColor, "PlayerMark") { Lit = false };
        for (int i = 0; i < linker.ChildCount; i++)
        {
            var body = linker.GetChild(i);
            var ground = body.FindChild("Ground") ?? body;
            if (ground.FindChild("PlayerMark") != null) continue;
            var mark = ground.CreateChild("PlayerMark", new Vector3(0f, 0.05f, 0f));
            mark.Layer = body.Layer;
            var r = mark.AddComponent<MeshRenderer>();
            r.Mesh = ring;
            r.SharedMaterial = material;
        }
    }
}
