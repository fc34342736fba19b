/*
 * Draws a snapshot's trails and particles as coloured triangles through rlgl's immediate-mode
 * batch. Draw sends what was queued before it, changes the render state, queues trails and then
 * ordinary particles into one batch, gives glowing particles their own additive batch, and puts
 * the state back. The shape helpers only queue vertices, all through Vertex. Two fields are shared
 * along the way: the light direction that shades the cards, and the running vertex count that Sent
 * hands to the counter at each batch change.
 */
using System.Numerics;
using Raylib_cs;
using Splashbrawl.Platform.Rendering;
using PColor = Splashbrawl.Platform.Rendering.Color;

namespace Splashbrawl.Desktop.Rendering;

/// <summary>
/// Trails and particles, last and without writing depth: ribbons facing the camera, then blended particles
/// (droplets, stars, tumbling confetti cards), then glowing ones in a second, additive batch.
/// </summary>
internal sealed class EffectsPass
{
    private const int TrianglesMode = (int)DrawMode.Triangles;
    private Vector3 _lightDir = -Vector3.UnitY;
    /// <summary>
    /// Vertices queued since the last Sent; the helpers add to it and Sent clears it.
    /// </summary>
    private int _vertices;

    /// <summary>Where the trails' and particles' draws are counted (one per batch sent).</summary>
    public DrawCounter? Counter { get; set; }

    public void Draw(FrameSnapshot snap, in CameraView view)
    {
        var trails = snap.Trails;
        var groups = snap.ParticleGroups;
        // Leaves before any render state is touched, so an empty frame costs no flush.
        if (trails.Length == 0 && groups.Length == 0) return;
        _lightDir = snap.Lighting.LightDirection;
        // rlgl applies state when a batch is sent, not when vertices are queued, so geometry still
        // waiting must go out before depth writes and culling are switched off.
        Rlgl.DrawRenderBatchActive();
        _vertices = 0;
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        // The default texture is plain white, so the vertex colours come through unchanged.
        Rlgl.SetTexture(Rlgl.GetTextureIdDefault());
        var points = snap.TrailPoints;
        for (int i = 0; i < trails.Length; i++)
        {
            ref readonly var t = ref trails[i];
            if (view.DrawsLayer(t.Layer)) DrawTrail(points.Slice(t.First, t.Count), view.Position);
        }
        var right = view.Camera.Right;
        var up = view.Camera.Up;
        var particles = snap.Particles;
        // Pass 0 takes the ordinary groups and pass 1 the glowing ones, so glow is added on top of
        // everything blended, whatever order the groups come in.
        for (int pass = 0; pass < 2; pass++)
        {
            bool glow = pass == 1;
            bool any = false;
            for (int i = 0; i < groups.Length; i++)
            {
                ref readonly var g = ref groups[i];
                if (g.Glow != glow || !view.DrawsLayer(g.Layer)) continue;
                // Only the first glowing group that this camera draws switches the blend mode; a
                // view without glow keeps a single batch. What is queued so far is counted and
                // sent first, while normal blending still holds.
                if (!any && glow)
                {
                    Sent();
                    Rlgl.DrawRenderBatchActive();
                    Rlgl.SetBlendMode(BlendMode.Additive);
                }
                any = true;
                DrawParticles(particles.Slice(g.First, g.Count), g.Look, glow, right, up);
            }
            if (any && glow)
            {
                Sent();
                Rlgl.DrawRenderBatchActive();
                Rlgl.SetBlendMode(BlendMode.Alpha);
            }
        }
        // After a glow pass nothing is left to count, and the counter ignores a zero, so no empty
        // draw is recorded.
        Sent();
        Rlgl.DrawRenderBatchActive();
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
    }

    // What went into rlgl's batch since the last send, counted as one draw.
    private void Sent()
    {
        Counter?.Add(_vertices);
        _vertices = 0;
    }

