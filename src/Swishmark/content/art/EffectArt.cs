using Swishmark.Platform.Drawing;

namespace Swishmark.Content.Art;

/// <summary>Particle sprites. Light ones are near-white so the game can tint them; sizes are the game's choice (each is square unless noted).</summary>
public sealed class EffectArt
{
    /// <summary>Soft round dot, fading to nothing at the edge.</summary>
    public required Picture Dot { get; init; }

    /// <summary>Four-point sparkle for the streak stars around the ball.</summary>
    public required Picture Sparkle { get; init; }

    /// <summary>Grey smoke puff: the basket vanishing ("poof").</summary>
    public required Picture Smoke { get; init; }

    /// <summary>White snow puff with flakes: the freezer.</summary>
    public required Picture SnowPuff { get; init; }

    /// <summary>Red puff.</summary>
    public required Picture RedPuff { get; init; }

    /// <summary>A white paper confetti strip (2:3, tint it), shaded as if twisted.</summary>
    public required Picture Confetti { get; init; }
}
