using FontStashSharp;
using Microsoft.Xna.Framework.Graphics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;
using Swishmark.Engine.Ui;
using XColor = Microsoft.Xna.Framework.Color;
using XRect = Microsoft.Xna.Framework.Rectangle;
using XVector = Microsoft.Xna.Framework.Vector2;
using Vector2 = System.Numerics.Vector2;

namespace Swishmark.Engine.Window;

/// <summary>
/// Draws a scene in the virtual screen: world sprites, lines and particles by sorting order, then the
/// interface canvases. It only reads the scene; it never changes the rules' state.
/// </summary>
public sealed class SceneRenderer
{
    private readonly SpriteBatch batch;
    private readonly TextureCache textures;
    private readonly FontSystem regular;
    private readonly FontSystem bold;
    private readonly ParticleRenderer particles = new();
    // Made after the first frame (its effect takes a while to make, and the menu draws no lines), or when a
    // line is first drawn if that comes first.
    private LineMesh? lineMesh;

    /// <summary>
    /// Draws the words drawn ahead (<see cref="Fonts.Prepare"/>) and a sprite into the window's back buffer, so
    /// the graphics driver compiles its shaders for the target the first frame draws into, and the fonts' atlas
    /// holds those glyphs, before the first frame. Nothing is shown: the first frame draws over all of it.
    /// </summary>
    public void PrimeFirstDraw()
    {
        batch.GraphicsDevice.SetRenderTarget(null);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp);
        batch.Draw(textures.White, new XRect(0, 0, 4, 4), XColor.White);
        foreach (var (text, size, isBold) in Fonts.Prepared)
            batch.DrawString((isBold ? bold : regular).GetFont(size), text, new XVector(16, 16), XColor.White);
        batch.End();
    }

    /// <summary>Makes what only some scenes draw (the lines), so their first use does not wait for it.</summary>
    public void PrepareTheRest() => lineMesh ??= new LineMesh(batch.GraphicsDevice);
    private readonly List<(int Order, int Seq, Component Item)> world = new();
    private readonly List<UiElement> ui = new();
    private readonly Dictionary<(string Text, float Size, bool Bold, float Width), List<string>?> wrapped = new();
    private static readonly (int X, int Y)[] OutlineOffsets = [(-2, 0), (2, 0), (0, -2), (0, 2), (2, 2)];

    public SceneRenderer(GraphicsDevice device, byte[] regularFont, byte[] boldFont)
        : this(device, MakeFont(regularFont), MakeFont(boldFont)) { }

    public SceneRenderer(GraphicsDevice device, FontSystem regularFont, FontSystem boldFont)
    {
        batch = new SpriteBatch(device);
        textures = new TextureCache(device);
        regular = regularFont;
        bold = boldFont;
        backdrop = new BackdropCache(device);
    }

    /// <summary>A renderer for the scenes another one shows (<see cref="UiSceneView"/>): the same fonts, its own particles and lists.</summary>
    internal SceneRenderer ForShownScenes() => new(batch.GraphicsDevice, regular, bold) { GlyphsAtTargetSize = true };

    /// <summary>
    /// Whether texts drawn smaller than the virtual screen get glyphs made at the size they reach the target: set
    /// for the renderers of scenes shown small (a match inside the replay viewer, a clip's frames), where glyphs
    /// shrunk from their own size lose their thin strokes. The window's own scene keeps its glyphs' own sizes (the
    /// ones its first frame prepares).
    /// </summary>
    internal bool GlyphsAtTargetSize { get; init; }

    // The scenes this one's views show are drawn by a renderer of their own (its particles belong to those scenes)
    // into targets of their own, before this scene is drawn.
    private SceneRenderer? shownScenes;
    private readonly Dictionary<UiSceneView, RenderTarget2D> viewTargets = new();
    private readonly List<UiSceneView> viewsGone = new();

    /// <summary>Draws the scenes the views of <paramref name="scene"/> show into their targets, at the size they are shown at.</summary>
    private void DrawShownScenes(Scene scene, float scale)
    {
        // Most scenes show none: they cost nothing here.
        if (UiSceneView.Alive == 0 && viewTargets.Count == 0) return;
        UiEventSystem.CollectDrawOrder(scene, ui);
        viewsGone.Clear();
        foreach (var (view, _) in viewTargets) if (!view.IsAlive || !view.IsShown || view.Shown is null) viewsGone.Add(view);
        foreach (var view in viewsGone)
        {
            viewTargets[view].Dispose();
            viewTargets.Remove(view);
        }
        RenderTargetBinding[]? bound = null;
        Viewport viewport = default;
        foreach (var e in ui)
        {
            if (e is not UiSceneView { Shown: { } shown } view) continue;
            var r = e.ScreenRect;
            var width = Math.Max(1, (int)MathF.Round(r.Width * scale));
            var height = Math.Max(1, (int)MathF.Round(r.Height * scale));
            if (bound is null)
            {
                bound = batch.GraphicsDevice.GetRenderTargets();
                viewport = batch.GraphicsDevice.Viewport;
            }
            if (!viewTargets.TryGetValue(view, out var target) || target.Width != width || target.Height != height)
            {
                target?.Dispose();
                viewTargets[view] = target = new RenderTarget2D(batch.GraphicsDevice, width, height);
            }
            batch.GraphicsDevice.SetRenderTarget(target);
            batch.GraphicsDevice.Viewport = new Viewport(0, 0, width, height);
            (shownScenes ??= ForShownScenes()).Draw(shown, view.ShownFrameSeconds, height / shown.Services.ScreenSize.Y);
        }
        if (bound is null) return;
        if (bound.Length == 0) batch.GraphicsDevice.SetRenderTarget(null);
        else batch.GraphicsDevice.SetRenderTargets(bound);
        batch.GraphicsDevice.Viewport = viewport;
    }

    /// <summary>
    /// Runs the renderer's own bookkeeping (its lists and caches, generic code a build compiled ahead of time
    /// still compiles on first use) on scratch copies, on the calling thread: start-up does it while the window
    /// opens, so the first frame does not wait for it.
    /// </summary>
    public static void WarmUp()
    {
        var world = new List<(int Order, int Seq, Component Item)> { (1, 1, null!), (0, 2, null!) };
        world.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
        world.Clear();
        var wrapped = new Dictionary<(string Text, float Size, bool Bold, float Width), List<string>?>();
        for (var i = 0; i < 20; i++) wrapped[(i.ToString(System.Globalization.CultureInfo.InvariantCulture), i, i % 2 == 0, i)] = i % 2 == 0 ? null : [];
        _ = wrapped.TryGetValue(("0", 0, true, 0), out _) && wrapped.Count > 0;
        wrapped.Clear();
    }

    private static FontSystem MakeFont(byte[] ttf)
    {
        var system = new FontSystem();
        system.AddFont(ttf);
        return system;
    }

    private readonly BackdropCache backdrop;

    /// <param name="scale">Target pixels per virtual screen pixel: the scene is drawn at the size it is shown at.</param>
    public void Draw(Scene scene, float frameSeconds, float scale = 1)
    {
        DrawShownScenes(scene, scale);
        textScale = scene.Services.TextScale;
        var camera = scene.Camera;
        targetScale = scale;
        transform = Microsoft.Xna.Framework.Matrix.CreateScale(scale, scale, 1);
        CollectWorld(scene);
        var first = 0;
        var viewport = batch.GraphicsDevice.Viewport;
        if (world.Count > 0 && world[0].Item is SpriteRenderer lowest && BackdropCache.Covers(lowest, camera, scene.Services.ScreenSize))
        {
            backdrop.Draw(batch, textures, lowest, camera, transform, viewport.Width, viewport.Height);
            first = 1;
        }
        else
        {
            ClearViewport(ToX(camera.BackgroundColor));
        }
        Begin();
        for (var i = first; i < world.Count; i++)
        {
            switch (world[i].Item)
            {
                case SpriteRenderer s: DrawSprite(camera, s); break;
                case LineRenderer l:
                    // Lines are meshes of their own: finish the sprites below them, draw, and go on.
                    batch.End();
                    (lineMesh ??= new LineMesh(batch.GraphicsDevice)).Draw(camera, l);
                    Begin();
                    break;
                case ParticleEmitter p: particles.Draw(batch, textures, camera, p, frameSeconds); break;
            }
        }
        particles.Forget(scene);
        UiEventSystem.CollectDrawOrder(scene, ui);
        RectangleF? clip = null;
        foreach (var e in ui)
        {
            var wanted = e.ClipRect;
            if (wanted != clip)
            {
                // Clipped elements (a scrolling list's rows) draw in a batch of their own cut to the list.
                batch.End();
                clip = wanted;
                BeginUiBatch(clip);
            }
            DrawUi(e);
        }
        if (scene.Director?.Focus.ShownFocus is { } focused && ui.Contains(focused))
        {
            batch.End();
            // A list clips its rows, but not the frame around the row in focus: it may reach past the list's edge.
            var reach = UiFocusLook.Band + UiFocusLook.Outset + 6;
            BeginUiBatch(focused.ClipRect is { } c ? new RectangleF(c.X - reach, c.Y - reach, c.Width + 2 * reach, c.Height + 2 * reach) : null);
            focusSeconds += frameSeconds;
            DrawFocus(focused);
        }
        batch.End();
    }

    private double focusSeconds;

    /// <summary>
    /// The keyboard's focus: the application's frame around the control (and around the option it is on in an
    /// open list), breathing a few pixels in and out so it catches the eye, whatever the colours around it.
    /// </summary>
    private void DrawFocus(UiControl control)
    {
        var breath = 2.5f * (1 + MathF.Sin((float)(focusSeconds * Math.PI * 2 * 0.9)));
        FocusFrame(control.ScreenRect, UiFocusLook.Outset + breath);
        if (control is UiDropdown { IsExpanded: true } list && list.Highlighted >= 0 && list.Highlighted < list.Options.Count)
            FocusFrame(list.OptionRect(list.Highlighted), 2);
    }

    private void FocusFrame(RectangleF r, float outset)
    {
        if (UiFocusLook.Frame is { } frame)
        {
            var band = UiFocusLook.Band + outset;
            var grown = new XRect((int)(r.X - band), (int)(r.Y - band), (int)MathF.Ceiling(r.Width + 2 * band), (int)MathF.Ceiling(r.Height + 2 * band));
            DrawSliced(frame, grown, Color.White, 1, UiFocusLook.Slice);
            return;
        }
        // Without a frame of the application's: a light band with a dark edge on both sides.
        var o = new XRect((int)(r.X - outset - 6), (int)(r.Y - outset - 6), (int)(r.Width + 2 * outset + 12), (int)(r.Height + 2 * outset + 12));
        Band(o, 6, new Color(20, 20, 30));
        Band(new XRect(o.X + 1, o.Y + 1, o.Width - 2, o.Height - 2), 4, Color.White);
    }

    private void Band(XRect r, int width, Color color)
    {
        DrawImage(null, new XRect(r.X, r.Y, r.Width, width), color, 1, FillMethod.None, 1);
        DrawImage(null, new XRect(r.X, r.Bottom - width, r.Width, width), color, 1, FillMethod.None, 1);
        DrawImage(null, new XRect(r.X, r.Y + width, width, r.Height - 2 * width), color, 1, FillMethod.None, 1);
        DrawImage(null, new XRect(r.Right - width, r.Y + width, width, r.Height - 2 * width), color, 1, FillMethod.None, 1);
    }

    private Microsoft.Xna.Framework.Matrix transform = Microsoft.Xna.Framework.Matrix.Identity;

    private void Begin() => batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, transformMatrix: transform);

    private static readonly RasterizerState Scissored = new() { ScissorTestEnable = true, CullMode = CullMode.None };

    private readonly RenderTargetBinding[] boundTargets = new RenderTargetBinding[1];

    /// <summary>
    /// Fills the viewport with <paramref name="color"/>: a clear when the viewport is the whole target, else an
    /// opaque rectangle, since a clear would reach the window's bars beside a scene drawn into part of it.
    /// </summary>
    private void ClearViewport(XColor color)
    {
        var device = batch.GraphicsDevice;
        var vp = device.Viewport;
        var (width, height) = (device.PresentationParameters.BackBufferWidth, device.PresentationParameters.BackBufferHeight);
        if (device.RenderTargetCount > 0)
        {
            device.GetRenderTargets(boundTargets);
            if (boundTargets[0].RenderTarget is Texture2D bound) (width, height) = (bound.Width, bound.Height);
        }
        if (vp.X == 0 && vp.Y == 0 && vp.Width == width && vp.Height == height)
        {
            device.Clear(color);
            return;
        }
        batch.Begin(SpriteSortMode.Deferred, BlendState.Opaque, SamplerState.PointClamp);
        batch.Draw(textures.White, new XRect(0, 0, vp.Width, vp.Height), color);
        batch.End();
    }

    private void BeginUiBatch(RectangleF? clip)
    {
        if (clip is not { } c)
        {
            Begin();
            return;
        }
        var device = batch.GraphicsDevice;
        var vp = device.Viewport.Bounds;
        // The clip is in virtual screen pixels; the scissor cuts the target's own, from the viewport's corner.
        var k = transform.M11;
        var r = new XRect(vp.X + (int)MathF.Floor(c.X * k), vp.Y + (int)MathF.Floor(c.Y * k), (int)MathF.Ceiling(c.Width * k), (int)MathF.Ceiling(c.Height * k));
        device.ScissorRectangle = XRect.Intersect(r, vp);
        batch.Begin(SpriteSortMode.Deferred, BlendState.AlphaBlend, SamplerState.LinearClamp, rasterizerState: Scissored, transformMatrix: transform);
    }

    private void CollectWorld(Scene scene)
    {
        world.Clear();
        var seq = 0;
        var all = scene.AllComponents;
        for (var i = 0; i < all.Count; i++)
        {
            var c = all[i];
            seq++;
            if (!c.IsActiveAndEnabled) continue;
            switch (c)
            {
                case SpriteRenderer s when s.Picture is not null: world.Add((s.SortingOrder, seq, s)); break;
                case LineRenderer l when l.PositionCount > 1: world.Add((l.SortingOrder, seq, l)); break;
                case ParticleEmitter p: world.Add((p.SortingOrder, seq, p)); break;
            }
        }
        world.Sort((a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq));
    }

    private void DrawSprite(Camera2D camera, SpriteRenderer s)
    {
        if (s.Picture is null) return;
        var t = s.Transform;
        var center = camera.WorldToScreen(t.Position2D);
        var scale = t.Scale;
        var sizePx = new Vector2(s.Size.X * MathF.Abs(scale.X), s.Size.Y * MathF.Abs(scale.Y)) / camera.UnitsPerPixel;
        var texture = textures.Get(s.Picture);
        var effects = scale.X < 0 ? SpriteEffects.FlipHorizontally : SpriteEffects.None;
        batch.Draw(texture, new XVector(center.X, center.Y), null, ToX(s.Color), -t.Rotation * MathF.PI / 180f,
            new XVector(texture.Width / 2f, texture.Height / 2f), new XVector(sizePx.X / texture.Width, sizePx.Y / texture.Height), effects, 0);
    }

    private void DrawUi(UiElement e)
    {
        var alpha = e.EffectiveAlpha;
        var r = e.ScreenRect;
        var rect = new XRect((int)r.X, (int)r.Y, (int)MathF.Ceiling(r.Width), (int)MathF.Ceiling(r.Height));
        switch (e)
        {
            case UiImage img when img.Color.A > 0:
                if (img.Slice > 0 && img.Fill == FillMethod.None) DrawSliced(img.Picture, rect, img.Color, alpha, img.Slice);
                else DrawImage(img.Picture, rect, img.Color, alpha, img.Fill, img.FillAmount);
                break;
            case UiText text when text.Text.Length > 0:
                DrawText(text.Text, r, text.FontSize, text.Color, alpha, text.Align, text.Bold, text.Outline, e.EffectiveScale);
                break;
            case UiButton button:
                if (button.Slice > 0) DrawSliced(button.Picture, rect, button.CurrentColor, alpha, button.Slice);
                else DrawImage(button.Picture, rect, button.CurrentColor, alpha, FillMethod.None, 1);
                break;
            case UiToggle toggle:
                DrawImage(null, rect, toggle.IsOn ? toggle.OnColor : toggle.OffColor, alpha, FillMethod.None, 1);
                var knob = new XRect(toggle.IsOn ? rect.Right - rect.Height + 4 : rect.X + 4, rect.Y + 4, rect.Height - 8, rect.Height - 8);
                DrawImage(null, knob, Color.White, alpha, FillMethod.None, 1);
                break;
            case UiSlider slider:
                DrawImage(null, new XRect(rect.X, rect.Center.Y - 6, rect.Width, 12), new Color(70, 80, 110), alpha, FillMethod.None, 1);
                DrawImage(null, new XRect(rect.X, rect.Center.Y - 6, (int)(rect.Width * slider.NormalizedValue), 12), new Color(255, 150, 50), alpha, FillMethod.None, 1);
                var hx = rect.X + (int)(rect.Width * slider.NormalizedValue);
                DrawImage(null, new XRect(hx - 18, rect.Center.Y - 18, 36, 36), Color.White, alpha, FillMethod.None, 1);
                break;
            case UiDropdown dropdown:
                DrawImage(null, rect, new Color(40, 48, 72), alpha, FillMethod.None, 1);
                DrawText(dropdown.Caption, r, 30, Color.White, alpha, TextAlign.Center, false, false);
                if (dropdown.Caret is { } caret)
                {
                    var side = (int)(rect.Height * 0.5f);
                    var at = new XRect(rect.Right - side - (int)(rect.Height * 0.3f), rect.Center.Y - side / 2, side, side);
                    batch.Draw(textures.Get(caret), at, null, ToX(Color.White, alpha), 0, XVector.Zero,
                        dropdown.IsExpanded ? SpriteEffects.FlipVertically : SpriteEffects.None, 0);
                }
                if (dropdown.IsExpanded)
                    for (var i = 0; i < dropdown.Options.Count; i++)
                    {
                        var o = dropdown.OptionRect(i);
                        DrawImage(null, new XRect((int)o.X, (int)o.Y, (int)o.Width, (int)o.Height), i == dropdown.Value ? new Color(80, 100, 150) : new Color(30, 36, 56), alpha, FillMethod.None, 1);
                        DrawText(dropdown.Options[i], o, 28, Color.White, alpha, TextAlign.Center, false, false);
                    }
                break;
            case UiScrollList list when list.MaxScroll > 0:
                // A thin bar at the list's right edge says there is more to scroll to, and where the view is.
                var content = list.MaxScroll + r.Height;
                var thumb = MathF.Max(40, r.Height * r.Height / content);
                var y = r.Y + (r.Height - thumb) * list.ScrollOffset / list.MaxScroll;
                DrawImage(null, new XRect((int)(r.X + r.Width - 7), (int)y, 6, (int)thumb), new Color(255, 255, 255, 90), alpha, FillMethod.None, 1);
                break;
            case UiSceneView view when viewTargets.TryGetValue(view, out var shownScene):
                batch.Draw(shownScene, rect, ToX(Color.White, alpha));
                break;
            case UiTextField field:
                DrawImage(null, rect, field.IsFocused ? new Color(255, 255, 255) : new Color(230, 232, 240), alpha, FillMethod.None, 1);
                var shown = field.Text.Length > 0 ? field.Text + (field.IsFocused ? "|" : "") : field.Placeholder;
                DrawText(shown, r, field.FontSize, field.Text.Length > 0 ? new Color(20, 24, 40) : new Color(130, 135, 150), alpha, TextAlign.Center, false, false);
                break;
        }
    }

    private void DrawImage(Picture? picture, XRect rect, Color color, float alpha, FillMethod fill, float amount)
    {
        var texture = textures.Get(picture);
        var tint = ToX(color, alpha);
        amount = Math.Clamp(amount, 0, 1);
        switch (fill)
        {
            case FillMethod.Horizontal:
                batch.Draw(texture, new XRect(rect.X, rect.Y, (int)(rect.Width * amount), rect.Height),
                    new XRect(0, 0, (int)(texture.Width * amount), texture.Height), tint);
                break;
            case FillMethod.Vertical:
                var h = (int)(rect.Height * amount);
                var th = (int)(texture.Height * amount);
                batch.Draw(texture, new XRect(rect.X, rect.Bottom - h, rect.Width, h), new XRect(0, texture.Height - th, texture.Width, th), tint);
                break;
            default:
                batch.Draw(texture, rect, tint);
                break;
        }
    }

    /// <summary>
    /// Nine-slice: corners keep their size, edges stretch one way, the middle both. An axis too small to have a
    /// middle (a ribbon's height) is not cut but scaled whole, and the corners then scale with it, so a ribbon
    /// keeps its folded ends in proportion and shows no seam where an empty middle row would have been.
    /// </summary>
    private void DrawSliced(Picture? picture, XRect rect, Color color, float alpha, int inset)
    {
        var texture = textures.Get(picture);
        var tint = ToX(color, alpha);
        var cutX = 2 * inset < texture.Width;
        var cutY = 2 * inset < texture.Height;
        // How much a corner grows or shrinks: with the axis that is scaled whole, or not at all.
        var cornerScale = cutX && cutY ? 1f : !cutY ? rect.Height / (float)texture.Height : rect.Width / (float)texture.Width;
        Span<int> sx = stackalloc int[4];
        Span<int> sy = stackalloc int[4];
        Span<int> dx = stackalloc int[4];
        Span<int> dy = stackalloc int[4];
        Cuts(cutX, inset, texture.Width, rect.X, rect.Width, cornerScale, sx, dx);
        Cuts(cutY, inset, texture.Height, rect.Y, rect.Height, cornerScale, sy, dy);
        for (var row = 0; row < 3; row++)
            for (var col = 0; col < 3; col++)
            {
                var d = new XRect(dx[col], dy[row], dx[col + 1] - dx[col], dy[row + 1] - dy[row]);
                var sr = new XRect(sx[col], sy[row], sx[col + 1] - sx[col], sy[row + 1] - sy[row]);
                if (d.Width > 0 && d.Height > 0 && sr.Width > 0 && sr.Height > 0) batch.Draw(texture, d, sr, tint);
            }
    }

    /// <summary>Source and destination edges of the three slices along one axis (the middle one empty when not cut).</summary>
    private static void Cuts(bool cut, int inset, int size, int at, int length, float cornerScale, Span<int> src, Span<int> dst)
    {
        if (!cut)
        {
            src[0] = 0; src[1] = 0; src[2] = size; src[3] = size;
            dst[0] = at; dst[1] = at; dst[2] = at + length; dst[3] = at + length;
            return;
        }
        var corner = Math.Min((int)MathF.Round(inset * cornerScale), length / 2);
        src[0] = 0; src[1] = inset; src[2] = size - inset; src[3] = size;
        dst[0] = at; dst[1] = at + corner; dst[2] = at + length - corner; dst[3] = at + length;
    }

    /// <summary>
    /// Text laid out at its own size and drawn at <paramref name="scale"/> (a popping banner): one glyph size per
    /// text, however its element grows and shrinks.
    /// </summary>
    private void DrawText(string text, RectangleF r, float size, Color color, float alpha, TextAlign align, bool isBold, bool outline, float scale = 1)
    {
        if (scale <= 0.01f) return;
        if (textScale > 1) size = Fitted(text, size, isBold, r.Width / scale, r.Height / scale);
        size = MathF.Max(6, size);
        var fonts = isBold ? bold : regular;
        var font = fonts.GetFont(size);
        var lines = WrappedLines(font, text, size, isBold, r.Width / scale);
        var count = lines?.Count ?? 1;
        var lineHeight = font.LineHeight * scale;
        var y = r.Y + (r.Height - lineHeight * count) / 2;
        // A scene shown small: glyphs made at the size they reach the target, in whole pixels (shrunk from their own
        // size, thin strokes such as an I or an l fall between the samples and vanish). Laid out at their own size.
        var pixels = GlyphsAtTargetSize && targetScale < 1 ? MathF.Max(4, MathF.Round(size * targetScale)) : size;
        var glyphs = pixels == size ? font : fonts.GetFont(pixels);
        var glyphScale = scale * size / pixels;
        var scaled = new XVector(glyphScale, glyphScale);
        var offset = 2 * MathF.Max(0.5f, scale);
        for (var i = 0; i < count; i++)
        {
            var line = lines?[i] ?? text;
            var w = glyphs.MeasureString(line).X * glyphScale;
            var x = align switch { TextAlign.Left => r.X, TextAlign.Right => r.X + r.Width - w, _ => r.X + (r.Width - w) / 2 };
            if (outline)
            {
                var shadow = ToX(new Color(0, 0, 0, 200), alpha);
                foreach (var (dx, dy) in OutlineOffsets)
                    batch.DrawString(glyphs, line, new XVector(x + dx / 2f * offset, y + dy / 2f * offset), shadow, scale: scaled);
            }
            batch.DrawString(glyphs, line, new XVector(x, y), ToX(color, alpha), scale: scaled);
            y += lineHeight;
        }
    }

    private float textScale = 1;
    // Target pixels per virtual screen pixel in this draw.
    private float targetScale = 1;
    private readonly Dictionary<(string Text, float Size, bool Bold, float Width, float Height, float Scale), float> fitted = new();

    /// <summary>The size a text is drawn at for the player's text size (kept, as its line breaks are).</summary>
    private float Fitted(string text, float size, bool isBold, float width, float height)
    {
        var key = (text, size, isBold, width, height, textScale);
        if (fitted.TryGetValue(key, out var kept)) return kept;
        if (fitted.Count > 512) fitted.Clear();
        return fitted[key] = TextLayout.FittedSize(isBold ? bold : regular, text, size, width, height, textScale);
    }

    // Texts change rarely (the scoreboard once a second): keep their line breaks instead of measuring every frame.
    // Null stands for a text that is one line as it stands (most are), so a new one of those makes no list.
    private List<string>? WrappedLines(SpriteFontBase font, string text, float size, bool isBold, float width)
    {
        var key = (text, size, isBold, width);
        if (wrapped.TryGetValue(key, out var lines)) return lines;
        if (wrapped.Count > 512) wrapped.Clear();
        return wrapped[key] = !text.Contains('\n') && font.MeasureString(text).X <= width ? null : TextLayout.Wrap(font, text, width);
    }

    internal static XColor ToX(Color c, float alpha = 1)
    {
        var a = c.A / 255f * Math.Clamp(alpha, 0, 1);
        return new XColor((byte)(c.R * a), (byte)(c.G * a), (byte)(c.B * a), (byte)(a * 255));
    }
}
