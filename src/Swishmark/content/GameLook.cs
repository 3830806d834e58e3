using Swishmark.Engine.Audio;
using Swishmark.Engine.Drawing;

namespace Swishmark.Content;

/// <summary>
/// The pictures and sounds the scenes use, by purpose. Each is made once, the first time it is drawn or
/// played, by the game's own generators (a headless match makes none); a window calls <see cref="Prepare"/>
/// off its main thread to have them ready before they are needed. A scene that finds one missing draws or
/// plays nothing for it rather than failing.
/// </summary>
public sealed class GameLook
{
    private static GameLook? current;
    private static readonly object making = new();

    /// <summary>The game's look, made on first use (a use while it is being made waits for it; a failure is tried again).</summary>
    public static GameLook Current
    {
        get
        {
            if (Volatile.Read(ref current) is { } look) return look;
            lock (making) return current ??= GameLookFactory.Build();
        }
    }

    /// <summary>
    /// Makes the whole look on another thread (<see cref="Prepare"/>), so the first match need not wait for it
    /// (the window does this once its first screen is up). The generators share no state, so this is safe
    /// beside the game; a picture the game draws meanwhile is painted once, by whichever thread comes first.
    /// </summary>
    public static void PrepareInBackground() => Task.Run(() =>
    {
        try
        {
            // The shop's pictures first: the shop is the menu's screen with the most of them.
            ShopLook.Current.Paint();
            Current.Prepare();
        }
        catch (Exception e)
        {
            // The match makes it again on first use and reports the failure there.
            Engine.Log.Write("The game's look could not be made ahead: " + e.Message);
        }
    });

    public Picture?[] BallSkins { get; init; } = new Picture?[19];
    public Color[] SkinEffectColors { get; init; } = Enumerable.Repeat(Color.White, 19).ToArray();
    public Picture?[] Courts { get; init; } = new Picture?[4];
    public Picture? Board { get; init; }
    public Picture? Rim { get; init; }
    public Picture? Net { get; init; }
    public Picture? Bracket { get; init; }
    public Picture? MovingBoard { get; init; }
    public Picture? Star { get; init; }
    public Picture? Freezer { get; init; }
    public Picture? Changer1 { get; init; }
    public Picture? Changer2 { get; init; }
    public Picture? Dot { get; init; }
    public Picture? Sparkle { get; init; }
    public Picture? Smoke { get; init; }
    public Picture? Panel { get; init; }

    /// <summary>Edge pixels of the panel, button and ribbon pictures that keep their size when stretched.</summary>
    public int PanelSlice { get; init; }
    public int ButtonSlice { get; init; }
    public int RibbonSlice { get; init; }

    public Picture? Button { get; init; }
    public Picture? PauseIcon { get; init; }
    public Picture? UpArrow { get; init; }
    public Picture? PlayIcon { get; init; }
    public Picture? RetryIcon { get; init; }
    public Picture? HomeIcon { get; init; }
    public Picture? Card { get; init; }
    public Picture? CautionSymbol { get; init; }
    public Picture? SendOffSymbol { get; init; }
    public Picture? HudPanel { get; init; }
    public Picture? Bubble { get; init; }
    public Picture? DragHint { get; init; }
    public Picture? StreakBall { get; init; }
    public Picture? Coin { get; init; }
    public Picture? Trophy { get; init; }
    public Picture? FameStar { get; init; }
    public Picture? Ribbon { get; init; }
    public Picture? Clock { get; init; }

    public SoundClip[] Dribbles { get; init; } = [];
    public SoundClip? BoardHit { get; init; }
    public SoundClip? RimHit { get; init; }
    public SoundClip? Swish { get; init; }
    public SoundClip? ShortWhistle { get; init; }
    public SoundClip? LongWhistle { get; init; }
    public SoundClip? AirHorn { get; init; }
    public SoundClip? Applause { get; init; }
    public SoundClip? LongApplause { get; init; }
    public SoundClip? Aww { get; init; }
    public SoundClip? Twinkle { get; init; }
    public SoundClip? Pop { get; init; }
    public SoundClip? Freeze { get; init; }
    public SoundClip? Swoosh { get; init; }
    public SoundClip? Click { get; init; }
    public SoundClip? Beep { get; init; }
    public Func<IReadOnlyList<SoundClip>> Music { get; init; } = () => [];

    /// <summary>Makes the music ahead of its first use.</summary>
    public Action PrepareMusic { get; init; } = () => { };

    /// <summary>Paints every picture and makes every sound not made yet, music last; safe on any thread.</summary>
    public void Prepare()
    {
        foreach (var property in typeof(GameLook).GetProperties())
        {
            switch (property.GetValue(this))
            {
                case Picture picture: picture.Paint(); break;
                case SoundClip clip: clip.Make(); break;
                case Picture?[] pictures: foreach (var p in pictures) p?.Paint(); break;
                case SoundClip[] clips: foreach (var c in clips) c.Make(); break;
            }
        }
        PrepareMusic();
    }
}
