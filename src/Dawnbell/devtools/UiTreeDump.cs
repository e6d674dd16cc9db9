/*
 * Builds a JSON snapshot of the running UI for inspection. Dump starts below the world's roots and
 * DumpNode recurses depth first, adding optional keys according to the components it finds on a
 * node. A node carrying a PuppixMain also gets a character object, whose mesh bounds are merged,
 * clipped to the canvas and converted like node rectangles. The code only reads state, so a
 * snapshot shows the values at the moment of the call.
 */
using System.Text.Json.Nodes;
using Dawnbell.Engine;
using Dawnbell.Stage;

namespace Dawnbell.DevTools;

/// <summary>The UI tree as JSON: name, path, rectangle in window pixels, activity, text and children of every node.</summary>
public static class UiTreeDump
{
    /// <summary>
    /// The roots get no entry of their own; their children form one flat top-level array, in root
    /// order, and it is empty when no root has children.
    /// </summary>
    public static JsonArray Dump(World world)
    {
        var nodes = new JsonArray();
        foreach (var root in world.Roots)
        {
            foreach (var child in root.Children)
            {
                nodes.Add(DumpNode(world, child));
            }
        }

        return nodes;
    }

    /// <summary>
    /// Inactive nodes are not filtered out, so readers must check "active". Component keys such as
    /// "text" or "button" are absent, not null, when the node lacks that component.
    /// </summary>
    private static JsonObject DumpNode(World world, Node node)
    {
        var rect = world.Host.CanvasToWindow(node.Rect);
        var json = new JsonObject
        {
            ["name"] = node.Name,
            ["path"] = node.Path,
            ["rect"] = new JsonArray(Round(rect.X), Round(rect.Y), Round(rect.Width), Round(rect.Height)),
            ["active"] = node.ActiveInHierarchy,
        };
        // A label wins over an input field on the same node, because both would write the "text"
        // key.
        if (node.GetComponent<Label>() is { } label)
        {
            json["text"] = label.Text;
        }
        else if (node.GetComponent<Screens.UI.TextInputField>() is { } field)
        {
            json["text"] = field.text;
        }

        if (node.GetComponent<Alarm.Widgets.NumberScroller>() is { } drum)
        {
            json["value"] = drum.value;
        }

        if (node.GetComponent<Button>() is { } button)
        {
            json["button"] = button.CanClick;
        }

        if (node.GetComponent<Alarm.AlarmMessageManager>() is { } ring)
        {
            json["sounding"] = ring.Sounding;
        }

        if (node.GetComponent<Alarm.Editor.Alarm_VoiceSetSelection>() is { } voices)
        {
            // The key stays present with null when nothing is previewed, which tells an idle
            // selection from a node without one.
            json["preview"] = voices.Preview is { } preview ? new JsonObject { ["clip"] = preview.Name, ["stream"] = preview.Stream.ToString() } : null;
        }

        if (node.GetComponent<PuppixMain>() is { } stage)
        {
            json["character"] = Character(world, stage);
        }

        var children = new JsonArray();
        foreach (var child in node.Children)
        {
            children.Add(DumpNode(world, child));
        }

        json["children"] = children;
        return json;
    }

    /// <summary>The character on a stage: its screen rectangle, motion, view, last gesture, settings file, the sound its voice plays and hit areas with their rectangles.</summary>
    private static JsonObject Character(World world, PuppixMain stage)
    {
        var view = stage.displayImage;
        // These keys are written even without a model: "loaded" and "shown" are then false, and
        // motion and look are null.
        var json = new JsonObject
        {
            ["loaded"] = view.Model is not null,
            ["shown"] = view.Model is not null && !view.Hidden && view.Character?.TexturesReady == true,
            ["motion"] = view.Model?.Motions.Current,
            ["lookX"] = view.Model?.LookAt is { } look ? Fine(look.X) : null,
            ["lookY"] = view.Model?.LookAt is { } lookY ? Fine(lookY.Y) : null,
            ["orthoSize"] = Fine(stage.Stage.Camera.OrthographicSize),
            ["camera"] = new JsonArray(Fine(stage.Stage.Camera.Position.X), Fine(stage.Stage.Camera.Position.Y)),
            ["gesture"] = stage.Stage.LastGesture,
            ["settingsFile"] = stage.Stage.CharacterPath,
            ["sound"] = stage.Stage.Voice.IsPlaying ? stage.Stage.Voice.Clip?.Name : null,
        };
        // Without both a model and settings, "rect" and "hitAreas" are left out altogether.
        if (view.Model is { } model && view.Settings is { } settings)
        {
            var all = MeshBoundsOfAll(view, model);
            json["rect"] = all is { } r ? Rect(world, r) : null;
            var areas = new JsonArray();
            foreach (var area in settings.HitAreas)
            {
                areas.Add(new JsonObject
                {
                    ["name"] = area.Name,
                    ["id"] = area.Id,
                    ["rect"] = view.BoundsOf(area.Id) is { } b ? Rect(world, b) : null,
                });
            }

            json["hitAreas"] = areas;
        }

        return json;
    }

    /// <summary>
    /// Grows one rectangle over the drawables with opacity above zero and known bounds; null means
    /// none qualified.
    /// </summary>
    private static RectF? MeshBoundsOfAll(Models.PuppixView view, Puppix.PuppixModel model)
    {
        RectF? all = null;
        foreach (var drawable in model.Drawables)
        {
            if (drawable.Opacity > 0 && view.BoundsOf(drawable.Id) is { } b)
            {
                all = all is { } a ? Union(a, b) : b;
            }
        }

        // Clipping comes after the union, so parts outside the canvas do not enlarge the reported
        // rectangle.
        return all is { } r ? Intersect(r, view.World.CanvasRect) : null;
    }

    private static RectF Union(RectF a, RectF b)
    {
        var x = Math.Min(a.X, b.X);
        var y = Math.Min(a.Y, b.Y);
        return new RectF(x, y, Math.Max(a.Right, b.Right) - x, Math.Max(a.Bottom, b.Bottom) - y);
    }

    /// <summary>
    /// Disjoint rectangles give zero size, not a negative one: spans 0 to 10 and 20 to 100 give x =
    /// 20 and width max(0, 10 - 20) = 0.
    /// </summary>
    private static RectF Intersect(RectF a, RectF canvas)
    {
        var x = Math.Max(a.X, canvas.X);
        var y = Math.Max(a.Y, canvas.Y);
        return new RectF(x, y, Math.Max(0, Math.Min(a.Right, canvas.Right) - x), Math.Max(0, Math.Min(a.Bottom, canvas.Bottom) - y));
    }

    private static JsonArray Rect(World world, RectF canvas)
    {
        var r = world.Host.CanvasToWindow(canvas);
        return new JsonArray(Round(r.X), Round(r.Y), Round(r.Width), Round(r.Height));
    }

    /// <summary>
    /// Three decimals keep small camera and look values readable; Round's single decimal is for
    /// window pixels.
    /// </summary>
    private static JsonNode Fine(float v) => (JsonNode)MathF.Round(v, 3);

    private static JsonNode Round(float v) => (JsonNode)MathF.Round(v, 1);
}