    /// <summary>
    /// Needs at least one point, as the first is read before the loop. Each later point adds a
    /// segment of two triangles: 5 points give 4 segments and 24 vertices, a single point gives
    /// none.
    /// </summary>
    private void DrawTrail(ReadOnlySpan<SnapshotTrailPoint> points, Vector3 camPos)
    {
        int n = points.Length;
        _vertices += Math.Max(0, n - 1) * 6;
        Rlgl.CheckRenderBatchLimit(n * 6);
        Rlgl.Begin(TrianglesMode);
        var prev = points[0];
        Vector3 prevSide = default;
        bool havePrev = false;
        Vector3 lastDir = Vector3.UnitX;
        for (int i = 1; i < n; i++)
        {
            var p = points[i];
            var dir = p.Position - prev.Position;
            // Points that coincide have no direction, so the last usable one is kept.
            if (dir.LengthSquared() > 1e-10f) lastDir = dir;
            // Perpendicular to both the trail and the line to the camera, which turns the ribbon's
            // flat side to the viewer. Seen end-on the product vanishes and cannot be normalised,
            // hence the fallback.
            var side = Vector3.Cross(lastDir, camPos - prev.Position);
            side = side.LengthSquared() > 1e-12f ? Vector3.Normalize(side) : Vector3.UnitY;
            if (!havePrev) { prevSide = side; havePrev = true; }
            var sideHere = Vector3.Cross(lastDir, camPos - p.Position);
            sideHere = sideHere.LengthSquared() > 1e-12f ? Vector3.Normalize(sideHere) : side;
            float w0 = prev.Width * 0.5f, w1 = p.Width * 0.5f;
            var a0 = prev.Position + prevSide * w0; var b0 = prev.Position - prevSide * w0;
            var a1 = p.Position + sideHere * w1; var b1 = p.Position - sideHere * w1;
            Vertex(a0, prev.Color); Vertex(b0, prev.Color); Vertex(b1, p.Color);
            Vertex(a0, prev.Color); Vertex(b1, p.Color); Vertex(a1, p.Color);
            prev = p;
            // The next segment starts with the side this one ended on, so both share the same two
            // corners and the ribbon has no gaps at bends.
            prevSide = sideHere;
        }
        Rlgl.End();
    }

    private void DrawParticles(ReadOnlySpan<SnapshotParticle> list, ParticleLook look, bool glow, Vector3 right, Vector3 up)
    {
        int perParticle = look switch { ParticleLook.Cube => 36, ParticleLook.Star => 24, _ => 18 };
        for (int i = 0; i < list.Length; i++)
        {
            ref readonly var p = ref list[i];
            float size = p.Size * 0.5f;
            // Skipped before counting, so particles without size add no vertices.
            if (size <= 0f) continue;
            var c = p.Color;
            Rlgl.CheckRenderBatchLimit(perParticle);
            _vertices += perParticle;
            Rlgl.Begin(TrianglesMode);
            if (look == ParticleLook.Cube) Cube(p.Position, size, Quaternion.CreateFromAxisAngle(p.Axis, p.Rotation * MathF.PI / 180f), c);
            else
            {
                float a = p.Rotation * MathF.PI / 180f;
                float cs = MathF.Cos(a), sn = MathF.Sin(a);
                // Turns the camera's right and up within the screen plane, so the shape spins but
                // keeps facing the viewer. At 90 degrees r becomes up and u becomes minus right,
                // each scaled to half the particle's size.
                var r = (right * cs + up * sn) * size;
                var u = (up * cs - right * sn) * size;
                if (look == ParticleLook.Star) Star(p.Position, r, u, c);
                else Droplet(p.Position, r, u, c, glow ? c.WithAlpha(0f) : c);
            }
            Rlgl.End();
        }
    }

