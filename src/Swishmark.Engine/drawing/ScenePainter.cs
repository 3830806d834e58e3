using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Drawing;

/// <summary>
/// Draws a scene as the window draws it, into a picture of its own instead of the screen: a moment of a match for
/// a clip, say. Only a window can draw: a run without one has none (<see cref="GameServices.ScenePainter"/> is null).
/// </summary>
public interface IScenePainter
{
    /// <summary>
    /// The scene drawn at <paramref name="width"/> by <paramref name="height"/> pixels (its whole screen, fitted), as
    /// RGBA bytes row by row from the top; <paramref name="frameSeconds"/> advances its particles. Null when it could not be drawn.
    /// </summary>
    byte[]? Paint(Scene scene, int width, int height, float frameSeconds);
}
