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

    /// <summary>Colour of the dark edge round the player's ring, so it reads on every stage colour.</summary>
    public static readonly Color PlayerMarkEdge = Color.FromHex(0x1D2340);

    private static class MarkArt
    {
        public static readonly Mesh Edge = Mesh.CreateRingLevels(0.54f, 1.0f, 0.03f, 40, 28, 20, 14);
        public static readonly Mesh Band = Mesh.CreateRingLevels(0.62f, 0.9f, 0.05f, 40, 28, 20, 14);
        public static readonly Mesh Pointer = Wedge(1f);
        public static readonly Mesh PointerEdge = Wedge(1.45f);
        public static readonly Material EdgeMaterial = new(PlayerMarkEdge, "PlayerMarkEdge") { Lit = false };

        // A flat arrowhead in front of the ring, pointing the way the fighter faces.
        private static Mesh Wedge(float size)
        {
            var c = new Vector3(0f, 0f, 1.2f);
            var v = new[] { c + new Vector3(0f, 0f, 0.24f) * size, c + new Vector3(0.34f, 0f, -0.2f) * size, c + new Vector3(-0.34f, 0f, -0.2f) * size };
            var n = new[] { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
            // Cross(b - a, c - a) points up.
            return new Mesh("PlayerPointer", v, n, new[] { 0, 2, 1 }, null);
        }
    }

    // The player's marker on each of the player's bodies (the match's own style of the marker setting).
    private static void MarkPlayerBodies(SceneObject linker)
    {
        var band = new Material(PlayerMarkColor, "PlayerMark") { Lit = false };
        for (int i = 0; i < linker.ChildCount; i++) AddPlayerMark(linker.GetChild(i), band);
    }

    /// <summary>
    /// Adds the match's own player marker to a fighter body: a bold ring at its feet, a bright band on a dark edge
    /// wider than the body, with an arrowhead in front showing where it faces. From the match camera it tells the
    /// player's fighter from a computer fighter wearing the same skin at a glance. It hangs as "PlayerMark" under
    /// the body's ground marker, so the body's own children stay as the cards expect and it grows with the
    /// fighter; <paramref name="band"/> colours it (party mode gives each player their own).
    /// </summary>
    public static SceneObject AddPlayerMark(SceneObject body, Material band)
    {
        var ground = body.FindChild("Ground") ?? body;
        var existing = ground.FindChild("PlayerMark");
        if (existing != null) return existing;
        var mark = ground.CreateChild("PlayerMark", new Vector3(0f, 0.04f, 0f));
        mark.Layer = body.Layer;
        // The band sits on the mark itself (whoever recolours the marker finds it there), the dark edge under it.
        var r = mark.AddComponent<MeshRenderer>();
        r.Mesh = MarkArt.Band;
        r.SharedMaterial = band;
        MarkPart(mark, "Edge", MarkArt.Edge, MarkArt.EdgeMaterial, new Vector3(0f, -0.01f, 0f));
        MarkPart(mark, "PointerEdge", MarkArt.PointerEdge, MarkArt.EdgeMaterial, new Vector3(0f, 0.02f, 0f));
        MarkPart(mark, "Pointer", MarkArt.Pointer, band, new Vector3(0f, 0.03f, 0f));
        return mark;
    }

    private static void MarkPart(SceneObject mark, string name, Mesh mesh, Material material, Vector3 at)
    {
        var o = mark.CreateChild(name, at);
        o.Layer = mark.Layer;
        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = mesh;
        r.SharedMaterial = material;
    }
}
