/*
 * Turns the drawables' current state into sorted items and batches. Build sorts the index array,
 * then writes one item per visible drawable and extends or opens a batch for it. Arrays are
 * allocated once at full size, and Count and BatchCount mark the part in use. Mask sets are
 * numbered once in the constructor, so they reflect the masks present then.
 */
using Puppix.Rig;

namespace Puppix.Drawing;

/// <summary>
/// The ordered draw items of the last update (ascending draw order, ties in mesh order) and the
/// batches a renderer issues for them. Fully transparent meshes are left out. Buffers are reused.
/// </summary>
public sealed class DrawList
{
    private readonly Drawable[] drawables;
    private readonly IReadOnlyList<ITexture?> textures;
    /// <summary>
    /// Drawable indices in draw order, kept between builds as the starting point of the next sort.
    /// It always holds every index once, including those of invisible drawables.
    /// </summary>
    private readonly int[] order;
    private readonly int[] maskSets;
    private readonly DrawItem[] items;
    private readonly DrawBatch[] batches;

    internal DrawList(Drawable[] drawables, IReadOnlyList<ITexture?> textures)
    {
        this.drawables = drawables;
        this.textures = textures;
        order = new int[drawables.Length];
        for (var i = 0; i < order.Length; i++)
            order[i] = i;
        items = new DrawItem[drawables.Length];
        // In the worst case no two neighbours match and each item needs its own batch, so this
        // length is enough.
        batches = new DrawBatch[drawables.Length];
        maskSets = AssignMaskSets(drawables);
    }

    public int Count { get; private set; }

    public int BatchCount { get; private set; }

    /// <summary>
    /// A view of the reused buffer, not a copy: the next Build overwrites what it shows.
    /// </summary>
    public ReadOnlySpan<DrawItem> Items => items.AsSpan(0, Count);

    public ReadOnlySpan<DrawBatch> Batches => batches.AsSpan(0, BatchCount);

    /// <summary>Any drawable by index, for rendering mask geometry.</summary>
    public Drawable GetDrawable(int index) => drawables[index];

    internal void Build()
    {
        SortByDrawOrder();
        Count = 0;
        BatchCount = 0;
        foreach (var index in order)
        {
            var d = drawables[index];
            if (d.Opacity <= 0f)
                continue;
            // An index past the end of the texture list gives a null texture, and the item is
            // still drawn with its TextureIndex.
            var texture = d.TextureIndex < textures.Count ? textures[d.TextureIndex] : null;
            var item = new DrawItem(
                index, d.TextureIndex, texture, d.BlendMode, d.Opacity, maskSets[index], d.InvertMask, d.Culling,
                d.Vertices, d.Uvs, d.Indices, d.Masks);
            items[Count] = item;
            // Must run before Count is raised, because a new batch takes Count as the index of its
            // first item.
            AddToBatch(item);
            Count++;
        }
    }

    /// <summary>
    /// Only the latest batch is a candidate, since merging across others would change the draw
    /// order. If only textures differ and run 0, 0, 1, 0, the batches (start, count) are (0, 2),
    /// (2, 1) and (3, 1).
    /// </summary>
    private void AddToBatch(in DrawItem item)
    {
        if (BatchCount > 0)
        {
            // A reference into the array, so the assignment below updates the stored batch and not
            // a local copy.
            ref var last = ref batches[BatchCount - 1];
            if (last.TextureIndex == item.TextureIndex && last.BlendMode == item.BlendMode
                && last.MaskSet == item.MaskSet && last.InvertMask == item.InvertMask)
            {
                last = last with { Count = last.Count + 1 };
                return;
            }
        }
        batches[BatchCount++] = new DrawBatch(Count, 1, item.TextureIndex, item.BlendMode, item.MaskSet, item.InvertMask);
    }

    /// <summary>Insertion sort from last frame's order: linear when the order barely changes.</summary>
    private void SortByDrawOrder()
    {
        for (var i = 1; i < order.Length; i++)
        {
            var current = order[i];
            var j = i - 1;
            // Shifts larger entries right until current fits. With draw orders 500, 400, 500 for
            // meshes 0, 1, 2 the result is 1, 0, 2.
            while (j >= 0 && Before(current, order[j]))
            {
                order[j + 1] = order[j];
                j--;
            }
            order[j + 1] = current;
        }
    }

    /// <summary>
    /// Breaking ties by index makes the result independent of the previous frame's order, so meshes
    /// of equal draw order do not swap places.
    /// </summary>
    private bool Before(int x, int y)
    {
        var dx = drawables[x].DrawOrder;
        var dy = drawables[y].DrawOrder;
        return dx < dy || (dx == dy && x < y);
    }

    /// <summary>
    /// Gives drawables with the same masks the same number, counted from 0 in order of first
    /// appearance. InvertMask is not part of it, so batches compare that separately.
    /// </summary>
    private static int[] AssignMaskSets(Drawable[] drawables)
    {
        var sets = new int[drawables.Length];
        var known = new Dictionary<string, int>(StringComparer.Ordinal);
        for (var i = 0; i < drawables.Length; i++)
        {
            var masks = drawables[i].Masks.Span;
            if (masks.Length == 0)
            {
                sets[i] = -1;
                continue;
            }
            // Sorted in a copy, so the drawable's own list keeps its order while masks 3, 1 and 1,
            // 3 both yield the key "1,3".
            var sorted = masks.ToArray();
            Array.Sort(sorted);
            var key = string.Join(',', sorted);
            // A miss leaves 0 in sets[i], which the next line replaces with the new number.
            if (!known.TryGetValue(key, out sets[i]))
            {
                sets[i] = known.Count;
                known[key] = sets[i];
            }
        }
        return sets;
    }
}
