using System.Text.Json.Nodes;
using Dawnbell.Engine;

namespace Dawnbell.DevTools;

/// <summary>The UI tree as JSON: name, path, rectangle in window pixels, activity, text and children of every node.</summary>
public static class UiTreeDump
{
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
        if (node.GetComponent<Label>() is { } label)
        {
            json["text"] = label.Text;
        }

        if (node.GetComponent<Button>() is { } button)
        {
            json["button"] = button.CanClick;
        }

        var children = new JsonArray();
        foreach (var child in node.Children)
        {
            children.Add(DumpNode(world, child));
        }

        json["children"] = children;
        return json;
    }

    private static JsonNode Round(float v) => (JsonNode)MathF.Round(v, 1);
}
