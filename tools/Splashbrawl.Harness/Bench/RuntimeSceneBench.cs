/*
 * Loads a synthetic scene to put a steady, repeatable strain on the object tree, tweens, routines
 * and delayed calls. Builder deals out the roles by a running object number, and each Mover starts
 * the work its flags ask for in Start. Run times the load, measures the frames, and then reads the
 * live scene for its counts, which has to happen before the host shuts down.
 */
using System.Collections;
using System.Numerics;
using Splashbrawl.Platform.Hosting;
using Splashbrawl.Platform.Scenes;
using Splashbrawl.Platform.Storage;
using Splashbrawl.Platform.Timing;
using Splashbrawl.Platform.Tweens;

namespace Splashbrawl.Harness;

/// <summary>
/// The runtime on its own: 1,000 objects in ten turning groups, each with a behaviour that moves it every frame,
/// 200 endless tween pulses plus one-shot tweens started from the pool, 200 routines and a stream of delayed
/// calls. Prints its figures with the prefix runtime_ (runtime_frame_ms_median, ..., runtime_load_ms).
/// </summary>
public sealed class RuntimeSceneBench : IBenchSection
{
    public string Name => "runtime";
    public int Order => 0;

    /// <summary>
    /// Routines, Invokers and Churners should each divide the 1,000 objects evenly, since Builder
    /// picks by remainder: 300 routines would give a step of 3 and 334 objects, not the 300
    /// printed.
    /// </summary>
    public const int Groups = 10, PerGroup = 100, Pulses = 200, Routines = 200, Invokers = 50, Churners = 20;

    public void Run(BenchOptions options, TextWriter output)
    {
        var host = new HeadlessHost(new MemoryPrefs(), seed: 7);
        double loadMs = FrameMeter.Time(() => host.Load(new Builder()));
        host.ForceCollect();
        var figures = FrameMeter.Measure(host, options.Frames, options.WarmupFrames);
        var tweens = host.Scene.GetSystem<TweenSystem>();
        output.WriteLine($"objects: {Groups * PerGroup}");
        output.WriteLine($"tweens_active: {tweens.ActiveCount}");
        output.WriteLine($"routines: {Routines}");
        var movers = new List<Mover>();
        host.Scene.FindObjectsOfType(movers);
        long ticks = 0;
        // Adds up routine laps and delayed calls alike, as both raise the same counter, warm-up
        // frames included.
        foreach (var m in movers) ticks += m.Ticks;
        output.WriteLine($"routine_and_call_steps: {ticks}");
        output.WriteLine($"frames: {figures.Frames}");
        // The unprefixed figures are the game's (the match section); this synthetic scene's carry a prefix.
        figures.Print(output, "runtime_");
        output.WriteLine($"runtime_load_ms: {FrameFigures.F(loadMs)}");
        host.Shutdown();
    }

    private sealed class Builder : ISceneBuilder
    {
        public void Build(Scene scene)
        {
            // Fills the pool before any Mover asks for a tween: two for each pulse (grow and
            // shrink) and two for each churner, 440 in all.
            scene.GetSystem<TweenSystem>().Prewarm(Pulses * 2 + Churners * 2);
            int n = 0;
            for (int g = 0; g < Groups; g++)
            {
                var group = scene.Create("group" + g);
                group.Node.LocalPosition = new Vector3(g * 10f, 0, 0);
                group.AddComponent<Turner>().Speed = 10f + g;
                for (int i = 0; i < PerGroup; i++, n++)
                {
                    var o = group.CreateChild("o" + i, new Vector3(i % 10, 0, i / 10));
                    var mover = o.AddComponent<Mover>();
                    mover.Phase = n * 0.37f;
                    mover.Pulse = n < Pulses;
                    // Every 5th object gets a routine, every 20th a delayed call and every 50th
                    // churns. The remainders 0, 1 and 2 keep these three roles on different
                    // objects; object 2 churns, object 5 runs a routine. Pulses are simply the
                    // first 200, so they overlap the others.
                    mover.Routine = n % (Groups * PerGroup / Routines) == 0;
                    mover.Invoker = n % (Groups * PerGroup / Invokers) == 1;
                    mover.Churner = n % (Groups * PerGroup / Churners) == 2;
                }
            }
        }
    }

    private sealed class Turner : Behaviour
    {
        public float Speed;

        protected override void Update()
            => Node.LocalRotation *= Quaternion.CreateFromAxisAngle(Vector3.UnitY, Speed * (MathF.PI / 180f) * Time.DeltaTime);
    }

    private sealed class Mover : Behaviour
    {
        public float Phase;
        public bool Pulse, Routine, Invoker, Churner;
        public float Height;
        [NoClone] private Vector3 _base;
        [NoClone] private float _t;
        [NoClone] private int _ticks;

        public int Ticks => _ticks;
        /// <summary>
        /// One wait object per Mover, handed out again on each lap so that the routine does not
        /// allocate a new one.
        /// </summary>
        [NoClone] private WaitSeconds _wait = new(0.1f);
        [NoClone] private Action? _arrived;

        protected override void Start()
        {
            _base = Node.LocalPosition;
            // Kept as a delegate once, because passing the method itself to OnComplete would
            // allocate a new delegate for each tween.
            _arrived = Arrived;
            if (Pulse)
                Tweening.Loop(Node.TweenLocalScale(1.1f, 0.25f).SetEase(Ease.Linear), Node.TweenLocalScale(1f, 0.25f).SetEase(Ease.Linear));
            if (Routine) StartRoutine(Tick());
            if (Invoker) Invoke(nameof(Blink), 0.5f);
        }

        protected override void Update()
        {
            _t += Time.DeltaTime;
            Height = MathF.Sin(_t * 2f + Phase) * 0.25f;
            // Set from the resting place rather than added to the last position, so nothing
            // drifts. Churners are skipped because their tween owns the position and this write
            // would overwrite it.
            if (!Churner) Node.LocalPosition = _base + new Vector3(0, Height, 0);
            // Reading the world position makes every frame recompute the moved hierarchy.
            if (Node.Position.Y > 1000f) Owner.SetActive(false);
        }

        private IEnumerator Tick()
        {
            while (true)
            {
                // Counts one lap, then waits a frame and a further 0.1 s before the next.
                _ticks++;
                yield return null;
                yield return _wait;
            }
        }

        private void Blink()
        {
            _ticks++;
            // Clears any pending call before booking the next, so one stays queued, half a second
            // ahead.
            CancelInvoke(nameof(Blink));
            Invoke(nameof(Blink), 0.5f);
            if (Churner) Churn();
        }

        private void Arrived() => Churn();

        private void Churn()
        {
            // Drops the node's running tweens first, so two never pull at the position together.
            // Targets are taken around the resting place, at most 0.5 up or down, and the end of
            // one 0.2 s tween starts the next through Arrived.
            Node.KillTweens();
            Node.TweenLocalPosition(_base + new Vector3(0, Random.Range(-0.5f, 0.5f), 0), 0.2f).OnComplete(_arrived);
        }

        protected override void LateUpdate()
        {
            // Starts a churner's first tween, which Start does not do, and picks the chain up
            // again if no tween is running on the node.
            if (Churner && !Node.IsTweening()) Churn();
        }
    }
}
