using System.Globalization;
using nkast.Aether.Physics2D.Dynamics;
using AetherVector = nkast.Aether.Physics2D.Common.Vector2;

// The least a program simulating the match's physics must do: build a world of the match's bodies, read from a
// plain text file (one line each, see WorldFile), and step it as the match does for SECONDS of simulated time,
// throwing the ball as often as the simulation's player throws. Prints where the ball ended up, and on standard
// error how long the steps took ("stepped MS ms"): the process's start and the world's making left out; with
// FROM, the steps before FROM seconds of simulated time too; with --warm MS, the world is stepped for MS
// milliseconds first (a long run's start, the runtime compiling its code meanwhile) and SECONDS timed after.
//   Swishmark.FloorPhysics WORLD_FILE SECONDS [FROM | --warm MS]
float from = 0, seconds = 0;
double warmMs = 0;
var parsed = args.Length is 2 or 3 or 4 && float.TryParse(args[1], NumberStyles.Float, CultureInfo.InvariantCulture, out seconds) && seconds > 0;
if (parsed && args.Length == 3)
    parsed = float.TryParse(args[2], NumberStyles.Float, CultureInfo.InvariantCulture, out from) && from >= 0 && from < seconds;
else if (parsed && args.Length == 4)
    parsed = args[2] == "--warm" && double.TryParse(args[3], NumberStyles.Float, CultureInfo.InvariantCulture, out warmMs) && warmMs >= 0;
if (!parsed)
{
    Console.Error.WriteLine("usage: Swishmark.FloorPhysics WORLD_FILE SECONDS [FROM | --warm MS]");
    return 2;
}
var file = WorldFile.Read(args[0]);
var iterations = file.Iterations;
var step = 0;
var warm = System.Diagnostics.Stopwatch.StartNew();
while (warm.Elapsed.TotalMilliseconds < warmMs) for (var i = 0; i < 50; i++) Step();
var firstTimed = step + (int)MathF.Round(from / file.Step);
var last = step + (int)MathF.Round(seconds / file.Step);
var clock = new System.Diagnostics.Stopwatch();
while (step < last)
{
    if (step == firstTimed) clock.Start();
    Step();
}
clock.Stop();
Console.Error.WriteLine($"stepped {clock.Elapsed.TotalMilliseconds.ToString("F3", CultureInfo.InvariantCulture)} ms");
Console.WriteLine(file.Balls.Count > 0 ? file.Balls[0].Position.X.ToString("F3", CultureInfo.InvariantCulture) : "no ball");
return 0;

void Step()
{
    if (file.ThrowEverySteps > 0 && step % file.ThrowEverySteps == 0)
        foreach (var ball in file.Balls)
        {
            ball.SetTransform(file.ThrowFrom, 0);
            ball.LinearVelocity = file.ThrowVelocity;
            ball.AngularVelocity = 0;
        }
    file.World.Step(file.Step, ref iterations);
    step++;
}

/// <summary>
/// The world's description, a line each: <c>gravity X Y</c>; <c>step SECONDS VELOCITY POSITION TOI_VELOCITY TOI_POSITION</c>;
/// <c>body static|kinematic|dynamic X Y ANGLE BULLET DAMPING MASS</c> and its fixtures after it, <c>circle X Y RADIUS
/// RESTITUTION FRICTION</c> or <c>box CENTRE_X CENTRE_Y WIDTH HEIGHT RESTITUTION FRICTION</c>; <c>throw EVERY_STEPS X Y
/// VELOCITY_X VELOCITY_Y</c>.
/// </summary>
internal sealed class WorldFile
{
    public World World { get; } = new(new AetherVector(0, -9.81f));
    public float Step { get; private set; } = 0.02f;
    public SolverIterations Iterations;
    public List<Body> Balls { get; } = new();
    public int ThrowEverySteps { get; private set; }
    public AetherVector ThrowFrom { get; private set; }
    public AetherVector ThrowVelocity { get; private set; }

    public static WorldFile Read(string path)
    {
        var file = new WorldFile();
        Body? body = null;
        var masses = new List<(Body Body, float Mass)>();
        foreach (var line in File.ReadLines(path))
        {
            var part = line.Split(' ', StringSplitOptions.RemoveEmptyEntries);
            if (part.Length == 0) continue;
            float F(int i) => float.Parse(part[i], CultureInfo.InvariantCulture);
            switch (part[0])
            {
                case "gravity":
                    file.World.Gravity = new AetherVector(F(1), F(2));
                    break;
                case "step":
                    file.Step = F(1);
                    file.Iterations = new SolverIterations
                    {
                        VelocityIterations = (int)F(2), PositionIterations = (int)F(3), TOIVelocityIterations = (int)F(4), TOIPositionIterations = (int)F(5),
                    };
                    break;
                case "body":
                    var type = part[1] switch { "dynamic" => BodyType.Dynamic, "kinematic" => BodyType.Kinematic, _ => BodyType.Static };
                    body = file.World.CreateBody(new AetherVector(F(2), F(3)), F(4), type);
                    body.IsBullet = part[5] == "1";
                    body.LinearDamping = F(6);
                    if (type == BodyType.Dynamic) { masses.Add((body, F(7))); file.Balls.Add(body); }
                    break;
                case "circle" when body is not null:
                    Contact(body.CreateCircle(F(3), 1f, new AetherVector(F(1), F(2))), F(4), F(5));
                    break;
                case "box" when body is not null:
                    Contact(body.CreateRectangle(F(3), F(4), 1f, new AetherVector(F(1), F(2))), F(5), F(6));
                    break;
                case "throw":
                    file.ThrowEverySteps = (int)F(1);
                    file.ThrowFrom = new AetherVector(F(2), F(3));
                    file.ThrowVelocity = new AetherVector(F(4), F(5));
                    break;
                default:
                    throw new FormatException($"{path}: not a line of a world: {line}");
            }
        }
        // The mass once every fixture is on, as the engine would otherwise work it out again from their densities.
        foreach (var (b, mass) in masses) b.Mass = mass;
        return file;
    }

    /// <summary>A solid fixture with the match's bounce and friction, and a contact handler as the match has.</summary>
    private static void Contact(Fixture fixture, float restitution, float friction)
    {
        fixture.Restitution = restitution;
        fixture.Friction = friction;
        fixture.OnCollision += (_, _, _) => true;
    }
}
