/*
 * Turns a layout's name and pieces into decoration, with Build as the entry point. On the first
 * request for a name, MakeMeshes lays side, beach and foam for every piece, then runs the prop
 * helpers its switch picks for that layout. The helpers only append placed copies of small shapes
 * to a Parts collector, grouped by slot, and each group is finally merged into one mesh. One
 * seeded Random is handed from helper to helper, so the order of calls, and of draws inside them,
 * fixes where everything lands. Heights are measured from the walkable top at 0.
 */
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using static Splashbrawl.Content.StageContent;

namespace Splashbrawl.Content;

/// <summary>
/// The dressing of each layout: under and around every piece its side, beach and foam; on the tops a texture in
/// the stage colour (tufts and flowers, mown stripes, tiles, planks, stone paths); and a few props (rocks on the
/// rims and in the water, shells, palms on pads, buoys). It is decoration only: no colliders and no navigation,
/// so nothing of it blocks a walk or a knock-back, and the props keep to the rims, the pads' far sides and the
/// water. One renderer per material slot (<see cref="StageDecor"/> colours the slots for the stage colour);
/// a layout's meshes are made the first time it is shown and kept for the rest of the process.
/// </summary>
internal static class IslandDecor
{
    private const float SideBottom = -1.9f;
    private const float WaterY = WaterLevel;

    /// <summary>
    /// Layout name, then slot, to merged mesh. The name alone is the key, so a second call with the
    /// same name but other pieces gets the meshes of the first.
    /// </summary>
    private static readonly Dictionary<string, Dictionary<string, Mesh>> s_meshes = new();

    /// <summary>
    /// Source shapes, mostly one unit across, so the scale given at placement reads directly as a
    /// size in units.
    /// </summary>
    private static class Art
    {
        public static readonly Mesh Blade = Mesh.CreateCone(0.08f, 0.24f, 4, closed: false);
        public static readonly Mesh Petal = Mesh.CreateDisc(0.1f, 6, Color.White, new Color(0.9f, 0.9f, 0.9f));
        public static readonly Mesh Rock = Mesh.CreateSphere(0.5f, 7, 4);
        public static readonly Mesh Slab = Mesh.CreateBox(1f);
        public static readonly Mesh Tile = Mesh.CreateHexPrism(0.5f, 1f);
        public static readonly Mesh Trunk = Mesh.CreateCylinder(0.5f, 1f, 7, smooth: false);
        public static readonly Mesh Frond = Mesh.CreateBox(1f);
        public static readonly Mesh Nut = Mesh.CreateSphere(0.5f, 6, 4);
        public static readonly Mesh Post = Mesh.CreateCylinder(0.5f, 1f, 10);
        public static readonly Mesh Shell = Mesh.CreateCone(0.5f, 0.5f, 6);
    }

    /// <summary>The dressing of a layout, a new root object: one child renderer per material slot.</summary>
    public static SceneObject Build(Scene scene, string layoutName, Piece[] pieces)
    {
        if (!s_meshes.TryGetValue(layoutName, out var meshes))
            s_meshes[layoutName] = meshes = MakeMeshes(layoutName, pieces);
        // Root, children and materials are new on every call while the meshes are shared:
        // recolouring one root leaves the others alone, but changing a mesh would show in all of
        // them.
        var root = scene.Create(layoutName + "_Decor");
        foreach (var (slot, mesh) in meshes)
        {
            var o = root.CreateChild(slot);
            var r = o.AddComponent<MeshRenderer>();
            r.Mesh = mesh;
            // Foam fades out through vertex alpha, so its material has to be transparent; it is
            // also the only slot left unlit.
            r.SharedMaterial = new Material(Color.White, slot)
            {
                Lit = slot != StageDecor.FoamSlot,
                Transparent = slot == StageDecor.FoamSlot,
            };
        }
        return root;
    }

    private sealed class Parts
    {
        /// <summary>
        /// A slot gets its list on first use, so a layout that never adds to one (Stage_Square has
        /// no grass) gets no mesh and no child object for it.
        /// </summary>
        public readonly Dictionary<string, List<MeshPart>> BySlot = new();

