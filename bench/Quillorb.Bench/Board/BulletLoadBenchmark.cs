using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using nkast.Aether.Physics2D.Dynamics;
using Quillorb.Engine.Hosting;
using Quillorb.Engine.Objects;
using Quillorb.Engine.Physics;
using Quillorb.Gameplay.Pegfall;
using AetherBodyType = nkast.Aether.Physics2D.Dynamics.BodyType;

namespace Quillorb.Bench.Board;

/// <summary>
/// The real game scene, headless, with K dropped bullets kept alive on the board: a bullet that falls below
/// the last peg row goes back to the top at rest, down a narrow chute as a burst from a still finger would,
/// so K stays steady and the bullets keep crowding through the same pegs. Times whole frames at K = 30, 100
/// and 300 for bullets as the game makes them (pairs of bullets settled by the engine's light pass), with
/// bullet pairs in the solver as before that, and for the old setup (bullet pairs in the solver, every dropped
/// bullet continuous against everything), in one process: per round and setup the three counts play side by
/// side, taking turns in blocks of frames so that each sees the same load on the machine. It prints medians, growth ratios, the 300-bullet frame against
/// a 60 Hz budget (each K's time the median of its rounds' medians) and allocations per frame split into the solver's step (Aether) and the rest; per K, where
/// the time goes (Aether's pair update, solve and continuous pass against our own code), how many contacts
/// touch, how many are between two bullets, the largest group of bullets in touch, the impacts swept, the
/// light pairs and how deep the two most overlapping bullets sink into each other.
/// `bullets [rounds] [frames] [chute half-width]`.
/// </summary>
public static class BulletLoadBenchmark
{
    private const float RecycleBelow = -3.9f;
    private const float TopLow = 3.9f;
    private const float TopHigh = 5.3f;
    private const float BoardHalfWidth = 4.0f;
    private const float WallInnerFace = BoardContent.WallX - BoardContent.WallThickness / 2f;
    private const double BudgetMs = 1000.0 / 60.0;
    private const int WarmupFrames = 180;
    // Short enough that the counts share each spell of a busy or quiet machine, long enough to keep each scene warm.
    private const int BlockFrames = 20;
    private static readonly int[] s_counts = [30, 100, 300];