    // A round blob (an octagon) rather than a square: droplets, foam and dots read as liquid and light. A glow
    // fades out towards its rim.
    private static void Droplet(Vector3 centre, Vector3 r, Vector3 u, PColor c, PColor rim)
    {
        const float d = 0.7071f;
        Vector3 prev = centre + r;
        for (int k = 1; k <= 8; k++)
        {
            // Steps round the rim by 45 degrees, with d as the cosine of 45. At k = 8 the mask
            // gives 0, which picks centre + r, the starting point, and closes the ring.
            Vector3 next = (k & 7) switch
            {
                1 => centre + (r + u) * d, 2 => centre + u, 3 => centre + (u - r) * d, 4 => centre - r,
                5 => centre - (r + u) * d, 6 => centre - u, 7 => centre + (r - u) * d, _ => centre + r,
            };
            Vertex(centre, c); Vertex(prev, rim); Vertex(next, rim);
            prev = next;
        }
    }

    // Four long points and four short ones between them.
    private static void Star(Vector3 centre, Vector3 r, Vector3 u, PColor c)
    {
        for (int k = 0; k < 4; k++)
        {
            Vector3 tip = k switch { 0 => u, 1 => r, 2 => -u, _ => -r };
            // The flanks lie on the diagonals, about 0.4 of r's length from the centre (0.28 times
            // the square root of 2), while tips reach 1.4. Each right flank is the next point's
            // left one, so the four points join without gaps.
            Vector3 left = k switch { 0 => (u - r), 1 => (r + u), 2 => (r - u), _ => (-r - u) } * 0.28f;
            Vector3 rightSide = k switch { 0 => (u + r), 1 => (r - u), 2 => (-u - r), _ => (u - r) } * 0.28f;
            Vertex(centre, c); Vertex(centre + left, c); Vertex(centre + tip * 1.4f, c);
            Vertex(centre, c); Vertex(centre + tip * 1.4f, c); Vertex(centre + rightSide, c);
        }
    }

    // A thin tumbling card rather than a true cube: confetti flickers as it turns instead of reading as blocks.
    private void Cube(Vector3 centre, float h, Quaternion q, PColor c)
    {
        var x = Vector3.Transform(Vector3.UnitX, q) * h;
        var y = Vector3.Transform(Vector3.UnitY, q) * (h * 0.14f);
        var z = Vector3.Transform(Vector3.UnitZ, q) * (h * 0.62f);
        // Faces come in opposite pairs: negating the normal and one edge keeps u cross v pointing
        // outwards on both.
        Face(centre, x, y, z, c);
        Face(centre, -x, y, -z, c);
        Face(centre, y, z, x, c);
        Face(centre, -y, z, -x, c);
        Face(centre, z, x, y, c);
        Face(centre, -z, x, -y, c);
    }

    // One card face around axis n with edges u and v, shaded by the sun like the lit shader would.
    private void Face(Vector3 centre, Vector3 n, Vector3 u, Vector3 v, PColor c)
    {
        float len = n.Length();
        float light = len > 0 ? MathF.Max(0f, Vector3.Dot(n / len, -_lightDir)) : 0f;
        // Brightness runs from 0.6 for a face turned away from the light to 1.05 for one facing
        // it. A channel of 0.5 then becomes 0.525, and brighter ones are capped at 1.
        float k = 0.6f + 0.45f * light;
        var shaded = new PColor(MathF.Min(1f, c.R * k), MathF.Min(1f, c.G * k), MathF.Min(1f, c.B * k), c.A);
        var o = centre + n;
        Vertex(o - u - v, shaded); Vertex(o + u - v, shaded); Vertex(o + u + v, shaded);
        Vertex(o - u - v, shaded); Vertex(o + u + v, shaded); Vertex(o - u + v, shaded);
    }

    private static void Vertex(Vector3 p, PColor c)
    {
        // The colour goes first because rlgl gives each vertex the colour current when it is
        // queued.
        Rlgl.Color4ub(PColor.ToByte(c.R), PColor.ToByte(c.G), PColor.ToByte(c.B), PColor.ToByte(c.A));
        Rlgl.Vertex3f(p.X, p.Y, p.Z);
    }
}
