using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Stage;

namespace Dawnbell.Screens.Home;

/// <summary>
/// Lays the home screen out for the window's shape. Taller than wide, it is the phone layout on the reference canvas.
/// Wider than tall, the screen spreads over the whole window (the canvas keeps its height): the background fills it,
/// the character stands in the part on the left and the clock, the speech box and the button bar form a column on the
/// right, drawn at the desktop's interface scale (<see cref="InterfaceScale"/>) rather than at the window's.
/// </summary>
public sealed class HomeLayout : Component
{
    /// <summary>Window pixels per canvas unit of the column at interface scale 1 (the phone layout in a 540 x 960 window).</summary>
    public const float ColumnPixelsPerUnit = 0.5f;

    public const float MinColumnScale = 0.6f;
    public const float MaxColumnScale = 1.5f;

    /// <summary>The column takes at most this share of the window's width.</summary>
    public const float MaxColumnShare = 0.45f;

    /// <summary>Canvas units between the column and the window's right edge, at column scale 1.</summary>
    public const float ColumnMargin = 40;

    private Node[] column = [];
    private Node characterArea = null!;
    private (Vector2 Window, float Scale) laidOutFor = (new Vector2(-1, -1), 0);

    /// <summary>True while the window is wider than tall and the wide layout is in force.</summary>
    public bool Wide { get; private set; }

    /// <summary>The scale of the column's controls in the wide layout (1 in the phone layout).</summary>
    public float ColumnScale { get; private set; } = 1;

    /// <summary>Adds the layout to the home screen's <paramref name="canvas"/>, over the clock, speech box and button bar built on it.</summary>
    public static HomeLayout Build(Node canvas)
    {
        var layout = canvas.AddComponent<HomeLayout>();
        layout.column = [.. new[] { "Clock", Speech.Home_SerifuBox.ObjectName, "HomeBar" }.Select(name => canvas.Find(name)).OfType<Node>()];
        layout.characterArea = canvas.Find(PuppixMain.AreaName)!;
        return layout;
    }

    protected internal override void Update()
    {
        var window = World.Host.WindowSize;
        var scale = World.Services.TryGet<InterfaceScale>()?.Value ?? 1;
        var view = characterArea.Find(PuppixMain.DisplayImageName)?.GetComponent<PuppixView>();
        if (laidOutFor == (window, scale) && (view?.Clip ?? default) == characterArea.Rect)
        {
            return;
        }

        laidOutFor = (window, scale);
        Wide = window.X > window.Y && window.Y > 0;
        var canvasWidth = Wide ? World.CanvasHeight * window.X / window.Y : World.CanvasWidth;
        var pixelsPerUnit = window.Y / World.CanvasHeight;
        ColumnScale = Wide ? Math.Clamp(ColumnPixelsPerUnit * scale / pixelsPerUnit, MinColumnScale, MaxColumnScale) : 1;
        var columnWidth = Wide ? Math.Min(World.CanvasWidth * ColumnScale, canvasWidth * MaxColumnShare) : World.CanvasWidth;
        ColumnScale = Wide ? columnWidth / World.CanvasWidth : 1;

        Node.Size = new Vector2(canvasWidth - World.CanvasWidth, 0);
        var margin = Wide ? ColumnMargin * ColumnScale : 0;
        var columnCentre = Wide ? (canvasWidth - margin - (columnWidth / 2)) / canvasWidth : 0.5f;
        foreach (var node in column)
        {
            node.AnchorMin = node.AnchorMin with { X = columnCentre };
            node.AnchorMax = node.AnchorMax with { X = columnCentre };
            node.Scale = ColumnScale;
        }

        // The character takes the rest, on the left.
        characterArea.AnchorMax = characterArea.AnchorMax with { X = Wide ? (canvasWidth - columnWidth - margin) / canvasWidth : 1 };
        if (view is not null)
        {
            var area = characterArea.Rect;
            view.Node.Size = new Vector2(area.Width, area.Height) * (World.Scenes.ActiveScene == SceneNames.AlarmJikan ? 1 : PuppixMain.Overscan);
            view.Clip = area;
        }

        World.RequestFrames();
    }
}
