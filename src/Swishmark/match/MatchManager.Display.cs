using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;

namespace Swishmark.Match;

// The displays and sounds the scene hands the manager; the presenter writes and plays them.
public abstract partial class MatchManager
{
    public List<float> starEmissionRate = new() { 6, 12, 20, 32 };
    public Color yellowCard = new(255, 210, 40);
    public Color redCard = new(225, 40, 40);
    public GameObject? penalitywarningVfx;
    public UiImage? penalityCardColor;
    public UiGroup? CG;
    public GameObject? streakImgVfx;
    public UiText? streakTextTMP;
    public GameObject? streakIndicator;
    public List<GameObject> streakBalls = new();
    public UiText? streakName;
    public UiText? scoreTMP;
    public UiText? TimeTMP;
    public UiText? goalTMP;
    public UiText? penalitiCounterUI;
    public UiText? dribleCounterTMP;
    public GameObject? pauseUI;
    public UiText? scorePauseTMP;
    public UiText? timePauseTMP;
    public GameObject? GameOverUI;
    public UiText? fameEndGameTMP;
    public UiText? coinsEndGameTMP;
    public UiText? trophiesEndGameTMP;
    public UiText? PenalitiesEndGameTMP;
    public UiText? streakCounterTmp;
    public UiText? streakBonusTmp;

    /// <summary>The end panel's headline.</summary>
    public UiText? resultTMP;

    /// <summary>The scoreboard's dribble row, shown only in flexible matches.</summary>
    public GameObject? dribbleRow;

    public AudioSource? audio;
    public AudioSource? sfxAudio;
    public AudioSource? bgMusicSource;
    public AudioSource? streakAudiSource;
    public AudioSource? FreezeAudiSource;
    public AudioSource? swooshAudiSource;
    public AudioSource? bonuseSfxSource;
    public SoundClip? scoreSfx;
    public List<SoundClip> bgMusic = new();
    public SoundClip? aww;
    public SoundClip? aplause;
    public SoundClip? airhorn;
    public SoundClip? shortWistle;
    public SoundClip? longWistle;
    public SoundClip? longaplause;
    public SoundClip? freezeSfx;
    public SoundClip? switchBasketSfx;
    public SoundClip? twinkleSfx;
    public SoundClip? popSfx;

    public ObjectTemplate? movingBasket;
    public ObjectTemplate? poofEffect;
    public ObjectTemplate? whitePoof;
    public ObjectTemplate? redPoof;
    public ObjectTemplate? bonusHitParticlesEffect;
}
