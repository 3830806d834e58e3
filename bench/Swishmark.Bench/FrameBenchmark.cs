using System.Diagnostics;
using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Shell;
using Swishmark.Shell.Sim;
using nkast.Aether.Physics2D.Dynamics;

namespace Swishmark.Bench;

/// <summary>
/// One warm headless frame of a match with the bot playing, beside its floor: a bare physics world holding copies
/// of the same bodies, stepped with the same step and iterations, a ball thrown in it as often as the bot throws.
/// The two run in alternating blocks in one process, so the ratio holds when the machine is busy. Also the
/// bytes allocated per steady frame (target: none).
/// </summary>
public static class FrameBenchmark
{
    private static readonly int Blocks = int.TryParse(Environment.GetEnvironmentVariable("SWISHMARK_BENCH_BLOCKS"), out var b) ? b : 15;
    private const int FramesPerBlock = 100;
    private const double WarmUpSeconds = 1.5;

    /// <summary>What a run measured: the median block's ratio of the match's frame to the floor's step.</summary>
    public sealed record Result(double Ratio, double MatchMicros, double FloorMicros);

    public static void Run() => Measure(Console.WriteLine);

    public static Result Measure(Action<string> write)
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-bench-frame-").FullName;
        try
        {
            GameData.Use(folder);
            GameData.LoadProfile();
            var services = new GameServices(random: new GameRandom(7));
            var host = new GameHost(services);
            host.Scenes.Register(SceneList.Game);
            var runner = new HeadlessRunner(host, Simulation.FrameSeconds);
            host.Scenes.LoadNow(GameScene.Name);
            var bot = new BotPlayer(host);
            var scene = host.Scenes.Active!;
            // Warm-up: long enough in wall time for the runtime to finish compiling the hot code at full optimisation.
            var warm = Stopwatch.StartNew();
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds)
            {
                for (var i = 0; i < 150; i++) { bot.BeforeFrame(); runner.Frame(); }
                host.Scenes.LoadNow(GameScene.Name);
            }
            // One whole match too, so every text and object a match shows once has been made before measuring.
            while (game_manager.GMInstance is { gameEnded: false }) { bot.BeforeFrame(); runner.Frame(); }
            host.Scenes.LoadNow(GameScene.Name);
            scene = host.Scenes.Active!;
            for (var i = 0; i < 150; i++) { bot.BeforeFrame(); runner.Frame(); }
            var startedAt = 0.0;

            var floor = BareWorld.CopyOf(scene.Physics.Engine);
            warm.Restart();
            while (warm.Elapsed.TotalSeconds < WarmUpSeconds) for (var i = 0; i < 150; i++) floor.Step();

            using var sampler = Environment.GetEnvironmentVariable("SWISHMARK_ALLOCS") is not null ? new AllocationSampler() : null;
            var match = new List<double>();
            var bare = new List<double>();
            long allocated = 0, frames = 0, allocatingFrames = 0, floorAllocated = 0, engineAllocated = 0;
            long quietFrames = 0, quietAllocated = 0, quietAllocating = 0;
            scene.Physics.CountEngineAllocations = true;
            for (var b = 0; b < Blocks; b++)
            {
                if (game_manager.GMInstance is not { gameEnded: false } || scene.Clock.Time - startedAt > 45)
                {
                    // A match lasts a minute: start another before the clock runs out, outside the timed stretch.
                    host.Scenes.LoadNow(GameScene.Name);
                    scene = host.Scenes.Active!;
                    startedAt = scene.Clock.Time;
                    for (var i = 0; i < 150; i++) { bot.BeforeFrame(); runner.Frame(); }
                    scene.Physics.CountEngineAllocations = true;
                }
                long matchTicks = 0, floorTicks = 0, bytes = 0;
                for (var i = 0; i < FramesPerBlock; i++)
                {
                    var entriesBefore = game_manager.GMInstance?.Journal?.Entries.Count ?? 0;
                    var engineBefore = scene.Physics.EngineAllocatedBytes;
                    var before = GC.GetAllocatedBytesForCurrentThread();
                    if (sampler is not null) sampler.Recording = true;
                    var t0 = Stopwatch.GetTimestamp();
                    bot.BeforeFrame();
                    runner.Frame();
                    var t1 = Stopwatch.GetTimestamp();
                    if (sampler is not null) sampler.Recording = false;
                    var engineBytes = scene.Physics.EngineAllocatedBytes - engineBefore;
                    // The game's own garbage: what the frame allocated beyond the physics engine's step.
                    var frameBytes = GC.GetAllocatedBytesForCurrentThread() - before - engineBytes;
                    engineAllocated += engineBytes;
                    bytes += frameBytes;
                    if (frameBytes > 0) allocatingFrames++;
                    // A quiet frame: nothing happened that the match writes down (no throw, contact, basket, power-up).
                    if ((game_manager.GMInstance?.Journal?.Entries.Count ?? 0) == entriesBefore)
                    {
                        quietFrames++;
                        quietAllocated += frameBytes;
                        if (frameBytes > 0) quietAllocating++;
                    }
                    // The floor takes the same step from the same state: the moving bodies copied across first.
                    if (!floor.Mirror(scene.Physics.Engine)) floor = BareWorld.CopyOf(scene.Physics.Engine);
                    var floorBefore = GC.GetAllocatedBytesForCurrentThread();
                    var t2 = Stopwatch.GetTimestamp();
                    floor.Step();
                    floorTicks += Stopwatch.GetTimestamp() - t2;
                    floorAllocated += GC.GetAllocatedBytesForCurrentThread() - floorBefore;
                    matchTicks += t1 - t0;
                }
                allocated += bytes;
                frames += FramesPerBlock;
                match.Add(matchTicks * 1e6 / Stopwatch.Frequency / FramesPerBlock);
                bare.Add(floorTicks * 1e6 / Stopwatch.Frequency / FramesPerBlock);
            }
            if (sampler is not null)
                foreach (var (type, n) in sampler.ByType.OrderByDescending(p => p.Value).Take(25)) write($"  alloc {n,5} {type}");
            var ratios = match.Zip(bare, (m, f) => m / f).Order().ToArray();
            write($"warm frame: match + bot {Median(match):F2} us, bare world {Median(bare):F2} us, " +
                              $"ratio {ratios[ratios.Length / 2]:F2} (target at most 1.5)");
            write($"steady frame allocation, the game's own: {(double)quietAllocated / Math.Max(1, quietFrames):F1} B per quiet frame " +
                              $"({quietAllocating} of {quietFrames} quiet frames allocated anything; target 0); " +
                              $"{(double)allocated / frames:F1} B per frame over all {frames} frames, baskets and contacts included ({allocatingFrames} allocated)");
            write($"the physics engine's own step: {(double)engineAllocated / frames:F1} B per frame " +
                              $"(its contact bookkeeping); the bare world's step {(double)floorAllocated / frames:F1} B");
            return new Result(ratios[ratios.Length / 2], Median(match), Median(bare));
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToArray();
        return sorted[sorted.Length / 2];
    }
}

