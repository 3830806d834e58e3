using Swishmark.Engine.Drawing;

namespace Swishmark.Content.Art;

/// <summary>The collectable power-ups, each 96 × 96, drawn <see cref="ArtSizes.PowerUpSize"/> units across, glow included.</summary>
public sealed class PowerUpArt
{
    /// <summary>Gold five-point star: bonus points.</summary>
    public required Picture BonusStar { get; init; }

    /// <summary>Ice-blue snowflake: freezes the moving basket.</summary>
    public required Picture Freezer { get; init; }

    /// <summary>Red swirl of arrows: the first basket changer.</summary>
    public required Picture BasketChangerOne { get; init; }

    /// <summary>Violet disc with two opposed arrows: the second basket changer.</summary>
    public required Picture BasketChangerTwo { get; init; }
}
