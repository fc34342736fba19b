/*
 * Measures the physics world without any game rules around it. Run has a headless host load the
 * scene that Builder lays out, steps it through FrameMeter at a fixed 0.02 s, then times a batch
 * of box sweeps against the world as the steps left it. During the steps each fighter's Driver
 * supplies the motion, and EntryCounter components count what enters the triggers. Builder keeps
 * hold of the water's counter, so Run can read it only once the load has built the scene.
 */
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Physics;
using Splashbrawl.Platform.Scenes;

namespace Splashbrawl.Harness;

/// <summary>
/// The physics world alone, one 0.02 s step per frame: an island floor in a water trigger and 50 fighter-sized
/// dynamic boxes (option <c>--bodies N</c>): half standing (locked on X and Z, moved by their objects every frame,
/// each swinging a hitbox trigger on a child), half rotation-locked and knocked about by impulses. Prints
/// <c>physics_</c> figures: per-step time and allocations, trigger entries seen, and the cost of a downward box sweep.
/// </summary>
public sealed class PhysicsBench : IBenchSection
{
    public string Name => "physics";
    public int Order => 20;
    public IEnumerable<string> Options => new[] { "--bodies N" };

    /// <summary>
    /// The number is dropped here; the call is made for the 1 to 2000 range that Bodies hands to
    /// the argument parser.
    /// </summary>
    public void Check(VerbArgs args) => Bodies(args);

    private static int Bodies(VerbArgs args) => args.Int("--bodies", 50, min: 1, max: 2000);

    public void Run(BenchOptions options, TextWriter output)
    {
        int bodies = Bodies(options.Args);
        var builder = new Builder(bodies);
        var host = new HeadlessHost(seed: 3, frameTime: 0.02f);
        host.Load(builder);
        // Collects what building the scene left behind, so that garbage does not weigh on the
        // measured frames.
        host.ForceCollect();
        var figures = FrameMeter.Measure(host, options.Frames, options.WarmupFrames);
        var world = host.Scene.GetSystem<PhysicsWorld>();

        const int casts = 10_000;
        // Fighters and weapons are left out of the mask, so the sweep looks for ground only and
        // the fighters' final places cannot be what it hits.
        int mask = Layers.Mask(Layers.Water) | Layers.Mask(Layers.Floor);
        int hits = 0;
        double castMs = FrameMeter.Time(() =>
        {
            for (int i = 0; i < casts; i++)
            {
                // Walks a 40 by 40 grid from -20 to 19 on X and Z, starting over after 1,600
                // casts. Cast 85 starts at X -15, Z -18. The floor reaches only 12 from the
                // centre, so many sweeps pass beside it.
                var at = new Vector3(i % 40 - 20f, 10f, i / 40 % 40 - 20f);
                if (world.BoxCast(at, new Vector3(0.5f, 1f, 0.5f), Quaternion.Identity, -Vector3.UnitY, 1000f, mask, out _)) hits++;
            }
        });

        output.WriteLine($"physics_bodies: {world.BodyCount}");
        output.WriteLine($"physics_colliders: {world.ColliderCount}");
        output.WriteLine($"physics_steps: {world.StepCount}");
        // The water's counter alone, not the hitboxes' own; it runs from the load on, warm-up
        // included.
        output.WriteLine($"physics_trigger_entries: {builder.Log.Entries}");
        figures.Print(output, "physics_");
        // The total is in milliseconds for all casts: 20 ms over 10,000 casts prints as 2
        // microseconds.
        output.WriteLine($"physics_boxcast_us: {FrameFigures.F(castMs * 1000.0 / casts)}");
        output.WriteLine($"physics_boxcast_hits: {hits}");
        host.Shutdown();
    }

    private sealed class Builder : ISceneBuilder
    {
        private readonly int _bodies;
        public Builder(int bodies) => _bodies = bodies;
        public EntryCounter Log { get; private set; } = null!;

