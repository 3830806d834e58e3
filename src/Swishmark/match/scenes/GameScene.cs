using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Physics;
using Swishmark.Engine.Scenes;

namespace Swishmark.Match.Scenes;

/// <summary>
/// The single-player match scene "game": the court, the floor and walls, the ball and basket templates, the
/// scoreboard and panels, the sounds, and the match manager that runs it all.
/// </summary>
public static class GameScene
{
    public const string Name = "game";

    /// <summary>
    /// The match scene, played with the set-up <paramref name="setup"/> gives at each load (the profile's
    /// selections, say, so a retry plays them again). <paramref name="flow"/> adds the ways in and out of the
    /// match (retry, the menu, the pause key) once its interface exists; the game's composition hands it in.
    /// </summary>
    public static SceneDefinition For(Func<MatchSetup> setup, Action<Scene, MatchHud>? flow = null) =>
        new(Name, scene => Build(scene, setup(), flow));

    private static readonly Color Ink = new(255, 255, 255);
    private static readonly Color Shade = new(12, 16, 30, 190);
    private static readonly Color Accent = new(255, 140, 40);

    public static IEnumerable<float> Build(Scene scene, MatchSetup setup, Action<Scene, MatchHud>? flow = null)
    {
        // Before anything draws: the seed the match's recording keeps.
        setup = setup with { Seed = MatchSeed.Choose(scene, setup.Seed) };
        // The first object, so its start comes first: a live match is recorded from its first frame; a replay is not recorded again.
        var recorder = setup.IsReplay ? null : scene.CreateObject("Match Recorder").AddComponent(new Replays.MatchRecorder
        {
            Kind = Replays.ReplayKind.Match, Mode = setup.ModeIndex, Court = setup.CourtIndex, Skin = setup.SkinIndex, Ball = setup.BallIndex,
            CameraShake = setup.CameraShake, BasketGoingUp = setup.BasketGoingUp, Seed = setup.Seed!.Value,
        });
        var look = GameLook.Current;
        yield return 0.2f;

        var journal = scene.CreateObject("Match Journal").AddComponent<MatchJournal>();
        scene.Camera.OrthographicSize = Catalog.ViewHalfHeight;
        var shake = scene.Camera.GameObject.AddComponent<CameraShake>();

        var court = scene.CreateObject("Court");
        court.Transform.LocalPosition = new Vector3(0, 0, 10);
        var background = court.AddComponent(new SpriteRenderer
        {
            Picture = look.Courts[0], Size = new(Catalog.ViewHalfHeight * 2 * 720f / 1280f, Catalog.ViewHalfHeight * 2), SortingOrder = -100, Opaque = true,
        });
        BuildBounds(scene);

        var lineObject = scene.CreateObject("Drag Line");
        var dragLine = lineObject.AddComponent(new LineRenderer { Width = 0.1f, StartColor = Ink.WithAlpha(0.9f), EndColor = Accent.WithAlpha(0.6f) });
        yield return 0.4f;

        var flexibleBalls = Catalog.FlexibleBalls.Select(b => BallTemplates.Flexible(b, look)).ToList();
        var aimedBalls = Catalog.AimedBalls.Select(b => BallTemplates.Aimed(b, look)).ToList();
        var scoreEffects = look.SkinEffectColors.Select((c, i) => ScoreEffect(look, c, i)).ToList();

        var audio = Source(scene, "Match Sounds");
        var sfx = Source(scene, "Whistles");
        var music = MusicSource(scene);
        var crowd = Source(scene, "Crowd");
        yield return 0.6f;

        BasketTemplates.BuildSteeringAreas(scene);
        var powerUps = PowerUps.Build(scene, look);
        var freezeSound = Source(scene, "Freezer Sounds");
        var swooshSound = Source(scene, "Changer Sounds");
        var bonusSound = Source(scene, "Star Sounds");
        var hud = MatchHud.Build(scene, look);
        yield return 0.8f;

        var manager = new game_manager
        {
            Setup = setup,
            Journal = journal,
            cameraShake = shake,
            sceneCamera = scene.Camera,
            shootingLR = dragLine,
            bgImg = background,
            imgs = look.Courts.ToList(),
            ballSkins = look.BallSkins.ToList(),
            balls = flexibleBalls,
            sBalls = aimedBalls,
            ballParticles = scoreEffects,
            regBasket = BasketTemplates.Regular(look),
            audio = audio, sfxAudio = sfx, bgMusicSource = music, streakAudiSource = crowd,
            scoreSfx = look.Swish, shortWistle = look.ShortWhistle, longWistle = look.LongWhistle, aww = look.Aww,
            aplause = look.Applause, longaplause = look.LongApplause, airhorn = look.AirHorn,
            // The music takes longest to make; without a sound device nobody would hear it.
            bgMusic = scene.Services.Audio is NullAudioDevice ? [] : look.Music().ToList(),
            movingBasket = setup.IsReplay ? BasketTemplates.Replayed(look, setup.BasketGoingUp, () => new dirChangeDetector()) : BasketTemplates.Moving(look),
            bonusObject = powerUps,
            FreezeAudiSource = freezeSound, swooshAudiSource = swooshSound, bonuseSfxSource = bonusSound,
            freezeSfx = look.Freeze, switchBasketSfx = look.Swoosh, twinkleSfx = look.Twinkle, popSfx = look.Pop,
            poofEffect = PowerUps.Burst("Poof", look, look.Smoke, new Color(230, 230, 240), 18, 2.5f),
            whitePoof = PowerUps.Burst("White Poof", look, look.Smoke, Color.White, 22, 3f),
            redPoof = PowerUps.Burst("Red Poof", look, look.Smoke, new Color(240, 70, 60), 22, 3f, removesItself: true),
            bonusHitParticlesEffect = PowerUps.Burst("Star Burst", look, look.Sparkle, new Color(255, 220, 90), 24, 3.5f),
        };
        PowerUps.Wire(powerUps, manager);
        manager.CW = scene.CreateObject("Challenges Watcher").AddComponent<ChallengesWatcher>();
        hud.Wire(manager);
        flow?.Invoke(scene, hud);
        scene.CreateObject("Game Manager").AddComponent(manager);
        if (recorder is not null) recorder.Match = manager;
        yield return 1f;
    }

