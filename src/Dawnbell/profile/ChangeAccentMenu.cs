using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Profile;

/// <summary>
/// The accent editor for an all-hiragana name: one box per character, at most one marked (the character after which
/// the pitch falls); five boxes a row. Confirm hands the mark to the panel; cancel keeps the panel's.
/// </summary>
public sealed class ChangeAccentMenu : Component
{
    public const int BoxesPerRow = 5;

    private readonly List<ZuvaroButton> boxes = [];
    private readonly List<Image> looks = [];
    private Node row1 = null!;
    private Node row2 = null!;

    /// <summary>The name the boxes were last built for.</summary>
    public string characterName { get; private set; } = string.Empty;

    /// <summary>The marked character, -1 for none.</summary>
    public int AccentIndex { get; set; } = -1;

    /// <summary>Raised with the index when the editor confirmed.</summary>
    public Action<int>? Confirmed { get; set; }

    public IReadOnlyList<ZuvaroButton> Boxes => boxes;

    public static ChangeAccentMenu Build(Node parent, int sortingOrder)
    {
        var (root, card) = ProfileSheet.Build(parent, "AccentMenu", "profile.accent", new Vector2(960, 760), sortingOrder);
        var menu = root.AddComponent<ChangeAccentMenu>();
        menu.row1 = UiKit.At(card, "Row1", new Vector2(60, 170), new Vector2(840, 150));
        menu.row2 = UiKit.At(card, "Row2", new Vector2(60, 340), new Vector2(840, 150));
        AlarmScreen.Button(card, "ShiteiNashi", "profile.accent.none", new Vector2(60, 560), new Vector2(260, 116), menu.OnClick_ShiteiNashi, UiKit.ButtonStyle.Secondary);
        AlarmScreen.Button(card, "Cancel", "profile.button.cancel", new Vector2(350, 560), new Vector2(260, 116), menu.OnClick_Cancel, UiKit.ButtonStyle.Quiet);
        AlarmScreen.Button(card, "Kakutei", "common.button.ok", new Vector2(640, 560), new Vector2(260, 116), menu.OnClick_Kakutei);
        return menu;
    }

    /// <summary>Builds a box per character of <paramref name="userName"/>, marking <paramref name="panelIndex"/> when the name is the one last edited here.</summary>
    public void OpenChangeAccentMenu(string userName, int panelIndex)
    {
        if (userName != characterName)
        {
            AccentIndex = -1;
        }
        else if (panelIndex >= 0 && panelIndex < userName.Length)
        {
            AccentIndex = panelIndex;
        }

        Node.SetActive(true);
        foreach (var box in boxes)
        {
            box.Node.Destroy();
        }

        boxes.Clear();
        looks.Clear();
        row2.SetActive(userName.Length > BoxesPerRow);
        for (var i = 0; i < userName.Length; i++)
        {
            var index = i;
            var row = i < BoxesPerRow ? row1 : row2;
            var box = UiKit.Button(row, "Char" + i.ToString(System.Globalization.CultureInfo.InvariantCulture), userName[i].ToString(), new Vector2(((i % BoxesPerRow) - 2) * 168, 0), new Vector2(144, 144), UiKit.ButtonStyle.Secondary);
            box.onClick += () => OnClickChar(index);
            looks.Add(box.TargetImage!);

            // The box's colour shows the accent; the button's pressed tint would overwrite it.
            box.TargetImage = null;
            boxes.Add(box);
        }

        Log.Info($"AccentIndex : {AccentIndex}");
        characterName = userName;
        Refresh();
        World.BackButton.Push(OnClick_Cancel);
    }

    /// <summary>Flips one box; every other box goes off.</summary>
    public void ChangeAccent(int charIndex)
    {
        AccentIndex = AccentIndex == charIndex ? -1 : charIndex;
        Refresh();
    }

    public void OnClick_Kakutei()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Close();
        Confirmed?.Invoke(AccentIndex);
    }

    public void OnClick_Cancel()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Close();
    }

    public void OnClick_ShiteiNashi()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        AccentIndex = -1;
        Refresh();
    }

    private void OnClickChar(int index)
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        ChangeAccent(index);
    }

    private void Close()
    {
        Node.SetActive(false);
        World.BackButton.PoppinParty(OnClick_Cancel);
    }

    private void Refresh()
    {
        for (var i = 0; i < boxes.Count; i++)
        {
            var on = i == AccentIndex;
            looks[i].Color = on ? Theme.Accent : Theme.Surface;

            if (boxes[i].Node.Find("Label")?.GetComponent<Label>() is { } label)
            {
                label.Color = on ? Theme.OnAccent : Theme.TextPrimary;
            }
        }

        World.RequestFrames();
    }
}