    // Aether keeps how many impacts its continuous pass solved on each contact this step to itself.
    private static readonly System.Reflection.FieldInfo s_toiCount =
        typeof(nkast.Aether.Physics2D.Dynamics.Contacts.Contact).GetField("_toiCount", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;

    private enum Setup
    {
        Game,
        SolverPairs,
        AllContinuous,
    }

    private sealed class Sample
    {
        public readonly List<double> Times = new();
        public readonly List<double> RoundMedians = new();
        public readonly List<double> Contacts = new();
        public readonly List<double> Collide = new();
        public readonly List<double> Solve = new();
        public readonly List<double> Sweep = new();
        public readonly List<double> Ours = new();
        public readonly List<double> Touching = new();
        public readonly List<double> DynamicPairs = new();
        public readonly List<double> TouchingDynamicPairs = new();
        public readonly List<double> LargestIsland = new();
        public readonly List<double> SweepEvents = new();
        public readonly List<double> LightPairs = new();
        public readonly List<double> DeepestOverlap = new();
        public long Bytes;
        public long SolverBytes;
        public int Escapes;
        public int Recycled;
        public int MinBullets = int.MaxValue;
        public int MaxBullets;

        public int Frames => Times.Count;
    }

    public static int Run(string[] args)
    {
        var inv = CultureInfo.InvariantCulture;
        var rounds = args.Length > 0 ? int.Parse(args[0], inv) : 5;
        var frames = args.Length > 1 ? int.Parse(args[1], inv) : 300;
        var chute = args.Length > 2 ? float.Parse(args[2], inv) : 0.3f;

        var samples = new Dictionary<(Setup, int), Sample>();
        foreach (var setup in Enum.GetValues<Setup>())
        {
            foreach (var k in s_counts)
                samples[(setup, k)] = new Sample();
        }

        // Thrown away: the first scenes of a process run before the JIT has optimised the hot paths.
        foreach (var setup in Enum.GetValues<Setup>())
            MeasureRound(setup, frames, chute, seed: 99, s_counts.Select(_ => new Sample()).ToArray());

        for (var round = 0; round < rounds; round++)
        {
            var setups = Enum.GetValues<Setup>();
            var order = setups.Skip(round % setups.Length).Concat(setups.Take(round % setups.Length)).ToArray();
            foreach (var setup in order)
                MeasureRound(setup, frames, chute, seed: round + 1, s_counts.Select(k => samples[(setup, k)]).ToArray());
        }

        Console.WriteLine(string.Format(inv,
            "bullet load: the game scene with K dropped bullets, recycled to the top down a chute {0:0.0} wide; {1} rounds x {2} frames per K after {3} warm-up, setups taking turns, counts side by side in blocks of {4} frames",
            2 * chute, rounds, frames, WarmupFrames, BlockFrames));
        foreach (var setup in Enum.GetValues<Setup>())
        {
            var name = setup switch
            {
                Setup.Game => "game setup (bullet pairs light, bullets swept against pegs and walls)",
                Setup.SolverPairs => "bullet pairs in the solver (the game before light pairs)",
                _ => "old setup (bullet pairs in the solver, every bullet continuous)",
            };
            // The median of the rounds' medians: a burst of load from elsewhere on the machine during one round does not decide it.
            var t = s_counts.Select(k => Median(samples[(setup, k)].RoundMedians)).ToArray();
            Console.WriteLine(string.Format(inv, "  {0}: t(30) {1:0.000} ms, t(100) {2:0.000} ms, t(300) {3:0.000} ms (median of the rounds' medians)", name, t[0], t[1], t[2]));
            // The counts of a round play side by side, so each round's own ratio is free of the machine's spells
            // between rounds; the median round's ratio decides.
            var low = samples[(setup, 30)].RoundMedians;
            var mid = samples[(setup, 100)].RoundMedians;
            var high = samples[(setup, 300)].RoundMedians;
            var lowRatios = mid.Select((m, r) => m / low[r]).ToList();
            var highRatios = high.Select((h, r) => h / mid[r]).ToList();
            Console.WriteLine(string.Format(inv,
                "    t(100)/t(30) {0:0.00} (goal <= 4.0), t(300)/t(100) {1:0.00} (goal <= 3.6) (median of each round's own), t(300) {2:0.00} of a 16.7 ms frame (goal <= 0.35)",
                Median(lowRatios), Median(highRatios), t[2] / BudgetMs));
            Console.WriteLine(string.Format(inv, "    each round's own ratios: t(100)/t(30) {0:0.00}..{1:0.00}, t(300)/t(100) {2:0.00}..{3:0.00}",
                lowRatios.Min(), lowRatios.Max(), highRatios.Min(), highRatios.Max()));
            // How far one count's rounds lie apart shows the machine's noise next to the ratios above.
            Console.WriteLine("    rounds' medians: " + string.Join(", ", s_counts.Select(k =>
            {
                var medians = samples[(setup, k)].RoundMedians;
                return string.Format(inv, "t({0}) {1:0.000}..{2:0.000} ms", k, medians.Min(), medians.Max());
            })));
            foreach (var k in s_counts)
            {
                var s = samples[(setup, k)];
                Console.WriteLine(string.Format(inv,
                    "    K={0,3}: p95 {1:0.000} ms; {2:0} bytes/frame: {3:0} in Aether's step, {4:0} in ours; {5:0} contacts; {6:0} recycled/s; bullets {7}..{8}; escaped {9}",
                    k, Percentile(s.Times, 0.95), (double)s.Bytes / s.Frames, (double)s.SolverBytes / s.Frames,
                    (double)(s.Bytes - s.SolverBytes) / s.Frames, Median(s.Contacts), s.Recycled * 60.0 / s.Frames,
                    s.MinBullets, s.MaxBullets, s.Escapes));
                Console.WriteLine(string.Format(inv,
                    "           Aether {0:0.000} ms (pairs and contacts {1:0.000}, solve {2:0.000}, sweep {3:0.000}), ours {4:0.000} ms; contacts touching {5:0}, bullet pairs {6:0} ({7:0} touching), largest touching group {8:0}, {9:0} impacts swept, {10:0} light bullet pairs (medians); deepest overlap of two bullets not just put back {11:0%} of a radius (median frame; p95 {12:0%})",
                    Median(s.Collide) + Median(s.Solve) + Median(s.Sweep), Median(s.Collide), Median(s.Solve), Median(s.Sweep), Median(s.Ours),
                    Median(s.Touching), Median(s.DynamicPairs), Median(s.TouchingDynamicPairs), Median(s.LargestIsland), Median(s.SweepEvents), Median(s.LightPairs), Median(s.DeepestOverlap), Percentile(s.DeepestOverlap, 0.95)));
            }
        }
        var game = Median(samples[(Setup.Game, 300)].RoundMedians);
        Console.WriteLine(string.Format(inv, "  t(300) game setup / bullet pairs in the solver: {0:0.00}x, / old setup: {1:0.00}x",
            game / Median(samples[(Setup.SolverPairs, 300)].RoundMedians), game / Median(samples[(Setup.AllContinuous, 300)].RoundMedians)));
        return 0;
    }

    /// <summary>
    /// One game scene holding K bullets, stepped a frame at a time so that the counts of a round can take
    /// turns in short blocks and see the same state of the machine.
    /// </summary>
    private sealed class Load : IDisposable
    {
        private readonly Setup _setup;
        private readonly float _chute;
        private readonly string _folder = Path.Combine(Path.GetTempPath(), "quillorb-bench-" + Guid.NewGuid().ToString("N"));
        private readonly HeadlessHost _host;
        private readonly Random _rng;
        private readonly List<BulletController> _bullets;
        private readonly Dictionary<BulletController, int> _lastPlaced = new();
        private readonly Stopwatch _sw = new();
        private int _frame;

        public Load(Setup setup, int count, float chute, int seed)
        {
            _setup = setup;
            _chute = chute;
            _host = new HeadlessHost(seed: seed) { ThrowOnException = true };
            _rng = new Random(seed * 7919 + count);
            _bullets = new List<BulletController>(count);
            var host = _host;
            host.Run(() => QuillorbGame.Start(host.Engine, new GameOptions { DataFolder = _folder, Seed = seed }));
            host.StepUntil(() => host.Engine.Scenes.ActiveScene.BuildIndex == CoreConstants.Scene.GAME_LEVEL_INDEX, 600);
            host.Step(30);
            host.Run(() =>
            {
                if (setup != Setup.Game)
                    host.Engine.Physics.SetLayerLightCollision(BoardLayers.Bullet, BoardLayers.Bullet, false);
                var factory = GameObject.FindObjectOfType<BulletFactory>()!;
                for (var i = 0; i < count; i++)
                {
                    var position = new Vector2(Range(_rng, -BoardHalfWidth, BoardHalfWidth), Range(_rng, -3.4f, TopHigh));
                    var bullet = factory.SpawnBullet(position)!;
                    // As the hand lets go of one: at its drop scale, then released.
                    bullet.Transform.LocalScale = new Vector3(0.85f);
                    bullet.Drop();
                    if (setup == Setup.AllContinuous)
                        bullet.GetComponent<Rigidbody>()!.CollisionDetection = CollisionDetectionMode.Continuous;
                    _bullets.Add(bullet);
                }
            });
        }

        /// <summary>Steps one frame; a measured one adds its time and counts to <paramref name="sample"/>.</summary>
        public void Step(Sample? sample)
        {
            var host = _host;
            var recycled = (Escapes: 0, Count: 0);
            var frame = _frame++;
            host.Run(() => recycled = Recycle(_bullets, _rng, _chute, _lastPlaced, frame));
            if (sample is null)
            {
                host.Step();
                return;
            }
            sample.Escapes += recycled.Escapes;
            sample.Recycled += recycled.Count;
            var physics = host.Engine.Physics;
            var bytes = GC.GetAllocatedBytesForCurrentThread();
            var solverBytes = physics.SolverBytesAllocated;
            _sw.Restart();
            host.Step();
            _sw.Stop();
            sample.Times.Add(_sw.Elapsed.TotalMilliseconds);
            sample.Bytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
            sample.SolverBytes += physics.SolverBytesAllocated - solverBytes;
            sample.Contacts.Add(physics.Solver.ContactCount);
            var solver = physics.Solver;
            sample.Collide.Add(Ms(solver.ContactsUpdateTime) + Ms(solver.NewContactsTime));
            sample.Solve.Add(Ms(solver.SolveUpdateTime));
            sample.Sweep.Add(Ms(solver.ContinuousPhysicsTime));
            sample.Ours.Add(_sw.Elapsed.TotalMilliseconds - Ms(solver.UpdateTime));
            CountContacts(solver, sample);
            sample.LightPairs.Add(physics.LightPairCount);
            host.Run(() => sample.DeepestOverlap.Add(DeepestOverlap(_bullets, _lastPlaced, frame)));
            var alive = 0;
            host.Run(() => alive = GameObject.FindObjectsOfType<BulletController>().Count);
            sample.MinBullets = Math.Min(sample.MinBullets, alive);
            sample.MaxBullets = Math.Max(sample.MaxBullets, alive);
        }

        public void Dispose()
        {
            _host.Run(_host.Engine.Shutdown);
            try { Directory.Delete(_folder, recursive: true); } catch (IOException) { }
        }
    }

    /// <summary>
    /// Plays one scene per count side by side: warm-up, then the measured frames in blocks of
    /// <see cref="BlockFrames"/> per count, the counts taking turns and each block starting with the next one.
    /// Each count's round median goes to its sample.
    /// </summary>
    private static void MeasureRound(Setup setup, int frames, float chute, int seed, IReadOnlyList<Sample> samples)
    {
        var loads = new List<Load>(s_counts.Length);
        try
        {
            foreach (var k in s_counts)
                loads.Add(new Load(setup, k, chute, seed));
            for (var f = 0; f < WarmupFrames; f++)
            {
                foreach (var load in loads)
                    load.Step(null);
            }
            var firsts = samples.Select(s => s.Times.Count).ToArray();
            for (int done = 0, block = 0; done < frames; done += BlockFrames, block++)
            {
                var length = Math.Min(BlockFrames, frames - done);
                for (var turn = 0; turn < loads.Count; turn++)
                {
                    var i = (block + turn) % loads.Count;
                    for (var f = 0; f < length; f++)
                        loads[i].Step(samples[i]);
                }
            }
            for (var i = 0; i < samples.Count; i++)
                samples[i].RoundMedians.Add(Median(samples[i].Times.GetRange(firsts[i], samples[i].Times.Count - firsts[i])));
        }
        finally
        {
            foreach (var load in loads)
                load.Dispose();
        }
    }

    /// <summary>Touching contacts, pairs of two dynamic bodies (touching or not) and the largest group of dynamic bodies in touch.</summary>
    private static void CountContacts(World solver, Sample sample)
    {
        var touching = 0;
        var dynamicPairs = 0;
        var touchingDynamic = 0;
        var parent = new Dictionary<Body, Body>();
        Body Root(Body b)
        {
            while (parent.TryGetValue(b, out var p) && p != b)
                b = p;
            return b;
        }
        var head = solver.ContactList;
        var events = 0;
        for (var c = head.Next; c != head; c = c.Next)
        {
            events += (int)s_toiCount.GetValue(c)!;
            var a = c.FixtureA.Body;
            var b = c.FixtureB.Body;
            var both = a.BodyType == AetherBodyType.Dynamic && b.BodyType == AetherBodyType.Dynamic;
            if (both)
                dynamicPairs++;
            if (!c.IsTouching || c.FixtureA.IsSensor || c.FixtureB.IsSensor)
                continue;
            touching++;
            if (!both)
                continue;
            touchingDynamic++;
            parent.TryAdd(a, a);
            parent.TryAdd(b, b);
            var ra = Root(a);
            var rb = Root(b);
            if (ra != rb)
                parent[ra] = rb;
        }
        sample.SweepEvents.Add(events);
        var largest = parent.Count == 0 ? 1 : parent.Keys.GroupBy(Root).Max(g => g.Count());
        sample.Touching.Add(touching);
        sample.DynamicPairs.Add(dynamicPairs);
        sample.TouchingDynamicPairs.Add(touchingDynamic);
        sample.LargestIsland.Add(largest);
    }

    /// <summary>
    /// How far the two bullets that overlap most sink into each other, as a fraction of a bullet's radius;
    /// bullets put back at the top in the last half second are left out, as they are placed blindly.
    /// </summary>
    private static double DeepestOverlap(List<BulletController> bullets, Dictionary<BulletController, int> lastPlaced, int frame)
    {
        var circles = bullets.Where(b => b && (!lastPlaced.TryGetValue(b, out var placed) || frame - placed > 30)).Select(b => (P: b.Transform.Position, R: b.GetComponent<CircleCollider>()!.WorldRadius)).ToArray();
        var deepest = 0.0;
        for (var i = 0; i < circles.Length; i++)
        {
            for (var j = i + 1; j < circles.Length; j++)
            {
                var d = Vector2.Distance(new Vector2(circles[i].P.X, circles[i].P.Y), new Vector2(circles[j].P.X, circles[j].P.Y));
                deepest = Math.Max(deepest, (circles[i].R + circles[j].R - d) / circles[i].R);
            }
        }
        return deepest;
    }

    /// <summary>Puts bullets that fell below the pegs back at the top at rest; counts any found beyond a wall's face.</summary>
    private static (int Escapes, int Count) Recycle(List<BulletController> bullets, Random rng, float chute, Dictionary<BulletController, int> lastPlaced, int frame)
    {
        var escapes = 0;
        var count = 0;
        foreach (var bullet in bullets)
        {
            if (!bullet)
                continue;
            var p = bullet.Transform.Position;
            var outside = MathF.Abs(p.X) > WallInnerFace || p.Y > 6f;
            if (!outside && p.Y >= RecycleBelow)
                continue;
            if (outside)
                escapes++;
            count++;
            lastPlaced[bullet] = frame;
            bullet.Transform.Position = new Vector3(Range(rng, -chute, chute), Range(rng, TopLow, TopHigh), p.Z);
            bullet.GetComponent<Rigidbody>()!.Velocity = Vector2.Zero;
        }
        return (escapes, count);
    }

    // Aether's step timings are stopwatch ticks stored as TimeSpan ticks.
    private static double Ms(TimeSpan aetherTime) => aetherTime.Ticks * 1000.0 / Stopwatch.Frequency;

    private static float Range(Random rng, float low, float high) => low + (float)rng.NextDouble() * (high - low);

    private static double Median(List<double> values) => Percentile(values, 0.5);

    private static double Percentile(List<double> values, double p)
    {
        var sorted = values.OrderBy(v => v).ToList();
        return sorted[Math.Clamp((int)(p * (sorted.Count - 1)), 0, sorted.Count - 1)];
    }
}
