using System.Numerics;
using Swishmark.Content;
using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using Swishmark.Engine.Prefs;
using Swishmark.Match;
using Swishmark.Match.Replays;
using Swishmark.Match.Scenes;
using Swishmark.Online.Match;
using Swishmark.Online.Rooms;
using Swishmark.Screens.Flow;
using Swishmark.Screens.Menu;

namespace Swishmark.Online.Scenes;

/// <summary>
/// The online match scene, third in the build list, loaded for both players through the room. It holds the
/// court of a single-player match (floor, walls, basket templates, power-ups, sounds), the online balls
/// registered with the room by name, the online interface and the online match manager.
/// </summary>
public static class OnlineMatchScene
{
    public const string Name = "online game";

    /// <summary>The opponent's copy keeps this tint of its template; the own ball shows its natural colours.</summary>
    public static readonly Color CopyTint = new(255, 215, 200, 170);

    public static SceneDefinition Definition { get; } = For(OnlineMatchSetup.FromProfile);

    /// <summary>The scene played with the set-up <paramref name="setup"/> gives at each load.</summary>
    public static SceneDefinition For(Func<OnlineMatchSetup> setup) => new(Name, scene => Build(scene, setup()));

    /// <summary>The ball templates the room creates by name: the five flexible balls, then the five aimed ones.</summary>
    public static List<ObjectTemplate> BallTemplatesFor(GameLook look) =>
    [
        .. Catalog.FlexibleBalls.Select((b, i) => BallTemplates.Make(OnlineNames.FlexibleBall(i), b, look, () => new shootingMulti(), false, CopyTint)),
        .. Catalog.AimedBalls.Select((b, i) => BallTemplates.Make(OnlineNames.AimedBall(i), b, look, () => new staticShootingMulti(), false, CopyTint)),
    ];

