using System.Numerics;

namespace Dawnbell.Engine;

/// <summary>
/// An object of a screen: a named node of the UI tree with a rectangle laid out on the reference canvas
/// (anchors, pivot, position, size; y grows downward), an active flag, children and components.
/// </summary>
public sealed class Node
{
    private readonly List<Node> children = [];
    private readonly List<Component> components = [];
    private bool activeSelf = true;

    internal Node(World world, string name, Node? parent)
    {
        World = world;
        Name = name;
        Parent = parent;
    }

    public World World { get; }

    public string Name { get; set; }

    public Node? Parent { get; private set; }

    public IReadOnlyList<Node> Children => children;

    public IReadOnlyList<Component> Components => components;

    public bool IsDestroyed { get; private set; }

    /// <summary>Anchor corners as fractions of the parent rectangle (0,0 top-left; 1,1 bottom-right).</summary>
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);

    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);

    /// <summary>Point of the own rectangle, as a fraction of its size, that <see cref="Position"/> places.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);

    /// <summary>Offset of the pivot from the anchor reference point, in reference units.</summary>
    public Vector2 Position { get; set; }

    /// <summary>Size added to the anchors' span (the full size when both anchors coincide).</summary>
    public Vector2 Size { get; set; } = new(100, 100);

    /// <summary>Uniform scale about the pivot; children scale with it.</summary>
    public float Scale { get; set; } = 1f;

    public bool ActiveSelf => activeSelf;

    public bool ActiveInHierarchy => activeSelf && !IsDestroyed && (Parent?.ActiveInHierarchy ?? true);

    /// <summary>Names from the root joined by "/".</summary>
    public string Path => Parent is null || World.IsRoot(Parent) ? Name : $"{Parent.Path}/{Name}";

    /// <summary>Product of the scales of this node and its ancestors.</summary>
    public float WorldScale => Scale * (Parent?.WorldScale ?? 1f);

    /// <summary>The laid-out rectangle in reference canvas units, scale applied.</summary>
    public RectF Rect
    {
        get
        {
            if (Parent is null)
            {
                return World.CanvasRect;
            }

            var parentRect = Parent.Rect;
            var parentScale = Parent.WorldScale;
            var min = new Vector2(parentRect.X + (parentRect.Width * AnchorMin.X), parentRect.Y + (parentRect.Height * AnchorMin.Y));
            var max = new Vector2(parentRect.X + (parentRect.Width * AnchorMax.X), parentRect.Y + (parentRect.Height * AnchorMax.Y));
            var size = (max - min) + (Size * parentScale);
            var anchorRef = min + ((max - min) * Pivot);
            var pivotPoint = anchorRef + (Position * parentScale);
            var scaled = size * Scale;
            return new RectF(pivotPoint.X - (scaled.X * Pivot.X), pivotPoint.Y - (scaled.Y * Pivot.Y), scaled.X, scaled.Y);
        }
    }

    public Node AddChild(string name)
    {
        var child = new Node(World, name, this);
        children.Add(child);
        return child;
    }

    /// <summary>Moves this node under another parent, keeping its layout values.</summary>
    public void SetParent(Node parent)
    {
        Parent?.children.Remove(this);
        Parent = parent;
        parent.children.Add(this);
    }

    public void SetAsLastSibling()
    {
        if (Parent is null)
        {
            return;
        }

        Parent.children.Remove(this);
        Parent.children.Add(this);
    }

    public void SetActive(bool active)
    {
        if (activeSelf == active)
        {
            return;
        }

        var wasActive = ActiveInHierarchy;
        activeSelf = active;
        if (wasActive != ActiveInHierarchy)
        {
            NotifyActivation(ActiveInHierarchy);
        }
    }

    public T AddComponent<T>()
        where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component)
        where T : Component
    {
        components.Add(component);
        component.Attach(this);
        return component;
    }

    public T? GetComponent<T>()
        where T : class
    {
        foreach (var c in components)
        {
            if (c is T t && !c.IsDestroyed)
            {
                return t;
            }
        }

        return null;
    }

    public T? GetComponentInParent<T>()
        where T : class
    {
        for (var n = this; n is not null; n = n.Parent)
        {
            if (n.GetComponent<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    public T? GetComponentInChildren<T>()
        where T : class
    {
        if (GetComponent<T>() is { } own)
        {
            return own;
        }

        foreach (var child in children)
        {
            if (child.GetComponentInChildren<T>() is { } found)
            {
                return found;
            }
        }

        return null;
    }

    /// <summary>Finds a descendant by a "/"-separated path of names relative to this node.</summary>
    public Node? Find(string path)
    {
        // Walked segment by segment without splitting: screens look their nodes up every frame.
        Node? node = this;
        var rest = path.AsSpan();
        while (node is not null && !rest.IsEmpty)
        {
            var slash = rest.IndexOf('/');
            var part = slash < 0 ? rest : rest[..slash];
            rest = slash < 0 ? default : rest[(slash + 1)..];
            if (!part.IsEmpty)
            {
                node = node.Child(part);
            }
        }

        return node;
    }

    private Node? Child(ReadOnlySpan<char> name)
    {
        foreach (var child in children)
        {
            if (!child.IsDestroyed && name.SequenceEqual(child.Name))
            {
                return child;
            }
        }

        return null;
    }

    /// <summary>Destroys this node, its children and their components at once.</summary>
    public void Destroy()
    {
        if (IsDestroyed)
        {
            return;
        }

        foreach (var child in children.ToArray())
        {
            child.Destroy();
        }

        foreach (var c in components.ToArray())
        {
            c.Destroy();
        }

        IsDestroyed = true;
        Parent?.children.Remove(this);
    }

    internal void RemoveComponent(Component component) => components.Remove(component);

    private void NotifyActivation(bool active)
    {
        foreach (var c in components.ToArray())
        {
            c.OnActivationChanged(active);
        }

        foreach (var child in children.ToArray())
        {
            if (child.activeSelf)
            {
                child.NotifyActivation(active);
            }
        }
    }

    public override string ToString() => Path;
}
