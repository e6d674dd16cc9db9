/*
 * Selects which cells the panel lists and its column count.
 */
namespace Dawnbell.Models.Preview;

public enum PreviewTab
{
    Parameters,
    Motions,
    Expressions,
}
