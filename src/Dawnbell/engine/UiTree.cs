using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>
/// Draw order and hit testing over the live nodes: layers by sorting order, then tree order. An instance keeps its
/// lists between calls, so drawing a frame allocates nothing.
/// </summary>
public sealed class UiTree
{
    private readonly List<Node> order = [];
    private readonly List<(Node Node, int Layer)> collected = [];
    private readonly List<(int Order, int Index)> layers = [];

    /// <summary>Active nodes in the order they draw (later draws on top).</summary>
    public static List<Node> DrawOrder(IEnumerable<Node> roots) => [.. new UiTree().Order(roots)];

    /// <summary>The topmost node that catches a pointer at <paramref name="point"/>, or null.</summary>
    public static Node? Hit(IEnumerable<Node> roots, Vector2 point)
    {
        var order = new UiTree().Order(roots);
        for (var i = order.Count - 1; i >= 0; i--)
        {
            var node = order[i];
            if (!node.Rect.Contains(point) || !CanvasGroup.RaycastsAllowed(node))
            {
                continue;
            }

            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is IRaycastTarget { RaycastTarget: true } target && components[c].IsActiveAndEnabled && target.HitTest(point))
                {
                    return node;
                }
            }
        }

        return null;
    }

    /// <summary>Draws every active node's drawables in draw order.</summary>
    public void Draw(IReadOnlyList<Node> roots, ICanvas canvas)
    {
        var nodes = Order(roots);
        for (var i = 0; i < nodes.Count; i++)
        {
            var node = nodes[i];
            var alpha = CanvasGroup.AlphaAt(node);
            if (alpha <= 0)
            {
                continue;
            }

            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                if (components[c] is IDrawable drawable && components[c].IsActiveAndEnabled)
                {
                    drawable.Draw(canvas, alpha);
                }
            }
        }
    }

    /// <summary>The draw order, in a list this instance reuses on its next call.</summary>
    public IReadOnlyList<Node> Order(IEnumerable<Node> roots)
    {
        order.Clear();
        collected.Clear();
        layers.Clear();
        if (roots is IReadOnlyList<Node> list)
        {
            for (var i = 0; i < list.Count; i++)
            {
                Collect(list[i], 0, -1);
            }
        }
        else
        {
            foreach (var root in roots)
            {
                Collect(root, 0, -1);
            }
        }

        // Layers by sorting order, ties in the order they were met (a stable insertion sort: there are few layers).
        for (var i = 1; i < layers.Count; i++)
        {
            var layer = layers[i];
            var j = i - 1;
            while (j >= 0 && layers[j].Order > layer.Order)
            {
                layers[j + 1] = layers[j];
                j--;
            }

            layers[j + 1] = layer;
        }

        foreach (var layer in layers)
        {
            foreach (var (node, index) in collected)
            {
                if (index == layer.Index)
                {
                    order.Add(node);
                }
            }
        }

        return order;
    }

    private void Collect(Node node, int sorting, int layer)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        if (layer < 0 || node.GetComponent<Overlay>() is { IsActiveAndEnabled: true })
        {
            sorting = node.GetComponent<Overlay>() is { IsActiveAndEnabled: true } overlay ? overlay.SortingOrder : sorting;
            layer = layers.Count;
            layers.Add((sorting, layer));
        }

        collected.Add((node, layer));
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], sorting, layer);
        }
    }
}
