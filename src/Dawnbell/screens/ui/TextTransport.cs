using Dawnbell.Engine;

namespace Dawnbell.Screens.UI;

/// <summary>When shown, sets its label to the iOS text on Apple platforms and to the Android text everywhere else.</summary>
public sealed class TextTransport : Component
{
    public string androidText { get; set; } = string.Empty;

    public string iOSText { get; set; } = string.Empty;

    protected override void OnEnable()
    {
        if (Node.GetComponent<Label>() is { } label)
        {
            label.Text = World.Platform.IsApple ? iOSText : androidText;
        }
    }
}