        public void Add(string slot, Mesh mesh, Matrix4x4 at, Color? tint = null)
        {
            if (!BySlot.TryGetValue(slot, out var list)) BySlot[slot] = list = new List<MeshPart>();
            list.Add(new MeshPart(mesh, at, tint ?? Color.White));
        }

        /// <summary>
        /// For parts that only turn about the vertical; tilted ones compose their own matrix and
        /// use the other overload.
        /// </summary>
        public void Add(string slot, Mesh mesh, Vector3 position, float yawDegrees, Vector3 scale, Color? tint = null)
            => Add(slot, mesh, MeshPart.Compose(position, Yaw(yawDegrees), scale), tint);
    }

    private static Quaternion Yaw(float degrees) => SceneNode.FromEuler(new Vector3(0f, degrees, 0f));

    private static Dictionary<string, Mesh> MakeMeshes(string layoutName, Piece[] pieces)
    {
        var parts = new Parts();
        // The seed depends only on the name's length and the piece count, so a layout is scattered
        // alike in every run; string hash codes would not do, as .NET varies them per process.
        // "Stage_Round" has 11 characters, giving 87109 plus its piece count. An added or removed
        // draw moves everything scattered after it.
        var random = new Random(layoutName.Length * 7919 + pieces.Length);
        for (int i = 0; i < pieces.Length; i++)
        {
            var p = pieces[i];
            // A piece's 2D centre maps to world X and Z. The island meshes are built round their
            // own origin, so this one matrix places side, beach and foam alike.
            var at = MeshPart.Compose(new Vector3(p.Center.X, 0f, p.Center.Y), Yaw(p.Yaw), Vector3.One);
            parts.Add(StageDecor.SideSlot, IslandMesh.Side(p.Shape, p.Size, SideBottom), at);
            // Each piece's beach a hair lower than the last, so where two overlap they never fight for a pixel.
            float dy = -0.012f * i;
            // The slope runs from 0.22 above the water to 0.3 below it, between 0.1 and 1.0 beyond
            // the edge, so it goes under about 0.48 out. The third piece (i = 2) is lowered by
            // 0.024.
            parts.Add(StageDecor.BeachSlot, IslandMesh.Beach(p.Shape, p.Size, 1.0f, WaterY + 0.22f + dy, WaterY - 0.3f + dy), at);
            // Starts 0.8 out, where the beach is already submerged, and takes half the beach's
            // step per piece to keep overlapping rings apart.
            parts.Add(StageDecor.FoamSlot, IslandMesh.Foam(p.Shape, p.Size, 0.8f, 1.4f, WaterY + 0.1f + dy * 0.5f), at);
        }

        // Every case takes pieces[0] as the main island, so the array must not be empty. Stripes,
        // Tiles and FlowerRing lay their pattern round the world origin and rely on that piece
        // being centred there.
        switch (layoutName)
        {
            case "Stage_Round":
                Tufts(parts, random, pieces[0], 46, flowers: 22);
                RimRocks(parts, random, pieces[0], 7);
                Shells(parts, random, pieces[0], 8);
                WaterRocks(parts, random, 9.5f, 12.5f, 4);
                Buoy(parts, new Vector3(-11.5f, 0f, 6f));
                Buoy(parts, new Vector3(12f, 0f, -4f));
                break;
            case "Stage_Square":
                Stripes(parts, pieces[0]);
                // Scaling the centre by 1.12 pushes the rock outwards from the middle of the
                // stage: a piece at (5, 5) gets its rock at (5.6, 5.6).
                for (int i = 1; i < pieces.Length; i++) parts.Add(StageDecor.RockSlot, Art.Rock, Pos(pieces[i].Center * 1.12f, 0.05f), 30f * i, new Vector3(0.9f, 0.55f, 0.8f));
                Shells(parts, random, pieces[0], 6);
                WaterRocks(parts, random, 12f, 14f, 4);
                Buoy(parts, new Vector3(0f, 0f, 12.5f));
                break;
            case "Stage_Hex":
                Tiles(parts, pieces[0]);
                for (int i = 1; i < pieces.Length; i++)
                {
                    Tufts(parts, random, pieces[i], 5, flowers: 2);
                    // Two palms on the side pads, none on the one behind the fighter on the title screen.
                    if (i == 2 || i == 5) Palm(parts, random, pieces[i].Center + Vector2.Normalize(pieces[i].Center) * 0.9f, Vector2.Normalize(pieces[i].Center));
                }
                WaterRocks(parts, random, 11f, 13.5f, 5);
                Buoy(parts, new Vector3(-12f, 0f, -2f));
                break;
            case "Stage_Bridges":
                Tufts(parts, random, pieces[0], 36, flowers: 14);
                for (int i = 1; i < pieces.Length; i++)
                {
                    var p = pieces[i];
                    // Shape tells the pieces apart: boxes are bridges and get planks, the rest are
                    // pads with a palm on the far side. A pad must lie off the origin, or
                    // normalizing its centre gives NaN.
                    if (p.Shape == Shape.Box) Planks(parts, p);
                    else Palm(parts, random, p.Center + Vector2.Normalize(p.Center) * 0.8f, Vector2.Normalize(p.Center));
                }
                RimRocks(parts, random, pieces[0], 4);
                WaterRocks(parts, random, 12.5f, 14.5f, 4);
                Buoy(parts, new Vector3(0f, 0f, -12.5f));
                break;
            default:
                Tufts(parts, random, pieces[0], 30, flowers: 0);
                FlowerRing(parts, 2.2f, 14);
                for (int i = 1; i < pieces.Length; i++)
                {
                    var p = pieces[i];
                    if (p.Shape == Shape.Box) Stones(parts, p);
                    else parts.Add(StageDecor.RockSlot, Art.Rock, Pos(p.Center + Vector2.Normalize(p.Center) * 1.05f, 0.02f), 40f * i, new Vector3(0.7f, 0.45f, 0.6f));
                }
                WaterRocks(parts, random, 11.5f, 14f, 5);
                Buoy(parts, new Vector3(11f, 0f, 7f));
                Buoy(parts, new Vector3(-10.5f, 0f, -8f));
                break;
        }

        var meshes = new Dictionary<string, Mesh>();
        foreach (var (slot, list) in parts.BySlot) meshes[slot] = Mesh.Merge(layoutName + "_" + slot, list.ToArray());
        return meshes;
    }

