using System.Diagnostics;
using System.Text.Json;
using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match.Scenes;
using Swishmark.Shell;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

namespace Swishmark.Bench;

/// <summary>
/// <c>simulate</c> as a whole process (runtime start, the match, the report), per simulated second, beside its
/// floor: a process that starts the same runtime, builds a bare physics world with the match's bodies and steps
/// it for as long, a ball thrown in it every two seconds. The two alternate, so the ratio holds on a busy machine.
/// </summary>
public static class SimulateProcessBenchmark
{
    private const int Runs = 5;
    private const float Seconds = 60;

    public static void Run()
    {
        var folder = Directory.CreateTempSubdirectory("swishmark-bench-process-").FullName;
        try
        {
            var bodies = Path.Combine(folder, "bodies.json");
            File.WriteAllText(bodies, JsonSerializer.Serialize(BodyList.Of(MatchWorld(Path.Combine(folder, "setup")))));
            var game = typeof(GameOptions).Assembly.Location;
            var bench = typeof(SimulateProcessBenchmark).Assembly.Location;
            var match = new List<double>();
            var bare = new List<double>();
            for (var i = 0; i < Runs; i++)
            {
                var data = Path.Combine(folder, "run" + i);
                match.Add(Time(game, "simulate", "--mode", "0", "--seconds", Seconds.ToString(), "--player", "bot", "--seed", i.ToString(), "--data", data));
                bare.Add(Time(bench, "bare-world", bodies, Seconds.ToString()));
            }
            var ratios = match.Zip(bare, (m, f) => m / f).Order().ToArray();
            Console.WriteLine($"simulate process: {Median(match) / Seconds:F2} ms per simulated second, bare world process " +
                              $"{Median(bare) / Seconds:F2} ms, ratio {ratios[Runs / 2]:F2} (target at most 2.5)");
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>The floor process: the bodies read from <paramref name="file"/>, stepped for <paramref name="seconds"/>.</summary>
    public static void RunBareWorld(string file, float seconds)
    {
        var list = JsonSerializer.Deserialize<List<BodyList.Item>>(File.ReadAllText(file))!;
        var world = new World(new AetherVector(0, -9.81f));
        var balls = new List<Body>();
        foreach (var item in list)
        {
            var body = world.CreateBody(new AetherVector(item.X, item.Y), item.Angle, (BodyType)item.Type);
            body.IsBullet = item.Type == (int)BodyType.Dynamic;
            body.LinearDamping = item.Damping;
            foreach (var f in item.Fixtures)
            {
                var fixture = f.Radius > 0
                    ? body.CreateCircle(f.Radius, 1f, new AetherVector(f.X, f.Y))
                    : body.CreateRectangle(f.Width, f.Height, 1f, new AetherVector(f.X, f.Y));
                fixture.Restitution = f.Restitution;
                fixture.Friction = f.Friction;
                fixture.OnCollision += (_, _, _) => true;
            }
            if (body.BodyType == BodyType.Dynamic) { body.Mass = item.Mass; balls.Add(body); }
        }
        var iterations = new SolverIterations { VelocityIterations = 8, PositionIterations = 3, TOIVelocityIterations = 8, TOIPositionIterations = 20 };
        var steps = (int)MathF.Round(seconds / 0.02f);
        for (var i = 0; i < steps; i++)
        {
            if (i % 100 == 0)
                foreach (var ball in balls)
                {
                    ball.SetTransform(new AetherVector(2, -6), 0);
                    ball.LinearVelocity = new AetherVector(-3, 12);
                }
            world.Step(0.02f, ref iterations);
        }
        Console.WriteLine(balls.Count > 0 ? $"{balls[0].Position.X:F3}" : "no ball");
    }

    private static World MatchWorld(string data)
    {
        GameData.Use(data);
        GameData.LoadProfile();
        var host = new GameHost(new GameServices(random: new GameRandom(1)));
        host.Scenes.Register(SceneList.Game);
        host.Scenes.LoadNow(GameScene.Name);
        new HeadlessRunner(host, 0.02f).Frames(5);
        return host.Scenes.Active!.Physics.Engine;
    }

    /// <summary>Wall time of a whole process, in milliseconds.</summary>
    private static double Time(string assembly, params string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost.Path) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        start.ArgumentList.Add(assembly);
        foreach (var a in args) start.ArgumentList.Add(a);
        var watch = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        process.StandardOutput.ReadToEnd();
        process.StandardError.ReadToEnd();
        process.WaitForExit();
        watch.Stop();
        if (process.ExitCode != 0) throw new InvalidOperationException($"{Path.GetFileName(assembly)} {args[0]} failed ({process.ExitCode}).");
        return watch.Elapsed.TotalMilliseconds;
    }

    private static double Median(List<double> values) => values.Order().ElementAt(values.Count / 2);
}

/// <summary>A world's bodies and fixtures as plain data, for the floor process to rebuild.</summary>
internal static class BodyList
{
    public sealed record FixtureItem(float X, float Y, float Radius, float Width, float Height, float Restitution, float Friction);

    public sealed record Item(int Type, float X, float Y, float Angle, float Mass, float Damping, List<FixtureItem> Fixtures);

    public static List<Item> Of(World world)
    {
        var items = new List<Item>();
        foreach (var body in world.BodyList)
        {
            if (!body.Enabled) continue;
            var fixtures = new List<FixtureItem>();
            foreach (var f in body.FixtureList)
            {
                switch (f.Shape)
                {
                    case CircleShape c:
                        fixtures.Add(new(c.Position.X, c.Position.Y, c.Radius, 0, 0, f.Restitution, f.Friction));
                        break;
                    case PolygonShape p:
                        var min = p.Vertices[0];
                        var max = p.Vertices[0];
                        foreach (var v in p.Vertices) { min = new AetherVector(MathF.Min(min.X, v.X), MathF.Min(min.Y, v.Y)); max = new AetherVector(MathF.Max(max.X, v.X), MathF.Max(max.Y, v.Y)); }
                        fixtures.Add(new((min.X + max.X) / 2, (min.Y + max.Y) / 2, 0, max.X - min.X, max.Y - min.Y, f.Restitution, f.Friction));
                        break;
                }
            }
            items.Add(new((int)body.BodyType, body.Position.X, body.Position.Y, body.Rotation, body.Mass, body.LinearDamping, fixtures));
        }
        return items;
    }
}
