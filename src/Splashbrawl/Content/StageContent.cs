using System.Globalization;
using System.Numerics;
using Splashbrawl.Match;
using Splashbrawl.Platform.Navigation;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The stage: five island layouts built from pieces standing on the water, each with its spawn points and the
/// player's start at the centre, the stage and water colour lists, and the water with its trigger volume.
/// Every piece has its walkable top at height 0 (with a darker bevel: vertex shades that the stage colour
/// multiplies), a fixed collider on the floor layer and a navigation surface; each layout's dressing
/// (<see cref="IslandDecor"/>) adds sides, beaches, foam, a top texture and props.
/// </summary>
public static class StageContent
{
    /// <summary>Name of the water object (its trigger volume ends a fighter).</summary>
    public const string WaterName = "Water";

    /// <summary>Name of the spawn-point markers inside a layout.</summary>
    public const string SpawnPointName = "SpawnPoint";

    /// <summary>Name of the player's start marker inside a layout (at the centre).</summary>
    public const string PlayerStartName = "PlayerStart";

    /// <summary>Height of the walkable top of every piece.</summary>
    public const float FloorTop = 0f;

    /// <summary>Height of the water surface.</summary>
    public const float WaterLevel = -1.1f;

    /// <summary>Height of the top of the water's trigger volume: a fighter is out once it sinks below this.</summary>
    public const float WaterTriggerTop = -1.7f;

    /// <summary>How far the farthest piece of any layout reaches from the centre.</summary>
    public static float LargestRadius
    {
        get
        {
            float r = 0f;
            foreach (var (_, pieces, _) in Layouts())
                foreach (var p in pieces)
                {
                    float reach = p.Shape == Shape.Box ? 0.5f * p.Size.Length() : p.Size.X;
                    r = MathF.Max(r, p.Center.Length() + reach);
                }
            return r;
        }
    }

    private const float ColliderDepth = 1f;

    /// <summary>What the stage builder made.</summary>
    public sealed class Result
    {
        /// <summary>The stage object (the stage manager's and the water's parent).</summary>
        public SceneObject StageObject = null!;

        /// <summary>The stage manager.</summary>
        public StageManager Manager = null!;

        /// <summary>The stage's dressing.</summary>
        public StageDecor Decor = null!;

        /// <summary>The layout templates, in order.</summary>
        public readonly List<SceneObject> Layouts = new();

        /// <summary>Spawn-point markers of each layout template, by layout index.</summary>
        public readonly List<List<SceneObject>> SpawnPoints = new();

        /// <summary>The water object: the animated surface and the trigger volume on the water layer.</summary>
        public SceneObject Water = null!;

        /// <summary>The water's trigger volume.</summary>
        public BoxCollider WaterVolume = null!;

        /// <summary>Every spawn-point marker of every layout template (add per-spawn behaviour to these).</summary>
        public IEnumerable<SceneObject> AllSpawnPoints
        {
            get { foreach (var l in SpawnPoints) foreach (var s in l) yield return s; }
        }
    }

    internal enum Shape { Disc, Box, Hex }

    // Discs and hexagons are sized by radius (Size.X), boxes by width × depth.
    internal readonly record struct Piece(Shape Shape, Vector2 Center, Vector2 Size, float Yaw = 0f);

    /// <summary>Builds the stage object with its manager and water, and the layouts under the templates.</summary>
    public static Result Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var stage = scene.Create("Stage");
        var result = new Result { StageObject = stage };
        var material = new Material(Color.White, "Island");
        var meshes = new List<SharedMesh>();
        var dressed = new List<(string Name, Piece[] Pieces)>();

        foreach (var (name, pieces, spawns) in Layouts())
        {
            dressed.Add((name, pieces));
            var layout = scene.Create(name, parts.Templates);
            for (int i = 0; i < pieces.Length; i++) BuildPiece(layout, pieces[i], i, material, meshes);
            layout.CreateChild(PlayerStartName, new Vector3(0f, FloorTop, 0f));
            var markers = new List<SceneObject>(spawns.Length);
            for (int i = 0; i < spawns.Length; i++)
                markers.Add(layout.CreateChild(SpawnPointName, new Vector3(spawns[i].X, FloorTop, spawns[i].Y)));
            result.Layouts.Add(layout);
            result.SpawnPoints.Add(markers);
        }

