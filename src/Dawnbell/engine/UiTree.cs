using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>Draw order and hit testing over the live nodes: layers by sorting order, then tree order.</summary>
public static class UiTree
{
    /// <summary>Active nodes in the order they draw (later draws on top).</summary>
    public static List<Node> DrawOrder(IEnumerable<Node> roots)
    {
        var layers = new List<(int Order, int Index, List<Node> Nodes)>();
        foreach (var root in roots)
        {
            Collect(root, 0, layers, null);
        }

        return [.. layers.OrderBy(l => l.Order).ThenBy(l => l.Index).SelectMany(l => l.Nodes)];
    }

    public static void Draw(IEnumerable<Node> roots, ICanvas canvas)
    {
        foreach (var node in DrawOrder(roots))
        {
            var alpha = CanvasGroup.AlphaAt(node);
            if (alpha <= 0)
            {
                continue;
            }

            foreach (var component in node.Components)
            {
                if (component is IDrawable drawable && component.IsActiveAndEnabled)
                {
                    drawable.Draw(canvas, alpha);
                }
            }
        }
    }

    /// <summary>The topmost node that catches a pointer at <paramref name="point"/>, or null.</summary>
    public static Node? Hit(IEnumerable<Node> roots, Vector2 point)
    {
        var order = DrawOrder(roots);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var node = order[i];
            if (!node.Rect.Contains(point) || !CanvasGroup.RaycastsAllowed(node))
            {
                continue;
            }

            foreach (var component in node.Components)
            {
                if (component is IRaycastTarget { RaycastTarget: true } target && component.IsActiveAndEnabled && target.HitTest(point))
                {
                    return node;
                }
            }
        }

        return null;
    }

    private static void Collect(Node node, int order, List<(int Order, int Index, List<Node> Nodes)> layers, List<Node>? current)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (current is null || node.GetComponent<Overlay>() is { IsActiveAndEnabled: true })
        {
            var sorting = node.GetComponent<Overlay>() is { IsActiveAndEnabled: true } overlay ? overlay.SortingOrder : order;
            current = [];
            layers.Add((sorting, layers.Count, current));
            order = sorting;
        }

        current.Add(node);
        foreach (var child in node.Children)
        {
            Collect(child, order, layers, current);
        }
    }
}
