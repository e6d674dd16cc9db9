using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>A texture the host has loaded; the logic only knows its key and size.</summary>
public sealed class TextureHandle(string key, int width, int height)
{
    public string Key { get; } = key;

    public int Width { get; } = width;

    public int Height { get; } = height;

    public override string ToString() => $"{Key} ({Width}x{Height})";
}

public enum TextAlign
{
    Left,
    Center,
    Right,
}

public enum TextVerticalAlign
{
    Top,
    Middle,
    Bottom,
}

/// <summary>Drawing surface in reference canvas units; the host maps it onto the window.</summary>
public interface ICanvas
{
    void FillRect(RectF rect, Color color, float cornerRadius = 0);

    void StrokeRect(RectF rect, Color color, float thickness, float cornerRadius = 0);

    void FillCircle(Vector2 center, float radius, Color color);

    /// <summary>Draws <paramref name="source"/> (texels) of a texture into <paramref name="destination"/>.</summary>
    void DrawImage(TextureHandle texture, RectF source, RectF destination, Color tint);

    /// <summary>
    /// Draws a whole texture mirrored in its own axes as asked, sized to <paramref name="size"/>, then turned clockwise
    /// by <paramref name="quarterTurns"/> quarter turns about <paramref name="center"/>.
    /// </summary>
    void DrawImageTurned(TextureHandle texture, Vector2 center, Vector2 size, int quarterTurns, bool flipX, bool flipY, Color tint);

    /// <summary>Draws one line of text with its top-left corner at <paramref name="position"/>.</summary>
    void DrawText(string text, Vector2 position, float size, Color color);

    Vector2 MeasureText(string text, float size);

    /// <summary>Limits drawing to a rectangle until the matching <see cref="PopClip"/>; clips nest by intersection.</summary>
    void PushClip(RectF rect);

    void PopClip();
}

/// <summary>What an image file is decoded for; it decides the size it may have and how it is kept.</summary>
public enum ImageUse
{
    /// <summary>A character texture: kept at its size, within the limit of a character texture, made ready for the character renderer.</summary>
    CharacterTexture,

    /// <summary>A picture shown behind a screen: scaled down to fit the picture size on its longer side.</summary>
    Picture,

    /// <summary>
    /// A picture that covers the window: as a picture, and its texture no larger than it covers the window at (decoded
    /// again, larger, when the window grows).
    /// </summary>
    Background,
}

/// <summary>Where a texture decoded in the background stands.</summary>
public enum TextureState
{
    Loading,
    Ready,

    /// <summary>It did not decode (or was released): it draws nothing.</summary>
    Failed,
}

/// <summary>Loads textures for the logic; the desktop host uploads them, the headless host only reads sizes.</summary>
public interface ITextureSource
{
    /// <summary>The most pixels on a side the renderer can sample.</summary>
    int MaxTextureSize { get; }

    /// <summary>A built-in image by its path below the assets folder, or null when it cannot be loaded.</summary>
    TextureHandle? LoadAsset(string assetPath);

    /// <summary>
    /// Starts decoding a PNG or JPEG file away from the main thread. The handle has the size the texture will have
    /// (read from the file's header) and draws once <see cref="StateOf"/> is <see cref="TextureState.Ready"/>; null, with
    /// the reason, when the file is no PNG or JPEG or is too large for <paramref name="use"/>. Every load of the same file
    /// gives the same texture and counts as one use of it, which <see cref="Release"/> gives back.
    /// </summary>
    TextureHandle? LoadInBackground(string path, ImageUse use, out string? refusal);

    TextureState StateOf(TextureHandle texture);

    /// <summary>A texture from straight RGBA8 pixels.</summary>
    TextureHandle FromPixels(string key, int width, int height, ReadOnlySpan<byte> rgba);

    /// <summary>Gives back one use of a texture loaded in the background (<see cref="TextureUses"/>); the texture goes with its last use. Other textures go at once.</summary>
    void Release(TextureHandle texture);
}

/// <summary>Something a node draws. Drawing reads state only.</summary>
public interface IDrawable
{
    void Draw(ICanvas canvas, float alpha);
}
