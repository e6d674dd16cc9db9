using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Screens;
using Dawnbell.Frame.UI;
using Dawnbell.Stage;

namespace Dawnbell.Clocks;

/// <summary>The layout shared by the timer and the stopwatch: background, header with its back button, the card with the figures, the character below.</summary>
public static class ClockScreens
{
    public const float CardTop = UIHeader.Height + 30;
    public const float CardWidth = 1000;

    /// <summary>Where the character stands: under the card, her speech box above her head.</summary>
    public static readonly Vector2 CharacterTopLeft = new(290, 1320);
    public static readonly Vector2 CharacterSize = new(500, 600);

    /// <summary>The timer (a service of the whole program) and the three screens of clocks.</summary>
    public static void Register(World world)
    {
        if (TimerService.Of(world) is null)
        {
            TimerService.InitializeObject(world);
        }

        TimerScreen.Register(world);
        StopwatchScreen.Register(world);
        SleepModeScreen.Register(world);
    }

    /// <summary>The background, the character and the header (its back button runs <paramref name="back"/>).</summary>
    public static ClockCharacter Frame(Node canvas, string titleKey, Action back)
    {
        ScreenKit.Background(canvas, canvas.World);
        var character = ClockCharacter.Build(canvas, CharacterTopLeft, CharacterSize);
        UIHeader.Create(canvas, titleKey).backEvent += back;
        return character;
    }

    /// <summary>The light card the figures and buttons sit on.</summary>
    public static Node Card(Node canvas, float height)
    {
        var card = UiKit.At(canvas, "Card", new Vector2((World.CanvasWidth - CardWidth) / 2, CardTop), new Vector2(CardWidth, height));
        UiKit.Card(card, Theme.RadiusLarge, Theme.Surface.WithAlpha(0.94f));
        return card;
    }

    /// <summary>The character whole in a box of the canvas (top-left corner and size), as she stands, not through the stage camera.</summary>
    public static void PlaceCharacter(PuppixMain main, Vector2 topLeft, Vector2 size)
    {
        var area = main.Node;
        area.AnchorMin = area.AnchorMax = area.Pivot = Vector2.Zero;
        area.Position = topLeft;
        area.Size = size;
        var display = main.displayImage;
        display.Node.Size = size;
        display.Node.Position = Vector2.Zero;
        display.Placement = null;
        display.Clip = null;
    }
}
