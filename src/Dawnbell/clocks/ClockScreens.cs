using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Stage;

namespace Dawnbell.Clocks;

/// <summary>The layout shared by the timer and the stopwatch: background, header with its back button, the card with the figures, the character below.</summary>
public static class ClockScreens
{
    public const float CardTop = UIHeader.Height + 30;
    public const float CardWidth = 1000;

    /// <summary>Where the character stands: under the card; the speech box is at the bottom of the screen, over her feet.</summary>
    public static readonly Vector2 CharacterTopLeft = new(290, 1280);
    public static readonly Vector2 CharacterSize = new(500, 640);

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

    /// <summary>
    /// The background, the card the figures and buttons sit on, the header (its back button runs <paramref name="back"/>)
    /// and the character with her speech box.
    /// </summary>
    public static (Node Card, ClockCharacter Character) Frame(Node canvas, string titleKey, float cardHeight, Action back)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = UiKit.At(canvas, "Card", new Vector2((World.CanvasWidth - CardWidth) / 2, CardTop), new Vector2(CardWidth, cardHeight));
        UiKit.Card(card, Theme.RadiusLarge, Theme.Surface.WithAlpha(0.94f));
        UIHeader.Create(canvas, titleKey).backEvent += back;
        return (card, ClockCharacter.Build(canvas, CharacterTopLeft, CharacterSize));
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
