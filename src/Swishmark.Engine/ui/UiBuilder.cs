using System.Numerics;
using Swishmark.Engine.Drawing;
using Swishmark.Engine.Scenes;

namespace Swishmark.Engine.Ui;

/// <summary>Short hands for laying out interface elements in code.</summary>
public static class UiBuilder
{
    public static GameObject Canvas(Scene scene, string name, int sortOrder = 0)
    {
        var obj = scene.CreateObject(name);
        obj.AddComponent(new UiCanvas { SortOrder = sortOrder });
        return obj;
    }

    /// <summary>An empty rectangle that holds other elements (a panel without a background of its own).</summary>
    public static GameObject Group(GameObject parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, bool stretch = false)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        obj.AddComponent(new UiImage { Anchor = anchor, Offset = offset, Size = size, Stretch = stretch, Color = Color.Clear });
        return obj;
    }

    public static UiImage Image(GameObject parent, string name, Picture? picture, Color color, Vector2 anchor, Vector2 offset,
        Vector2 size, bool stretch = false, bool blocksPointer = false)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        return obj.AddComponent(new UiImage
        {
            Picture = picture, Color = color, Anchor = anchor, Offset = offset, Size = size, Stretch = stretch, BlocksPointer = blocksPointer,
        });
    }

    public static UiText Text(GameObject parent, string name, string text, float fontSize, Vector2 anchor, Vector2 offset,
        Vector2 size, TextAlign align = TextAlign.Center, Color? color = null, bool bold = false, bool outline = false)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        return obj.AddComponent(new UiText
        {
            Text = text, FontSize = fontSize, Anchor = anchor, Offset = offset, Size = size, Align = align,
            Color = color ?? Color.White, Bold = bold, Outline = outline,
        });
    }

    public static UiButton Button(GameObject parent, string name, Picture? picture, Color color, Vector2 anchor, Vector2 offset,
        Vector2 size, Action onClick, string? caption = null, float fontSize = 34, Picture? icon = null)
    {
        var obj = parent.Scene.CreateObject(name, parent);
        var button = obj.AddComponent(new UiButton { Picture = picture, Color = color, Anchor = anchor, Offset = offset, Size = size });
        button.OnClick += onClick;
        if (icon is not null)
            Image(obj, name + " Icon", icon, Color.White, new(0.5f, 0.5f), Vector2.Zero, new Vector2(MathF.Min(size.X, size.Y) * 0.6f));
        if (caption is not null)
            Text(obj, name + " Label", caption, fontSize, new(0.5f, 0.5f), Vector2.Zero, size, bold: true);
        return button;
    }

    /// <summary>Adds a transparency group to an element's object.</summary>
    public static UiGroup WithGroup(this UiElement element, float alpha = 1)
        => element.GameObject.AddComponent(new UiGroup { Alpha = alpha });
}
