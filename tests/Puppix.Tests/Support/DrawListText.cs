/*
 * Writes one line per draw item in draw order and then one line per batch. Texture, blend, mask
 * and geometry come from the item, while id and draw order come from the drawable it refers to.
 */
using System.Globalization;
using System.Text;

namespace Puppix.Tests.Support;

/// <summary>A stable text form of a model's draw list, for comparing with stored expectations.</summary>
internal static class DrawListText
{
    public static string Format(PuppixModel model)
    {
        var list = model.DrawList;
        var text = new StringBuilder();
        foreach (var item in list.Items)
        {
            var d = list.GetDrawable(item.Drawable);
            // Masks are drawable indices, written as ids so the text stays readable when indices
            // shift.
            var masks = string.Join('+', item.Masks.ToArray().Select(m => list.GetDrawable(m).Id));
            // Invariant culture, rounded decimals and a plain newline keep the text equal across
            // machines.
            text.Append(CultureInfo.InvariantCulture, $"{d.Id} tex={item.TextureIndex} blend={item.BlendMode} opacity={item.Opacity:0.###} order={d.DrawOrder}");
            // A dash means no mask, and an exclamation mark means the mask is inverted.
            text.Append(CultureInfo.InvariantCulture, $" mask={(masks.Length == 0 ? "-" : masks)}{(item.InvertMask ? "!" : "")} cull={item.Culling}");
            text.Append(" v=").AppendJoin(' ', item.Vertices.ToArray().Select(v => v.ToString("0.##", CultureInfo.InvariantCulture)));
            text.Append(" i=").AppendJoin(' ', item.Indices.ToArray()).Append('\n');
        }
        foreach (var b in list.Batches)
            text.Append(CultureInfo.InvariantCulture, $"batch {b.Start}+{b.Count} tex={b.TextureIndex} blend={b.BlendMode} maskset={b.MaskSet}\n");
        return text.ToString();
    }
}
