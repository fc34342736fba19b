/*
 * Checks the party camera at two levels. The first tests call the PartyFraming maths directly and
 * judge the answer by projecting points through a bare camera from CameraAt; the later ones start
 * a PartyRun and look through the camera of a live round. In the longest test TestBot steers the
 * players' scripted devices before each frame, and feet and head of the living fighters must
 * project inside the picture after it. Viewport coordinates run from 0 to 1, with 0.5 in the
 * middle.
 */
using System.Numerics;
using Splashbrawl.Content;
using Splashbrawl.Fighters;
using Splashbrawl.Party;
using Splashbrawl.Platform.Rendering;
using Splashbrawl.Platform.Scenes;
using Xunit.Abstractions;

namespace Splashbrawl.Tests.Party;

public class PartyCameraTests(ITestOutputHelper output)
{
    [Theory]
    [InlineData(16f / 9f, 55f)]
    [InlineData(9f / 16f, 55f)]
    [InlineData(21f / 9f, 40f)]
    [InlineData(1f, 70f)]
    public void The_fit_puts_every_point_inside_the_picture_and_no_closer_would(float aspect, float pitch)
    {
        // The fixed seed repeats the same 50 point sets on each run, so a failing trial number can
        // be reproduced.
        var rng = new Random(5);
        for (int trial = 0; trial < 50; trial++)
        {
            // 2 to 11 points, spread over −12 to 12 in X and Z and up to 3 high.
            var pts = new Vector3[2 + rng.Next(10)];
            for (int i = 0; i < pts.Length; i++)
                pts[i] = new Vector3(rng.NextSingle() * 24f - 12f, rng.NextSingle() * 3f, rng.NextSingle() * 24f - 12f);
            var fit = PartyFraming.Fit(pts, pitch, 60f, aspect, 0.1f);
            var cam = CameraAt(fit, pitch);
            // Largest distance of a point from the picture's middle, in X or Y. The range checks
            // cap it at 0.456 and the last check wants more than 0.44, so the fit may be neither
            // too close nor too far.
            float worst = 0f;
            foreach (var p in pts)
            {
                var v = cam.WorldToViewportPoint(p, aspect);
                Assert.True(v.Z > 0f);
                Assert.InRange(v.X, 0.045f - 1e-3f, 0.955f + 1e-3f);
                Assert.InRange(v.Y, 0.045f - 1e-3f, 0.955f + 1e-3f);
                worst = MathF.Max(worst, MathF.Max(MathF.Abs(v.X - 0.5f), MathF.Abs(v.Y - 0.5f)));
            }
            // Tight: some point touches the margin.
            Assert.True(worst > 0.45f - 0.01f, $"trial {trial}: loose fit, worst {worst}");
        }
    }

    [Theory]
    [InlineData(16f / 9f, 55f, 20f)]
    [InlineData(9f / 16f, 55f, 30f)]
    public void From_farther_than_the_fit_the_centred_focus_leaves_as_much_room_on_each_side(float aspect, float pitch, float distance)
    {
        var pts = new[] { new Vector3(-3f, 0f, 4f), new Vector3(2f, 3.3f, 5f), new Vector3(1f, 0f, -3f), new Vector3(4f, 3.3f, -2f) };
        // Here the distance is given and only the focus is solved for. Centred means that the
        // outermost points mirror each other: if the leftmost shows at 0.2, the rightmost must
        // show at 0.8, and likewise from bottom to top.
        var focus = PartyFraming.CentreAt(pts, distance, pitch, Vector3.Zero);
        var cam = CameraAt(new PartyFraming.Placement(focus, distance), pitch);
        float minX = 1, maxX = 0, minY = 1, maxY = 0;
        foreach (var p in pts)
        {
            var v = cam.WorldToViewportPoint(p, aspect);
            minX = MathF.Min(minX, v.X); maxX = MathF.Max(maxX, v.X);
            minY = MathF.Min(minY, v.Y); maxY = MathF.Max(maxY, v.Y);
        }
        Assert.Equal(minX, 1f - maxX, 3);
        Assert.Equal(minY, 1f - maxY, 3);
    }

    /// <summary>
    /// Builds nothing, so the host has a scene to hold the camera and no game code to move it.
    /// </summary>
    private sealed class Empty : ISceneBuilder { public void Build(Scene scene) { } }

    /// <summary>
    /// Turns a placement into a real camera so that the framing maths is checked by the renderer's
    /// own projection. It must use the pitch that the fit was made with, or the points would
    /// project elsewhere.
    /// </summary>
    private static Camera CameraAt(PartyFraming.Placement fit, float pitch)
    {
        var host = new Splashbrawl.Platform.Hosting.HeadlessHost();
        host.Load(new Empty());
        var o = host.Scene.Create("cam");
        o.Node.Position = PartyFraming.Position(fit, pitch);
        o.Node.EulerAngles = new Vector3(pitch, 0f, 0f);
        return o.AddComponent<Camera>();
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(540, 960)]
    [InlineData(2560, 1080)]
    public void The_farthest_distance_shows_the_whole_largest_layout(int w, int h)
    {
        using var run = new PartyRun();
        run.Host.ScreenWidth = w;
        run.Host.ScreenHeight = h;
        run.InRound(false, "keys1", "keys2");
        var cam = run.Party.Camera!;
        float r = StageContent.LargestRadius;
        var view = cam.View!;
        var save = cam.Node.Position;
        // Moves the camera by hand and projects without stepping the host in between, since a
        // frame could let the camera code place it again. The old position is put back afterwards.
        cam.Node.Position = PartyFraming.Position(cam.FarthestPlacement, cam.Pitch);
        for (int i = 0; i < 32; i++)
        {
            // Walks the rim of the largest layout at floor height in 32 steps of 11.25 degrees.
            float a = i * MathF.Tau / 32;
            var v = view.WorldToViewportPoint(new Vector3(MathF.Sin(a) * r, 0f, MathF.Cos(a) * r));
            Assert.InRange(v.X, 0f, 1f);
            Assert.InRange(v.Y, 0f, 1f);
        }
        cam.Node.Position = save;
        Assert.True(cam.Farthest > cam.Closest);
    }

