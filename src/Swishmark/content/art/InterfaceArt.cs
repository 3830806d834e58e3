using Swishmark.Engine.Drawing;

namespace Swishmark.Content.Art;

/// <summary>
/// Screen-space interface pictures. Panels, buttons, cards, the bubble and the banner are white-based so the game
/// can tint them; those meant to stretch give the corner <c>Inset</c> (pixels) to keep unstretched (nine-slice).
/// Icons are white glyphs with a soft dark shadow, readable on any button colour.
/// </summary>
public sealed class InterfaceArt
{
    /// <summary>Rounded panel, 128 × 128, corner inset <see cref="PanelInset"/>.</summary>
    public required Picture Panel { get; init; }
    public const int PanelInset = 40;

    /// <summary>Pill button with a lower lip, 256 × 96, corner inset <see cref="ButtonInset"/>.</summary>
    public required Picture Button { get; init; }
    public const int ButtonInset = 46;

    /// <summary>Referee's card, 144 × 192 portrait, with an edge; tint yellow or red.</summary>
    public required Picture PenaltyCard { get; init; }

    /// <summary>96 × 96 card symbols, white with a dark edge: the yellow card's caution mark, the red card's cross.</summary>
    public required Picture CautionSymbol { get; init; }
    public required Picture SendOffSymbol { get; init; }

    /// <summary>Opaque dark glass with a light rim for the scoreboard and its pills, 128 × 128, inset <see cref="PanelInset"/>.</summary>
    public required Picture HudPanel { get; init; }

    /// <summary>Speech bubble with its tail at the lower left, 320 × 160; the text area is the top 128 rows.</summary>
    public required Picture TipBubble { get; init; }

    /// <summary>Ribbon with folded ends for the streak banner, 512 × 128; stretch only the middle, inset <see cref="BannerInset"/>.</summary>
    public required Picture Banner { get; init; }
    public const int BannerInset = 96;

    /// <summary>96 × 96 white glyphs.</summary>
    public required Picture Pause { get; init; }
    public required Picture Play { get; init; }
    public required Picture Retry { get; init; }
    public required Picture Home { get; init; }
    public required Picture Clock { get; init; }

    /// <summary>Coloured 64 × 64 icons for counts and prices.</summary>
    public required Picture Coin { get; init; }
    public required Picture Trophy { get; init; }
    public required Picture FameStar { get; init; }

    /// <summary>Small ball, 48 × 48, for the row of six streak marks (dim it for marks not yet earned).</summary>
    public required Picture StreakBall { get; init; }

    /// <summary>Hand with a pointing finger and a dotted drag arc, 256 × 256: "drag to shoot".</summary>
    public required Picture DragHint { get; init; }
}
