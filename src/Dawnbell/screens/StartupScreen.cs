using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>
/// The start screen's layout: the app logo in the middle, the character-technology logo below. While they show, the
/// home screen's character is read in the background.
/// </summary>
public static class StartupScreen
{
    public static void Build(Node canvas)
    {
        var world = canvas.World;
        var back = ScreenRegistry.Stretch(canvas.AddChild("Background"));
        back.AddComponent<Image>().Color = Theme.Night;
        var logo = Logo(canvas, world, "Logo", "ui/logo_dawnbell.png", new Vector2(0, -160), new Vector2(720, 720));
        var puppix = Logo(canvas, world, "LogoPuppix", "ui/logo_puppix.png", new Vector2(0, 640), new Vector2(540, 156));
        var startup = canvas.AddChild("Startup").AddComponent<Startup>();
        startup.logo = logo;
        startup.logoPuppix = puppix;
        Models.DefaultCharacterLoader.ReadCurrentCharacter(Stage.PuppixStage.Of(world));
    }

    private static Image Logo(Node canvas, World world, string name, string asset, Vector2 position, Vector2 size)
    {
        var node = canvas.AddChild(name);
        node.Position = position;
        node.Size = size;
        var image = node.AddComponent<Image>();
        image.Texture = world.Host.Textures.LoadAsset(asset);
        image.PreserveAspect = true;
        image.Color = new Color(1, 1, 1, 0);
        return image;
    }
}