    /// <summary>
    /// The floor (tagged "ground"), the side walls and the ceiling between their tops: a closed court, so
    /// however hard and often the ball is thrown in the air it stays between the walls and falls back into view.
    /// </summary>
    internal static void BuildBounds(Scene scene)
    {
        var halfWidth = Catalog.ViewHalfHeight * 720f / 1280f;
        var ground = scene.CreateObject("Ground");
        ground.Tag = "ground";
        ground.Transform.Position = new Vector3(0, Catalog.GroundTop - 1, 0);
        ground.AddComponent(new BoxCollider2D { Size = new(halfWidth * 2 + 4, 2), Material = new PhysicsMaterial(0f, 0.5f) });
        foreach (var side in new[] { -1, 1 })
        {
            var wall = scene.CreateObject(side < 0 ? "Left Wall" : "Right Wall");
            wall.Transform.Position = new Vector3(side * (halfWidth + 0.5f), 10, 0);
            wall.AddComponent(new BoxCollider2D { Size = new(1, 60), Material = WallMaterial });
        }
        var ceiling = scene.CreateObject("Ceiling");
        ceiling.Transform.Position = new Vector3(0, Catalog.CeilingBottom + 1, 0);
        ceiling.AddComponent(new BoxCollider2D { Size = new(halfWidth * 2 + 2, 2), Material = WallMaterial });
    }

    private static readonly PhysicsMaterial WallMaterial = new(0.5f, 0.1f);

    /// <summary>
    /// Each source gets an object of its own, found by name.
    /// </summary>
    internal static AudioSource Source(Scene scene, string name) => scene.CreateObject(name).AddComponent(new AudioSource());

    /// <summary>The match's music, on the mixer's music channel (the other sources are its effects).</summary>
    internal static AudioSource MusicSource(Scene scene) =>
        scene.CreateObject("Music").AddComponent(new AudioSource { Channel = AudioChannel.Music });

    /// <summary>The burst where a basket is scored, in the colours of the ball skin.</summary>
    internal static ObjectTemplate ScoreEffect(GameLook look, Color color, int skin) => new("Score Effect " + skin, obj =>
        obj.AddComponent(new ParticleEmitter
        {
            Picture = look.Sparkle ?? look.Dot, RateOverTime = 0, Burst = 26, PlayOnStart = true, Lifetime = 0.9f, StartSize = 0.45f,
            EndSize = 0.05f, Speed = 4f, SpawnRadius = 0.3f, StartColor = color, EndColor = color.WithAlpha(0), Gravity = new(0, -4),
        }));
}