    [Theory]
    [InlineData(4, true, 1920, 1080, 3)]
    [InlineData(2, false, 1280, 720, 8)]
    [InlineData(3, true, 540, 960, 4)]
    public void Every_living_human_stays_in_view_at_every_frame_of_a_round_played_by_bots(int players, bool fill, int w, int h, int seed)
    {
        using var run = new PartyRun(seed);
        run.Host.ScreenWidth = w;
        run.Host.ScreenHeight = h;
        var ids = new[] { "keys1", "keys2", "pad0", "pad1" }[..players];
        run.InRound(fill, ids);
        var view = run.Party.Camera!.View!;
        var bots = new TestBot[players];
        // Each bot gets a seed of its own, e.g. 93, 94, 95 and 96 for seed 3, so the bots do not
        // make the same random choices in step.
        for (int i = 0; i < players; i++) bots[i] = new TestBot(run, i + 1, seed * 31 + i);
        int frames = 0, checks = 0;
        float minZoom = float.MaxValue, maxZoom = 0f;
        // The cap of 12,000 frames keeps a round that nobody wins from looping for ever; the last
        // assertion then reports it as not over.
        while (run.Round.State != PartyRoundState.Over && frames < 60 * 200)
        {
            // Inputs are set before the step, so that this frame already acts on them.
            foreach (var b in bots) b.Drive();
            run.Host.Step();
            frames++;
            var cam = run.Party.Camera!;
            minZoom = MathF.Min(minZoom, cam.Distance);
            maxZoom = MathF.Max(maxZoom, cam.Distance);
            for (int n = 1; n <= players; n++)
            {
                // Fighters who are out may leave the picture.
                if (!run.Round.IsAlive(n)) continue;
                var f = run.Round.FighterOf(n)!;
                var feet = f.Node.Position;
                // The head is 2.2 units above the feet, scaled with the fighter: at scale 1.5 it
                // is at 3.3. A grown fighter thus needs more room at the top.
                var head = feet + new Vector3(0f, 2.2f * f.Node.LocalScale.Y, 0f);
                foreach (var p in new[] { feet, head })
                {
                    var v = view.WorldToViewportPoint(p);
                    Assert.True(v.Z > 0 && v.X >= 0f && v.X <= 1f && v.Y >= 0f && v.Y <= 1f,
                        $"frame {frames}: P{n} at {p} shows at {v}");
                    checks++;
                }
            }
        }
        output.WriteLine($"{frames} frames, {checks} checks, distance {minZoom:0.0}–{maxZoom:0.0}, winner {run.Round.RoundWinner?.Label ?? "draw"}");
        Assert.Equal(PartyRoundState.Over, run.Round.State);
    }

    /// <summary>Runs at the nearest other fighter and lets go (swings) in reach; turns back when the ground ahead ends.</summary>
    private sealed class TestBot(PartyRun run, int number, int seed)
    {
        private readonly Random _rng = new(seed);
        private int _cool;

        /// <summary>
        /// Makes one decision per frame: wait, swing or steer. Steering holds the device and
        /// Release lets go, which is the attack.
        /// </summary>
        public void Drive()
        {
            var d = (ScriptedPartyDevice)run.Round.FighterOf(number)?.Device!;
            var me = run.Round.FighterOf(number);
            if (d == null || me == null || !run.Round.IsAlive(number)) return;
            // After a swing the device stays released for 20 to 39 frames before the bot runs
            // again.
            if (_cool > 0) { _cool--; d.Release(); return; }
            PlayerCtrl? best = null;
            float bestD = float.MaxValue;
            foreach (var f in run.Manager.GetPlayerList())
            {
                if (f == me) continue;
                // Squared distances are enough for finding the nearest, and the reach test below
                // compares against 2 × 2 = 4 for the same reason.
                float dd = Vector3.DistanceSquared(f.Node.Position, me.Node.Position);
                if (dd < bestD) { bestD = dd; best = f; }
            }
            if (best == null) { d.Release(); return; }
            var to = best.Node.Position - me.Node.Position;
            // Turning back goes by the distance from the centre, beyond 6 units, and happens in
            // about two calls out of three. It changes only the direction: bestD still belongs to
            // the nearest fighter, so a bot near the rim can swing.
            var pos = me.Node.Position;
            // Back towards the middle near the rim.
            if (new Vector2(pos.X, pos.Z).Length() > 6f && _rng.Next(3) > 0) to = -pos;
            if (bestD < 2.0f * 2.0f) { d.Release(); _cool = 20 + _rng.Next(20); return; }
            // Heading in degrees with 0 along +Z and 90 along +X, hence X before Z in Atan2. Up to
            // 15 degrees of random error on either side keep the bots from running in perfect
            // lines.
            d.Steer(MathF.Atan2(to.X, to.Z) * 180f / MathF.PI + (_rng.NextSingle() - 0.5f) * 30f);
        }
    }
}