    private static Vector3 Pos(Vector2 xz, float y) => new(xz.X, y, xz.Y);

    /// <summary>
    /// Uses exactly one draw per call, which matters for the shared sequence.
    /// </summary>
    private static float Range(Random r, float a, float b) => a + (float)r.NextDouble() * (b - a);

    // A point on a piece's top at least `margin` inside its edge (approximated by its radius or half-size).
    private static Vector2 OnTop(Random r, Piece p, float margin)
    {
        if (p.Shape == Shape.Box)
        {
            // Picks the point in the box's own axes, then turns it with the piece. A side of 10
            // with margin 0.5 gives -4.5 to 4.5.
            var local = new Vector2(Range(r, -1f, 1f) * (p.Size.X * 0.5f - margin), Range(r, -1f, 1f) * (p.Size.Y * 0.5f - margin));
            var rotated = Vector3.Transform(new Vector3(local.X, 0f, local.Y), Yaw(p.Yaw));
            return p.Center + new Vector2(rotated.X, rotated.Z);
        }
        // A hexagon's Size.X reaches its corners; times 0.866 (cos 30°) it is the circle touching
        // the sides, so no point falls outside between corners.
        float radius = (p.Shape == Shape.Hex ? p.Size.X * 0.866f : p.Size.X) - margin;
        // The square root spreads points evenly by area: a quarter of the draws land within half
        // the radius. Without it they would crowd the centre.
        float a = Range(r, 0f, MathF.Tau), d = MathF.Sqrt((float)r.NextDouble()) * radius;
        return p.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * d;
    }