/// <summary>
/// A bare physics world with copies of another's bodies and fixtures: the floor of a frame's cost. It takes the same
/// steps: the moving bodies start each from their original's state, and the fixed ones the match moves by hand (a
/// basket that moves up and down) are moved in the step, as any program moving them must.
/// </summary>
internal sealed class BareWorld
{
    private readonly World world;
    private SolverIterations iterations = new() { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20 };

    private BareWorld(World world) => this.world = world;

    public static BareWorld CopyOf(World source)
    {
        var copy = new BareWorld(new World(source.Gravity));
        foreach (var body in source.BodyList)
        {
            var b = copy.world.CreateBody(body.Position, body.Rotation, body.BodyType);
            b.IsBullet = body.IsBullet;
            b.LinearDamping = body.LinearDamping;
            b.Enabled = body.Enabled;
            foreach (var f in body.FixtureList)
            {
                var fixture = b.CreateFixture(f.Shape.Clone());
                fixture.Restitution = f.Restitution;
                fixture.Friction = f.Friction;
                fixture.IsSensor = f.IsSensor;
                // A contact callback as the game has, so the floor pays for the same dispatch.
                fixture.OnCollision += (_, _, _) => true;
            }
            if (body.BodyType == BodyType.Dynamic) b.Mass = body.Mass;
        }
        return copy;
    }

    // The bodies the match placed by hand since the last step (a basket that moves up and down): the floor moves them
    // too, in its timed step, as that is part of the same steps.
    private readonly List<(Body Body, nkast.Aether.Physics2D.Common.Vector2 Position, float Rotation)> placed = new();

    /// <summary>
    /// Gives every moving body its original's place and speed (the bench's bookkeeping, not timed), and notes the fixed
    /// bodies the match moved, for <see cref="Step"/> to move. False when the bodies no longer match.
    /// </summary>
    public bool Mirror(World source)
    {
        if (source.BodyList.Count != world.BodyList.Count) return false;
        placed.Clear();
        for (var i = 0; i < source.BodyList.Count; i++)
        {
            var from = source.BodyList[i];
            var to = world.BodyList[i];
            if (from.BodyType != to.BodyType || from.FixtureList.Count != to.FixtureList.Count) return false;
            if (to.Enabled != from.Enabled) to.Enabled = from.Enabled;
            var moved = to.Position != from.Position || to.Rotation != from.Rotation;
            if (from.BodyType == BodyType.Static)
            {
                if (moved) placed.Add((to, from.Position, from.Rotation));
                continue;
            }
            if (moved) to.SetTransform(from.Position, from.Rotation);
            to.LinearVelocity = from.LinearVelocity;
            to.AngularVelocity = from.AngularVelocity;
            to.Awake = from.Awake;
        }
        return true;
    }

    /// <summary>One step, after moving the fixed bodies the match moved.</summary>
    public void Step()
    {
        foreach (var (body, position, rotation) in placed) body.SetTransform(position, rotation);
        placed.Clear();
        world.Step(0.02f, ref iterations);
    }
}