    public static IEnumerable<float> Build(Scene scene, OnlineMatchSetup setup)
    {
        // Before anything draws: the seed the match's recording keeps.
        setup = setup with { Seed = MatchSeed.Choose(scene, setup.Seed) };
        // The first object, so its start comes first: a live match is recorded from its first frame; a replay is not
        // recorded again, nor is a scene opened without a room (its replay would be played with one).
        var recorder = setup.IsReplay || !scene.Services.HasRooms ? null : scene.CreateObject("Match Recorder").AddComponent(new MatchRecorder
        {
            Kind = ReplayKind.Online, Mode = setup.RoomType, Court = setup.CourtIndex, Skin = setup.SkinIndex, Ball = setup.BallIndex,
            CameraShake = Preferences.GetInt(MatchManager.CameraShakeKey) == 1, BasketGoingUp = moveBasketMulti.goingUp, Seed = setup.Seed!.Value,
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
            Picture = look.Courts[0], Size = new(Catalog.ViewHalfHeight * 2 * 720f / 1280f, Catalog.ViewHalfHeight * 2), SortingOrder = -100,
        });
        GameScene.BuildBounds(scene);
        var dragLine = scene.CreateObject("Drag Line").AddComponent(new LineRenderer
        {
            Width = 0.1f, StartColor = Color.White.WithAlpha(0.9f), EndColor = new Color(255, 140, 40).WithAlpha(0.6f),
        });
        yield return 0.4f;

        var templates = BallTemplatesFor(look);
        // From here the room's objects appear in this scene: the opponent's ball too, if it came first.
        if (scene.Services.HasRooms) scene.Services.RoomObjects.UseScene(scene, templates);
        var scoreEffects = look.SkinEffectColors.Select((c, i) => GameScene.ScoreEffect(look, c, i)).ToList();
        yield return 0.6f;

        BasketTemplates.BuildSteeringAreas(scene);
        // The own ball catches the power-ups by their tags; the copy of the opponent's ball has no body and touches none.
        var powerUps = PowerUps.Build(scene, look, withContacts: false);
        foreach (var p in powerUps) p.AddComponent(new hostStatChecker());
        var hud = OnlineHud.Build(scene, look);
        // Only a recorded match has a replay to watch (a replay's own end panel has none).
        if (recorder is null) hud.WatchButton.GameObject.SetActive(false);
        var flow = BuildFlow(scene);
        scene.CreateObject("Room Rejoiner").AddComponent(new RoomRejoiner());
        scene.CreateObject("Back Key").AddComponent(new OnlineBackKey());
        yield return 0.8f;

        var manager = new muliPlayersGameManager
        {
            Setup = setup,
            Journal = journal,
            cameraShake = shake,
            sceneCamera = scene.Camera,
            shootingLR = dragLine,
            bgImg = background,
            imgs = look.Courts.ToList(),
            ballSkins = look.BallSkins.ToList(),
            balls = templates.Take(5).ToList(),
            sBalls = templates.Skip(5).ToList(),
            ballParticles = scoreEffects,
            regBasket = BasketTemplates.Regular(look),
            movingBasket = setup.IsReplay ? BasketTemplates.Replayed(look, setup.BasketGoingUp, () => new dirChangerMulti()) : BasketTemplates.Moving(look, () => new moveBasketMulti(), () => new dirChangerMulti()),
            audio = GameScene.Source(scene, "Match Sounds"), sfxAudio = GameScene.Source(scene, "Whistles"),
            bgMusicSource = GameScene.MusicSource(scene), streakAudiSource = GameScene.Source(scene, "Crowd"),
            scoreSfx = look.Swish, shortWistle = look.ShortWhistle, longWistle = look.LongWhistle, aww = look.Aww,
            aplause = look.Applause, longaplause = look.LongApplause, airhorn = look.AirHorn,
            bgMusic = scene.Services.Audio is NullAudioDevice ? [] : look.Music().ToList(),
            bonusObject = powerUps,
            FreezeAudiSource = GameScene.Source(scene, "Freezer Sounds"), swooshAudiSource = GameScene.Source(scene, "Changer Sounds"),
            bonuseSfxSource = GameScene.Source(scene, "Star Sounds"),
            freezeSfx = look.Freeze, switchBasketSfx = look.Swoosh, twinkleSfx = look.Twinkle, popSfx = look.Pop,
            poofEffect = PowerUps.Burst("Poof", look, look.Smoke, new Color(230, 230, 240), 18, 2.5f),
            whitePoof = PowerUps.Burst("White Poof", look, look.Smoke, Color.White, 22, 3f),
            redPoof = PowerUps.Burst("Red Poof", look, look.Smoke, new Color(240, 70, 60), 22, 3f, removesItself: true),
            bonusHitParticlesEffect = PowerUps.Burst("Star Burst", look, look.Sparkle, new Color(255, 220, 90), 24, 3.5f),
            SM = flow,
            CW = scene.CreateObject("Challenges Watcher").AddComponent<ChallengesWatcher>(),
        };
        hud.Wire(manager);
        scene.CreateObject("Online Game Manager").AddComponent(manager);
        if (recorder is not null)
        {
            recorder.Match = manager;
            // Which side this device played and the name the opponent showed, for the replay's room.
            recorder.Extra = () => OnlineReplay.Extra(manager.isHost, hud.NameLabels.Shown);
        }
        yield return 1f;
    }

    /// <summary>The scene flow with its loading panel, for the way back to the menu.</summary>
    private static sceneManager BuildFlow(Scene scene)
    {
        var menuLook = MenuLook.Current;
        var overlay = UiBuilder.Canvas(scene, "Online Overlay Canvas", sortOrder: 10);
        var loading = UiBuilder.Image(overlay, "Loading Panel", null, MenuLook.Background.WithAlpha(0.92f), Vector2.Zero, Vector2.Zero,
            Vector2.Zero, stretch: true, blocksPointer: true);
        var bar = LoadingPanel.Build(loading.GameObject, menuLook);
        loading.GameObject.SetActive(false);
        return scene.CreateObject("Scene Manager").AddComponent(new sceneManager
        {
            LoadingUI = loading.GameObject, progressBar = bar, MainMenuName = MainMenu.SceneName,
        });
    }
}
