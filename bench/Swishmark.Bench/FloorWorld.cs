using System.Globalization;
using System.Text;
using Swishmark.Engine;
using Swishmark.Engine.Host;
using Swishmark.Engine.Scenes;
using Swishmark.Match;
using Swishmark.Match.Scenes;
using Swishmark.Shell;
using Swishmark.Shell.Sim;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Swishmark.Bench;

/// <summary>
/// The match's physics as the floor process (<c>Swishmark.FloorPhysics</c>) reads it, in plain text: the bodies
/// and fixtures of a match of mode 0 as <c>simulate</c> builds it, its step and solver iterations, and the
/// simulation's player's throw (where the ball leaves from, at what speed, how often), taken from a match the bot
/// plays here.
/// </summary>
internal static class FloorWorld
{
    public static string Write(string folder)
    {
        var data = Path.Combine(folder, "floor-world-data");
        GameData.Use(data);
        GameData.LoadProfile();
        var services = new GameServices(random: new GameRandom(1));
        var host = new GameHost(services);
        host.Scenes.Register(SceneList.Game);
        host.Scenes.LoadNow(GameScene.Name);
        var runner = new HeadlessRunner(host, Simulation.FrameSeconds);
        var bot = new BotPlayer(host);
        runner.Frames(5);
        var scene = host.Scenes.Active!;
        var world = scene.Physics.Engine;
        var text = new StringBuilder();
        var c = CultureInfo.InvariantCulture;
        var settings = scene.Physics.Settings;
        text.AppendLine(string.Create(c, $"gravity {settings.Gravity.X} {settings.Gravity.Y}"));
        text.AppendLine(string.Create(c, $"step {settings.FixedTimeStep} {settings.VelocityIterations} {settings.PositionIterations} {settings.VelocityIterations} 20"));
        foreach (var body in world.BodyList)
        {
            if (!body.Enabled) continue;
            var type = body.BodyType switch { BodyType.Dynamic => "dynamic", BodyType.Kinematic => "kinematic", _ => "static" };
            text.AppendLine(string.Create(c, $"body {type} {body.Position.X} {body.Position.Y} {body.Rotation} {(body.IsBullet ? 1 : 0)} {body.LinearDamping} {body.Mass}"));
            foreach (var f in body.FixtureList)
                switch (f.Shape)
                {
                    case CircleShape circle:
                        text.AppendLine(string.Create(c, $"circle {circle.Position.X} {circle.Position.Y} {circle.Radius} {f.Restitution} {f.Friction}"));
                        break;
                    case PolygonShape polygon:
                        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
                        foreach (var v in polygon.Vertices) { minX = MathF.Min(minX, v.X); minY = MathF.Min(minY, v.Y); maxX = MathF.Max(maxX, v.X); maxY = MathF.Max(maxY, v.Y); }
                        text.AppendLine(string.Create(c, $"box {(minX + maxX) / 2} {(minY + maxY) / 2} {maxX - minX} {maxY - minY} {f.Restitution} {f.Friction}"));
                        break;
                }
        }
        // The bot's throw: the ball's place and speed just after its first throw, and the throws' mean interval.
        var manager = game_manager.GMInstance!;
        var ball = world.BodyList.First(b => b.BodyType == BodyType.Dynamic && b.Enabled);
        while (manager.Journal!.Count("throw") == 0) { bot.BeforeFrame(); runner.Frame(); }
        var (from, speed) = (ball.Position, ball.LinearVelocity);
        var start = scene.Clock.Time;
        while (!manager.gameEnded) { bot.BeforeFrame(); runner.Frame(); }
        var throws = manager.Journal.Count("throw");
        var every = (int)Math.Round((scene.Clock.Time - start) / settings.FixedTimeStep / Math.Max(1, throws));
        text.AppendLine(string.Create(c, $"throw {every} {from.X} {from.Y} {speed.X} {speed.Y}"));
        var file = Path.Combine(folder, "floor-world.txt");
        File.WriteAllText(file, text.ToString());
        return file;
    }
}
