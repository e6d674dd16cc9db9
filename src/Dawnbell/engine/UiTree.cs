using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>
/// Draw order and hit testing over the live nodes: layers by sorting order, then tree order. One per world; its
/// buffers are reused from call to call, so drawing and hit testing allocate nothing once they have grown.
/// </summary>
public sealed class UiTree
{
    private readonly List<Layer> layers = [];
    private readonly List<Layer> spare = [];
    private readonly List<Node> order = [];

    /// <summary>Active nodes in the order they draw (later draws on top); valid until the next call.</summary>
    public IReadOnlyList<Node> DrawOrder(IReadOnlyList<Node> roots)
    {
        foreach (var layer in layers)
        {
            layer.Nodes.Clear();
            spare.Add(layer);
        }

        layers.Clear();
        for (var i = 0; i < roots.Count; i++)
        {
            Collect(roots[i], 0, null);
        }

        // Stable: equal sorting orders keep their tree order.
        layers.Sort(static (a, b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Index.CompareTo(b.Index));
        order.Clear();
        foreach (var layer in layers)
        {
            order.AddRange(layer.Nodes);
        }

        return order;
    }

    public void Draw(IReadOnlyList<Node> roots, ICanvas canvas)
    {
        var nodes = DrawOrder(roots);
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
                var component = components[c];
                if (component is IDrawable drawable && component.IsActiveAndEnabled)
                {
                    drawable.Draw(canvas, alpha);
                }
            }
        }
    }

    /// <summary>The topmost node that catches a pointer at <paramref name="point"/>, or null.</summary>
    public Node? Hit(IReadOnlyList<Node> roots, Vector2 point)
    {
        var nodes = DrawOrder(roots);
        for (var i = nodes.Count - 1; i >= 0; i--)
        {
            var node = nodes[i];
            if (!node.Rect.Contains(point) || !CanvasGroup.RaycastsAllowed(node))
            {
                continue;
            }

            var components = node.Components;
            for (var c = 0; c < components.Count; c++)
            {
                var component = components[c];
                if (component is IRaycastTarget { RaycastTarget: true } target && component.IsActiveAndEnabled && target.HitTest(point))
                {
                    return node;
                }
            }
        }

        return null;
    }

    private void Collect(Node node, int sorting, Layer? current)
    {
        if (!node.ActiveInHierarchy)
        {
            return;
        }

        var overlay = node.GetComponent<Overlay>() is { IsActiveAndEnabled: true } o ? o : null;
        if (current is null || overlay is not null)
        {
            sorting = overlay?.SortingOrder ?? sorting;
            current = NewLayer(sorting);
        }

        current.Nodes.Add(node);
        var children = node.Children;
        for (var i = 0; i < children.Count; i++)
        {
            Collect(children[i], sorting, current);
        }
    }

    private Layer NewLayer(int sorting)
    {
        Layer layer;
        if (spare.Count > 0)
        {
            layer = spare[^1];
            spare.RemoveAt(spare.Count - 1);
        }
        else
        {
            layer = new Layer();
        }

        layer.Order = sorting;
        layer.Index = layers.Count;
        layers.Add(layer);
        return layer;
    }

    private sealed class Layer
    {
        public int Order { get; set; }

        public int Index { get; set; }

        public List<Node> Nodes { get; } = [];
    }
}
