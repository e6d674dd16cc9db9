/*
 * Looks in the world's services for an already loaded set and, on a miss, loads the ten textures
 * and registers them there for later callers.
 */
using Dawnbell.Engine;

namespace Dawnbell.Alarm.Widgets;

/// <summary>The built-in digit images "ui/digits/0.png" .. "9.png" (white, tinted when drawn), loaded once per world.</summary>
public sealed class DigitSprites
{
    private DigitSprites(IReadOnlyList<TextureHandle?> sprites) => Sprites = sprites;

    public IReadOnlyList<TextureHandle?> Sprites { get; }

    public static IReadOnlyList<TextureHandle?> For(World world)
    {
        if (world.Services.TryGet<DigitSprites>() is { } loaded)
        {
            return loaded.Sprites;
        }

        var sprites = new TextureHandle?[10];
        for (var d = 0; d < 10; d++)
        {
            sprites[d] = world.Host.Textures.LoadAsset($"ui/digits/{d}.png");
            // A missing image stays null at its digit's index, so users of the list must expect
            // null; the set is registered anyway, so later calls don't retry the load.
            if (sprites[d] is null)
            {
                Log.Warning($"DigitSprites: ui/digits/{d}.png is missing");
            }
        }

        world.Services.Set(new DigitSprites(sprites));
        return sprites;
    }
}