        result.Water = BuildWater(stage, out result.WaterVolume);
        var manager = stage.AddComponent<StageManager>();
        manager.StageList = new List<SceneObject>(result.Layouts);
        manager.StageColor = new List<Color>(SceneLook.StageColors);
        manager.WaterColor = new List<Color>(SceneLook.WaterColors);
        result.Manager = manager;
        // Added after the manager, so it dresses the layout once the manager has cloned and painted it.
        var decor = stage.AddComponent<StageDecor>();
        decor.MakeDressing = i => i < dressed.Count ? IslandDecor.Build(scene, dressed[i].Name, dressed[i].Pieces) : null;
        foreach (var t in SceneLook.Themes) decor.Themes.Add(new[] { t.Side, t.Beach, t.Rock, t.Accent, t.Leaf });
        decor.Wood = SceneLook.Wood;
        result.Decor = decor;
        parts.Stage = result;
        return result;
    }

    private static SceneObject BuildPiece(SceneObject layout, Piece p, int index, Material material, List<SharedMesh> meshes)
    {
        var o = layout.CreateChild(PieceName(p.Shape, index), new Vector3(p.Center.X, FloorTop, p.Center.Y));
        o.Node.LocalEulerAngles = new Vector3(0f, p.Yaw, 0f);
        o.Layer = Layers.Floor;

        var r = o.AddComponent<MeshRenderer>();
        r.Mesh = PieceMesh(meshes, p.Shape, p.Size);
        r.SharedMaterial = material;

        var nav = o.AddComponent<NavSurface>();
        var colliderCenter = new Vector3(0f, -ColliderDepth * 0.5f, 0f);
        switch (p.Shape)
        {
            case Shape.Disc:
            {
                var c = o.AddComponent<CylinderCollider>();
                c.Radius = p.Size.X;
                c.Height = ColliderDepth;
                c.Center = colliderCenter;
                nav.SetCylinder(p.Size.X, 0f);
                break;
            }
            case Shape.Box:
            {
                var c = o.AddComponent<BoxCollider>();
                c.Size = new Vector3(p.Size.X, ColliderDepth, p.Size.Y);
                c.Center = colliderCenter;
                nav.SetBox(p.Size, 0f);
                break;
            }
            default:
            {
                var outline = IslandMesh.Outline(p.Shape, p.Size);
                var hull = new Vector3[outline.Length * 2];
                for (int i = 0; i < outline.Length; i++)
                {
                    hull[i] = new Vector3(outline[i].X, 0f, outline[i].Y);
                    hull[i + outline.Length] = new Vector3(outline[i].X, -ColliderDepth, outline[i].Y);
                }
                o.AddComponent<ConvexHullCollider>().Points = hull;
                nav.SetPolygon(outline, 0f);
                break;
            }
        }
        return o;
    }

    // Pieces of one shape and size share a mesh. A list of classes rather than a dictionary keyed by a tuple,
    // and names without formatting an enum: the framework's code for either is compiled at a process's first load.
    private sealed class SharedMesh
    {
        public Shape Shape;
        public Vector2 Size;
        public Mesh Mesh = null!;
    }

    private static Mesh PieceMesh(List<SharedMesh> meshes, Shape shape, Vector2 size)
    {
        foreach (var m in meshes)
            if (m.Shape == shape && m.Size == size) return m.Mesh;
        var made = new SharedMesh { Shape = shape, Size = size, Mesh = IslandMesh.Build(shape, size) };
        meshes.Add(made);
        return made.Mesh;
    }

    private static string PieceName(Shape shape, int index)
        => shape switch { Shape.Disc => "Disc_", Shape.Box => "Box_", _ => "Hex_" } + index.ToString(CultureInfo.InvariantCulture);

    private static SceneObject BuildWater(SceneObject stage, out BoxCollider volume)
    {
        var water = stage.CreateChild(WaterName, new Vector3(0f, WaterLevel, 0f));
        water.Layer = Layers.Water;
        var surface = water.AddComponent<WaterSurface>();
        surface.Size = new Vector2(160f, 160f);
        surface.SetColor(SceneLook.WaterColors[0]);
        volume = water.AddComponent<BoxCollider>();
        volume.IsTrigger = true;
        const float depth = 3f;
        volume.Size = new Vector3(140f, depth, 140f);
        volume.Center = new Vector3(0f, WaterTriggerTop - WaterLevel - depth * 0.5f, 0f);
        return water;
    }

    // Spawn points sit well inside each layout: the computer fighters wander between them, and a hit carries a
    // standing fighter about 5 units, so one hit there leaves it on the island and a second one, out near the rim,
    // throws it off. Five spawn points, five computer fighters.
    internal static IEnumerable<(string Name, Piece[] Pieces, Vector2[] Spawns)> Layouts()
    {
        // One big round island.
        yield return ("Stage_Round", new[]
        {
            new Piece(Shape.Disc, new(0, 0), new(8.3f, 0)),
        }, Ring(5, 3.8f, 0f));

        // A square court with diamond pads on its corners.
        yield return ("Stage_Square", new[]
        {
            new Piece(Shape.Box, new(0, 0), new(14.8f, 14.8f)),
            new Piece(Shape.Box, new(-7.2f, -7.2f), new(3.0f, 3.0f), 45f),
            new Piece(Shape.Box, new(7.2f, -7.2f), new(3.0f, 3.0f), 45f),
            new Piece(Shape.Box, new(-7.2f, 7.2f), new(3.0f, 3.0f), 45f),
            new Piece(Shape.Box, new(7.2f, 7.2f), new(3.0f, 3.0f), 45f),
        }, Ring(5, 4.0f, MathF.PI / 5f));

        // A hexagon with a small hexagonal pad on each side.
        var hex = new List<Piece> { new(Shape.Hex, new(0, 0), new(7.6f, 0), 30f) };
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            hex.Add(new Piece(Shape.Hex, new(MathF.Sin(a) * 7.6f, MathF.Cos(a) * 7.6f), new(2.0f, 0), 30f));
        }
        yield return ("Stage_Hex", hex.ToArray(), Ring(5, 4.0f, MathF.PI / 5f));

        // A round centre with four smaller islands on bridges.
        var bridges = new List<Piece> { new(Shape.Disc, new(0, 0), new(7.0f, 0)) };
        for (int i = 0; i < 4; i++)
        {
            float a = (i + 0.5f) * MathF.Tau / 4f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            bridges.Add(new Piece(Shape.Disc, dir * 10.0f, new(2.0f, 0)));
            bridges.Add(new Piece(Shape.Box, dir * 7.5f, new(2.4f, 2.6f), (i + 0.5f) * 90f));
        }
        yield return ("Stage_Bridges", bridges.ToArray(), Ring(5, 2.6f, 0f));

        // A hexagonal hub and a ring of six round pads, each on its own spoke.
        var ring = new List<Piece> { new(Shape.Hex, new(0, 0), new(7.2f, 0), 30f) };
        for (int i = 0; i < 6; i++)
        {
            float a = i * MathF.Tau / 6f;
            var dir = new Vector2(MathF.Sin(a), MathF.Cos(a));
            ring.Add(new Piece(Shape.Disc, dir * 8.6f, new(1.2f, 0)));
            ring.Add(new Piece(Shape.Box, dir * 6.8f, new(2.0f, 1.8f), i * 60f));
        }
        yield return ("Stage_Ring", ring.ToArray(), Ring(5, 2.8f, MathF.PI / 5f));
    }

    private static Vector2[] Ring(int n, float radius, float phase)
    {
        var r = new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            float a = phase + i * MathF.Tau / n;
            r[i] = new Vector2(MathF.Sin(a) * radius, MathF.Cos(a) * radius);
        }
        return r;
    }
}
