using System.Numerics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Content;

/// <summary>
/// The stage: five island layouts built from pieces standing on the water, each with its spawn points and the
/// player's start at the centre, the stage and water colour lists, and the water with its trigger volume.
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

    /// <summary>What the stage builder made.</summary>
    public sealed class Result
    {
        /// <summary>The stage object (the stage manager's and the water's parent).</summary>
        public SceneObject StageObject = null!;

        /// <summary>The layout templates, in order.</summary>
        public readonly List<SceneObject> Layouts = new();

        /// <summary>Spawn-point markers of each layout template, by layout index.</summary>
        public readonly List<List<SceneObject>> SpawnPoints = new();

        /// <summary>The water object (surface and trigger volume).</summary>
        public SceneObject Water = null!;

        /// <summary>Every spawn-point marker of every layout template (add per-spawn behaviour to these).</summary>
        public IEnumerable<SceneObject> AllSpawnPoints
        {
            get { foreach (var l in SpawnPoints) foreach (var s in l) yield return s; }
        }
    }

    internal enum Shape { Disc, Box, Hex }

    internal readonly record struct Piece(Shape Shape, Vector3 Center, Vector2 Size, float Yaw = 0f);

    /// <summary>Builds the stage object, the layouts under the templates and the water.</summary>
    public static Result Build(GameSceneParts parts)
    {
        var scene = parts.Scene;
        var result = new Result { StageObject = scene.Create("Stage") };
        foreach (var (name, pieces, spawns) in Layouts())
        {
            var layout = scene.Create(name, parts.Templates);
            var markers = new List<SceneObject>();
            for (int i = 0; i < pieces.Length; i++) BuildPiece(layout, pieces[i], i);
            layout.CreateChild(PlayerStartName, new Vector3(0f, FloorTop, 0f));
            for (int i = 0; i < spawns.Length; i++)
                markers.Add(layout.CreateChild(SpawnPointName, new Vector3(spawns[i].X, FloorTop, spawns[i].Y)));
            result.Layouts.Add(layout);
            result.SpawnPoints.Add(markers);
        }
        result.Water = BuildWater(result.StageObject);
        parts.Stage = result;
        return result;
    }

    private static SceneObject BuildPiece(SceneObject layout, Piece p, int index)
    {
        var o = layout.CreateChild($"{p.Shape}_{index}", p.Center);
        o.Node.LocalEulerAngles = new Vector3(0f, p.Yaw, 0f);
        o.Layer = Layers.Floor;
        return o;
    }

    private static SceneObject BuildWater(SceneObject stage)
    {
        var water = stage.CreateChild(WaterName, new Vector3(0f, -0.7f, 0f));
        water.Layer = Layers.Water;
        return water;
    }

    // Pieces are (shape, centre, size): discs and hexagons by radius (size.X), boxes by width × depth.
    internal static IEnumerable<(string Name, Piece[] Pieces, Vector2[] Spawns)> Layouts()
    {
        const float h = -0.5f; // piece centre: tops at FloorTop with a thickness of 1
        yield return ("Stage_Round", new[]
        {
            new Piece(Shape.Disc, new(0, h, 0), new(8.2f, 0)),
        }, Ring(6, 5.6f, 0f));

        yield return ("Stage_Square", new[]
        {
            new Piece(Shape.Box, new(0, h, 0), new(12f, 12f)),
            new Piece(Shape.Box, new(-6.2f, h, -6.2f), new(4.2f, 4.2f)),
            new Piece(Shape.Box, new(6.2f, h, -6.2f), new(4.2f, 4.2f)),
            new Piece(Shape.Box, new(-6.2f, h, 6.2f), new(4.2f, 4.2f)),
            new Piece(Shape.Box, new(6.2f, h, 6.2f), new(4.2f, 4.2f)),
        }, new Vector2[] { new(-6.4f, -6.4f), new(6.4f, -6.4f), new(-6.4f, 6.4f), new(6.4f, 6.4f), new(0, 4.2f), new(0, -4.2f) });

        yield return ("Stage_Hex", new[]
        {
            new Piece(Shape.Hex, new(0, h, 0), new(8.6f, 0), 30f),
            new Piece(Shape.Hex, new(0, h + 0.001f, 0), new(2.2f, 0)),
        }, Ring(6, 6.0f, 0f));

        yield return ("Stage_Bridges", new[]
        {
            new Piece(Shape.Disc, new(0, h, 0), new(4.2f, 0)),
            new Piece(Shape.Disc, new(-6.6f, h, 0), new(3.0f, 0)),
            new Piece(Shape.Disc, new(6.6f, h, 0), new(3.0f, 0)),
            new Piece(Shape.Disc, new(0, h, 6.6f), new(3.0f, 0)),
            new Piece(Shape.Disc, new(0, h, -6.6f), new(3.0f, 0)),
            new Piece(Shape.Box, new(-4.3f, h + 0.02f, 0), new(3.4f, 2.6f)),
            new Piece(Shape.Box, new(4.3f, h + 0.02f, 0), new(3.4f, 2.6f)),
            new Piece(Shape.Box, new(0, h + 0.02f, 4.3f), new(2.6f, 3.4f)),
            new Piece(Shape.Box, new(0, h + 0.02f, -4.3f), new(2.6f, 3.4f)),
        }, new Vector2[] { new(-6.8f, 0), new(6.8f, 0), new(0, 6.8f), new(0, -6.8f), new(2.4f, 2.4f), new(-2.4f, -2.4f) });

        var ring = new List<Piece> { new(Shape.Hex, new(0, h, 0), new(3.6f, 0), 30f) };
        for (int i = 0; i < 8; i++)
        {
            float a = i * MathF.PI / 4f;
            ring.Add(new Piece(Shape.Disc, new(MathF.Sin(a) * 6.6f, h, MathF.Cos(a) * 6.6f), new(2.7f, 0)));
        }
        for (int i = 0; i < 4; i++)
        {
            float a = i * MathF.PI / 2f;
            ring.Add(new Piece(Shape.Box, new(MathF.Sin(a) * 3.9f, h + 0.02f, MathF.Cos(a) * 3.9f), new(2.0f, 2.4f), i * 90f));
        }
        yield return ("Stage_Ring", ring.ToArray(), Ring(7, 6.6f, MathF.PI / 8f * 0f));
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