    // Little clumps of three blades, and small flowers, scattered over a top.
    private static void Tufts(Parts parts, Random r, Piece p, int tufts, int flowers)
    {
        for (int i = 0; i < tufts; i++)
        {
            // The margin exceeds the 0.32 bevel of the island mesh, so blades root on the flat top
            // and not on the sloping rim.
            var at = OnTop(r, p, 0.5f);
            float yaw = Range(r, 0f, 360f), s = Range(r, 0.8f, 1.3f);
            for (int k = 0; k < 3; k++)
            {
                // The outer blades tilt 0.35 rad (about 20°) to opposite sides and the middle one
                // stands upright. In the product below the lean applies first, then the clump's
                // yaw.
                var lean = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, (k - 1) * 0.35f);
                var offset = Vector3.Transform(new Vector3((k - 1) * 0.06f, 0f, 0f), Yaw(yaw));
                var m = MeshPart.Compose(Pos(at, 0f) + offset, Yaw(yaw) * lean, new Vector3(s, s * (k == 1 ? 1.2f : 0.9f), s));
                parts.Add(StageDecor.GrassSlot, Art.Blade, m);
            }
        }
        for (int i = 0; i < flowers; i++)
        {
            var at = OnTop(r, p, 0.6f);
            // The petal disc has six segments, so 60° of yaw covers every distinct look. The small
            // height keeps it from flickering against the top.
            parts.Add(StageDecor.AccentSlot, Art.Petal, Pos(at, 0.03f), Range(r, 0f, 60f), new Vector3(Range(r, 0.9f, 1.4f)));
        }
    }

    private static void FlowerRing(Parts parts, float radius, int n)
    {
        for (int i = 0; i < n; i++)
        {
            float a = i * MathF.Tau / n;
            parts.Add(StageDecor.AccentSlot, Art.Petal, new Vector3(MathF.Cos(a) * radius, 0.03f, MathF.Sin(a) * radius), 15f * i, new Vector3(1.3f));
        }
    }

    // Mown stripes across the court, a lighter shade of its colour.
    private static void Stripes(Parts parts, Piece p)
    {
        float half = p.Size.X * 0.5f - 0.6f;
        // Stripes 1.2 wide every 2.4 leave equal gaps. A centre stays below half, so the last
        // stripe ends within the piece: width 12 gives centres -4.5, -2.1, 0.3, 2.7 and 5.1.
        for (float x = -half + 0.9f; x < half; x += 2.4f)
            parts.Add(StageDecor.LightSlot, Art.Slab, new Vector3(x, 0.004f, 0f), 0f, new Vector3(1.2f, 0.01f, p.Size.Y - 1.2f));
    }

    // Hexagonal tiles laid in rings round the middle.
    private static void Tiles(Parts parts, Piece p)
    {
        const float step = 1.25f;
        for (int q = -5; q <= 5; q++)
        for (int s = -5; s <= 5; s++)
        {
            // Skewed grid coordinates: each row shifts by half a step and rows lie 0.866 of a step
            // apart, so all neighbours are 1.25 away. Cells beyond ±5 lie at least 6.49 out, so
            // the loops suffice while Size.X stays below about 8.8.
            var c = new Vector2(step * (q + s * 0.5f), step * s * 0.866f);
            // Dropping every third diagonal opens a pattern of gaps, the centre cell included.
            if (c.Length() > p.Size.X * 0.8f - 0.6f || (q + s) % 3 == 0) continue;
            parts.Add(StageDecor.LightSlot, Art.Tile, new Vector3(c.X, 0.004f, c.Y), 30f, new Vector3(1.0f, 0.01f, 1.0f));
        }
    }

    // Planks across a bridge.
    private static void Planks(Parts parts, Piece p)
    {
        var rot = Yaw(p.Yaw);
        float half = p.Size.Y * 0.5f;
        // Size.Y is the bridge's length. Planks 0.3 deep every 0.42 leave gaps of 0.12; a length
        // of 3 takes seven, from -1.32 to 1.2.
        for (float z = -half + 0.18f; z < half; z += 0.42f)
        {
            var offset = Vector3.Transform(new Vector3(0f, 0.01f, z), rot);
            parts.Add(StageDecor.WoodSlot, Art.Slab, MeshPart.Compose(Pos(p.Center, 0f) + offset, rot, new Vector3(p.Size.X - 0.1f, 0.03f, 0.3f)));
        }
    }

    // Flat stepping stones along a spoke.
    private static void Stones(Parts parts, Piece p)
    {
        var rot = Yaw(p.Yaw);
        for (int k = -1; k <= 1; k++)
        {
            var offset = Vector3.Transform(new Vector3(0f, 0.005f, k * 0.6f), rot);
            parts.Add(StageDecor.LightSlot, Art.Tile, MeshPart.Compose(Pos(p.Center, 0f) + offset, rot, new Vector3(0.9f, 0.012f, 0.7f)));
        }
    }

    // Rocks sitting on the rim and hanging over the edge, where no one walks.
    private static void RimRocks(Parts parts, Random r, Piece p, int n)
    {
        float radius = p.Shape == Shape.Hex ? p.Size.X * 0.866f : p.Size.X;
        for (int i = 0; i < n; i++)
        {
            // Each rock keeps to its own slot of the circle, moved by at most a quarter of it, so
            // neighbours stay at least half a slot apart: about 26° for seven rocks.
            float a = (i + Range(r, -0.25f, 0.25f)) * MathF.Tau / n;
            var at = p.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + 0.1f);
            float s = Range(r, 0.55f, 0.9f);
            parts.Add(StageDecor.RockSlot, Art.Rock, Pos(at, -0.05f), Range(r, 0f, 360f), new Vector3(s, s * 0.7f, s * 0.85f));
        }
    }

    // Rocks standing out of the water beyond the foam.
    private static void WaterRocks(Parts parts, Random r, float from, float to, int n)
    {
        for (int i = 0; i < n; i++)
        {
            // Slots as in RimRocks, but round the world origin, so the caller's distances must
            // clear all the pieces.
            float a = (i + Range(r, -0.3f, 0.3f)) * MathF.Tau / n + 0.4f;
            var at = new Vector2(MathF.Cos(a), MathF.Sin(a)) * Range(r, from, to);
            float s = Range(r, 0.9f, 1.6f);
            parts.Add(StageDecor.RockSlot, Art.Rock, Pos(at, WaterY - 0.1f), Range(r, 0f, 360f), new Vector3(s, s * 0.9f, s * 0.8f));
            // A foam patch 1.6 times as wide as its rock, fading to clear at the edge.
            parts.Add(StageDecor.FoamSlot, Mesh.CreateDisc(0.5f, 12, Color.White, new Color(1f, 1f, 1f, 0f)), Pos(at, WaterY + 0.08f), 0f, new Vector3(s * 1.6f, 1f, s * 1.5f));
        }
    }

    // Shells on the beach.
    private static void Shells(Parts parts, Random r, Piece p, int n)
    {
        float radius = p.Shape == Shape.Box ? p.Size.X * 0.5f : p.Size.X;
        for (int i = 0; i < n; i++)
        {
            float a = Range(r, 0f, MathF.Tau);
            // On a disc, 0.45 out is just short of where the beach dips under the water.
            var at = p.Center + new Vector2(MathF.Cos(a), MathF.Sin(a)) * (radius + 0.45f);
            parts.Add(StageDecor.AccentSlot, Art.Shell, Pos(at, WaterY + 0.12f), Range(r, 0f, 360f), new Vector3(0.35f, 0.2f, 0.35f));
        }
    }

    // A palm leaning out over the water: a bent trunk of short pieces, fronds drooping round the crown, nuts.
    private static void Palm(Parts parts, Random r, Vector2 at, Vector2 outward)
    {
        // The outward direction must have length 1; the tilt is then about 19°.
        var lean = Vector3.Normalize(new Vector3(outward.X * 0.35f, 1f, outward.Y * 0.35f));
        var p = Pos(at, 0f);
        for (int k = 0; k < 5; k++)
        {
            var dir = Vector3.Normalize(Vector3.Lerp(Vector3.UnitY, lean, k / 4f));
            var rot = FromTo(Vector3.UnitY, dir);
            float w = 0.24f - k * 0.02f;
            // Pieces are 0.62 long but advance by 0.58, so the small overlap closes the joints as
            // the trunk bends. Width tapers from 0.24 to 0.16.
            parts.Add(StageDecor.WoodSlot, Art.Trunk, MeshPart.Compose(p + dir * 0.3f, rot, new Vector3(w, 0.62f, w)), k % 2 == 0 ? Color.White : new Color(0.85f, 0.85f, 0.85f));
            // After the loop p is the top of the trunk, from which fronds and nuts are placed.
            p += dir * 0.58f;
        }
        for (int k = 0; k < 7; k++)
        {
            float yaw = k * 360f / 7f + Range(r, -10f, 10f);
            // The tilt about X applies before the yaw, so every frond droops along its own
            // direction.
            var rot = Yaw(yaw) * Quaternion.CreateFromAxisAngle(Vector3.UnitX, 0.45f);
            var off = Vector3.Transform(new Vector3(0f, 0f, 0.55f), rot);
            parts.Add(StageDecor.LeafSlot, Art.Frond, MeshPart.Compose(p + off, rot, new Vector3(0.32f, 0.05f, 1.2f)));
        }
        for (int k = 0; k < 3; k++)
            parts.Add(StageDecor.WoodSlot, Art.Nut, Matrix4x4.CreateScale(0.2f) * Matrix4x4.CreateTranslation(p + Vector3.Transform(new Vector3(0.16f, -0.12f, 0f), Yaw(k * 120f))), new Color(0.7f, 0.6f, 0.5f));
    }

    // A red and white buoy floating in the water.
    private static void Buoy(Parts parts, Vector3 at)
    {
        var red = Color.FromHex(0xFF4B4B);
        // Only X and Z of the given position count; the buoy sits at water level. The three drums
        // below meet end to end, at 0.5 and 0.74 above the water.
        var b = new Vector3(at.X, WaterY, at.Z);
        parts.Add(StageDecor.BuoySlot, Art.Post, b + new Vector3(0f, 0.2f, 0f), 0f, new Vector3(0.8f, 0.6f, 0.8f), red);
        parts.Add(StageDecor.BuoySlot, Art.Post, b + new Vector3(0f, 0.62f, 0f), 0f, new Vector3(0.6f, 0.24f, 0.6f), Color.White);
        parts.Add(StageDecor.BuoySlot, Art.Post, b + new Vector3(0f, 0.92f, 0f), 0f, new Vector3(0.44f, 0.36f, 0.44f), red);
        parts.Add(StageDecor.BuoySlot, Art.Nut, b + new Vector3(0f, 1.18f, 0f), 0f, new Vector3(0.26f), Color.FromHex(0xFFE45C));
        parts.Add(StageDecor.FoamSlot, Mesh.CreateDisc(0.5f, 12, Color.White, new Color(1f, 1f, 1f, 0f)), b + new Vector3(0f, 0.08f, 0f), 0f, new Vector3(1.8f, 1f, 1.8f));
    }

    /// <summary>
    /// The shortest turn from a to b, which must both have length 1 and not be opposite.
    /// </summary>
    private static Quaternion FromTo(Vector3 a, Vector3 b)
    {
        var axis = Vector3.Cross(a, b);
        float len = axis.Length();
        // Parallel vectors have no axis, and dividing by the zero length would give NaN. A palm's
        // lowest trunk piece, which stands upright, takes this path.
        if (len < 1e-6f) return Quaternion.Identity;
        // Rounding can push the dot product just past 1, where Acos returns NaN, hence the clamp.
        return Quaternion.CreateFromAxisAngle(axis / len, MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f)));
    }
}
