using Swishmark.Engine.Drawing;

namespace Swishmark.Content.Art;

/// <summary>
/// Particle sprites, drawn at whatever size the effect wants. Light ones are near-white so the game can tint them.
/// </summary>
public sealed class EffectArt
{
    /// <summary>Soft round dot fading to nothing at the edge, 32 × 32.</summary>
    public required Picture Dot { get; init; }

    /// <summary>Four-point sparkle for the streak stars around the ball, 64 × 64.</summary>
    public required Picture Sparkle { get; init; }

    /// <summary>Grey smoke puff, 64 × 64: the basket vanishing ("poof").</summary>
    public required Picture Smoke { get; init; }

    /// <summary>White snow puff with flakes, 64 × 64: the freezer.</summary>
    public required Picture SnowPuff { get; init; }

    /// <summary>Red puff, 64 × 64.</summary>
    public required Picture RedPuff { get; init; }

    /// <summary>A white paper confetti strip, 16 × 24 (tint it), shaded as if twisted.</summary>
    public required Picture Confetti { get; init; }
}
