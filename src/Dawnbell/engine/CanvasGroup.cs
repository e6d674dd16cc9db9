namespace Dawnbell.Engine;

/// <summary>Opacity and touch blocking for a node and everything below it.</summary>
public sealed class CanvasGroup : Component
{
    public float Alpha { get; set; } = 1f;

    /// <summary>When false, nothing below catches touches.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>When false, buttons below do not react.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Combined opacity of every group above and at a node.</summary>
    public static float AlphaAt(Node node)
    {
        var alpha = 1f;
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g)
            {
                alpha *= g.Alpha;
            }
        }

        return alpha;
    }

    public static bool RaycastsAllowed(Node node) => AllGroups(node, g => g.BlocksRaycasts);

    public static bool InteractableAt(Node node) => AllGroups(node, g => g.Interactable);

    private static bool AllGroups(Node node, Func<CanvasGroup, bool> test)
    {
        for (var n = node; n is not null; n = n.Parent)
        {
            if (n.GetComponent<CanvasGroup>() is { IsActiveAndEnabled: true } g && !test(g))
            {
                return false;
            }
        }

        return true;
    }
}
