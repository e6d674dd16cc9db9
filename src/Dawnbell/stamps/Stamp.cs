using Dawnbell.Engine;

namespace Dawnbell.Stamps;

/// <summary>One stamp of the card: shows its pushed look once pushed, its not-pushed look before.</summary>
public sealed class Stamp : Component
{
    private Image image = null!;
    private Image? mark;
    private Label? label;

    public StampLook pushedSprite { get; set; } = StampLook.DailyPushed;

    public StampLook nonPushedSpeite { get; set; } = StampLook.DailyEmpty;

    public bool IsPushed { get; private set; }

    /// <summary>Wires the stamp's disc and its mark (a picture or a number) and shows it not pushed.</summary>
    public void Set(Image disc, Image? markImage, Label? markLabel)
    {
        image = disc;
        mark = markImage;
        label = markLabel;
        Show(nonPushedSpeite);
    }

    public void PushStamp()
    {
        if (IsPushed)
        {
            Log.Info("It's Already been pushed.");
            return;
        }

        Show(pushedSprite);
        IsPushed = true;
    }

    public void ResetStamp()
    {
        if (!IsPushed)
        {
            Log.Info("It's not pushed.");
            return;
        }

        Show(nonPushedSpeite);
        IsPushed = false;
    }

    private void Show(StampLook look)
    {
        image.Color = look.Fill;
        image.OutlineColor = look.Outline;
        image.OutlineWidth = look.OutlineWidth;
        if (mark is not null)
        {
            mark.Color = look.Mark;
        }

        if (label is not null)
        {
            label.Color = look.Mark;
        }
    }
}