        public void Build(Scene scene)
        {
            var floor = scene.Create("Floor");
            floor.Layer = Layers.Floor;
            // Half the floor's height below zero, which puts its top face at Y 0, where the
            // fighters' two-unit boxes rest when centred at Y 1.
            floor.Node.Position = new Vector3(0, -0.5f, 0);
            var fc = floor.AddComponent<BoxCollider>();
            fc.Size = new Vector3(24f, 1f, 24f);
            fc.Friction = 0.6f;

            var water = scene.Create("Water");
            water.Layer = Layers.Water;
            water.Node.Position = new Vector3(0, -4f, 0);
            var wc = water.AddComponent<BoxCollider>();
            wc.Size = new Vector3(200f, 4f, 200f);
            wc.IsTrigger = true;
            Log = water.AddComponent<EntryCounter>();

            for (int i = 0; i < _bodies; i++)
            {
                var o = scene.Create("Fighter" + i);
                o.Layer = Layers.Fighter;
                // Rows of eight, 2.5 apart, each row 0.1 higher; both uses of i / 8 are
                // whole-number divisions. Body 49 is in row 6, column 1, at (-6.5, 1.6, 7). From
                // body 72 on, Z is 14.5 or more, past the floor's edge at 12, so large --bodies
                // values start some fighters over the water.
                o.Node.Position = new Vector3(i % 8 * 2.5f - 9f, 1f + i / 8 * 0.1f, i / 8 * 2.5f - 8f);
                var rb = o.AddComponent<RigidBody>();
                rb.LinearDamping = 4.5f;
                var c = o.AddComponent<BoxCollider>();
                c.Size = new Vector3(1f, 2f, 1f);
                c.Friction = 0.6f;
                var driver = o.AddComponent<Driver>();
                // Set before Start runs, which picks the constraints from it.
                driver.Standing = i % 2 == 0;
                driver.Phase = i * 0.7f;
                if (driver.Standing)
                {
                    var arm = o.CreateChild("Arm", new Vector3(0, 0.5f, 0));
                    var hitbox = arm.CreateChild("Hitbox", new Vector3(0, 0, 0.9f));
                    hitbox.Layer = Layers.Weapon;
                    var hc = hitbox.AddComponent<BoxCollider>();
                    hc.Size = new Vector3(0.3f, 0.3f, 1.2f);
                    hc.IsTrigger = true;
                    hitbox.AddComponent<EntryCounter>();
                    driver.Arm = arm;
                }
            }
        }
    }

    /// <summary>Counts trigger entries.</summary>
    private sealed class EntryCounter : Behaviour, ITriggerListener
    {
        public int Entries;
        public void OnTriggerEnter(Collider other) => Entries++;
    }

    /// <summary>Walks a standing body in a circle and swings its arm, or knocks a free body about now and then.</summary>
    private sealed class Driver : Behaviour
    {
        public bool Standing;
        public float Phase;
        public SceneObject? Arm;
        [NoClone] private RigidBody _rb = null!;
        [NoClone] private Vector3 _home;
        [NoClone] private int _frame;

        protected override void Start()
        {
            _rb = Owner.GetComponent<RigidBody>()!;
            _home = Node.Position;
            // A standing body has X and Z locked because Update places it there itself; Y stays
            // free for gravity and contacts.
            _rb.Constraints = Standing
                ? RigidbodyConstraints.FreezeRotation | RigidbodyConstraints.FreezePositionX | RigidbodyConstraints.FreezePositionZ
                : RigidbodyConstraints.FreezeRotation;
        }

        protected override void Update()
        {
            _frame++;
            // Uses the same 0.02 s as the host's frame time; the two must change together for the
            // motion to keep its speed. Phase keeps the bodies out of step with each other.
            float t = _frame * 0.02f + Phase;
            if (Standing)
            {
                var p = Node.Position;
                // Circles the starting point at a radius of 1.5 and passes the current Y back, so
                // height stays with the physics.
                Node.Position = new Vector3(_home.X + MathF.Cos(t) * 1.5f, p.Y, _home.Z + MathF.Sin(t) * 1.5f);
                Node.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, t);
                // Swings 1.2 radians to either side, about once a second. Arm must be set on each
                // standing driver, as Builder does.
                Arm!.Node.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t * 6f) * 1.2f);
            }
            else if (_frame % 90 == (int)(Phase * 10f) % 90)
            {
                var toHome = _home - Node.Position;
                toHome.Y = 0f;
                // More than 2 units from home the push points back, which keeps bodies from
                // drifting away for good; nearer, the direction turns with time. Neither choice
                // has zero length, so Normalize has something to work on.
                var dir = toHome.LengthSquared() > 4f ? toHome : new Vector3(MathF.Cos(t * 3f), 0f, MathF.Sin(t * 3f));
                dir.Y = 0.1f * dir.Length();
                _rb.Mass = 1f;
                _rb.AddImpulse(Vector3.Normalize(dir) * 25f);
            }
        }
    }
}
