namespace Dawnbell.Frame.UI;

/// <summary>The kinds of text the theme has a size for.</summary>
public enum TextRole
{
    Title,
    Heading,
    Body,
    Caption,
    Button,
    Numeral,
}
