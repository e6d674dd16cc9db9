/*
 * Builds sample cards out of fixed offsets inside the body that the caller supplies. Drums,
 * Buttons and TextInput report through a label that Readout adds to the card's header, while
 * Toggles shows the volume beside its slider. Widget callbacks are closures over local variables,
 * so a card's state lives as long as its widgets. The private helpers at the end place and style
 * the repeated pieces.
 */
using System.Globalization;
using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Gallery;

/// <summary>The gallery's cards: each fills a card's body (904 units wide) with widgets and sample values.</summary>
internal static class GallerySections
{
    /// <summary>
    /// Height of buttons and of the text field; half of it rounds the custom button's ends fully.
    /// </summary>
    private const float Row = 120;

    public static void Drums(Node body)
    {
        // Written by hand to match the starting values 7, 30 and 10 below, since Show runs only
        // from the drums' callbacks.
        var readout = Readout(body, "07:30  ·  10分");
        var hours = Drum(body, "Hours", 70, 0, 23, 7, "時");
        UiKit.Text(UiKit.At(body, "Colon", new Vector2(296, 0), new Vector2(60, 300)), "Text", ":", Theme.TextNumeral, Theme.TextSecondary);
        var minutes = Drum(body, "Minutes", 356, 0, 59, 30, "分");
        var snooze = Drum(body, "Snooze", 664, 1, 60, 10, "スヌーズ");
        // Reads all three drums again whichever one moved. Hours and minutes are padded to two
        // digits and the snooze is not: 7, 5 and 10 give 07:05 and 10分.
        void Show() => readout.Text = $"{hours.value:00}:{minutes.value:00}  ·  {snooze.value.ToString(CultureInfo.InvariantCulture)}分";
        hours.OnValueChanged = Show;
        minutes.OnValueChanged = Show;
        snooze.OnValueChanged = Show;
    }

    public static void Toggles(Node body)
    {
        SwitchRow(body, "Weekday", 0, "平日  7:00", true);
        SwitchRow(body, "Weekend", 470, "週末  9:30", false);
        UiKit.Text(UiKit.At(body, "VolumeLabel", new Vector2(0, 108), new Vector2(140, 96)), "Text", "音量", Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleLeft);
        var node = UiKit.At(body, "Volume", new Vector2(130, 108), new Vector2(640, 96));
        var slider = node.AddComponent<Slider>();
        // Assigned before the callback is attached, so the 60% label below is written separately
        // and must agree with this value.
        slider.value = 0.6f;
        var percent = UiKit.Text(UiKit.At(body, "VolumeValue", new Vector2(784, 108), new Vector2(120, 96)), "Text", "60%", Theme.TextBody, Theme.TextSecondary, TextAnchor.MiddleRight);
        // Math.Round takes exact halves to the even number, so 0.125 becomes 12.5 and shows as
        // 12%.
        slider.onValueChanged = () => percent.Text = $"{Math.Round(slider.value * 100).ToString(CultureInfo.InvariantCulture)}%";
    }

    public static void Buttons(Node body)
    {
        var taps = Readout(body, string.Empty);
        var count = 0;
        // The count is shared by the three buttons: OK followed by キャンセル shows キャンセル ×2.
        void Tapped(string what) => taps.Text = $"{what}  ×{(++count).ToString(CultureInfo.InvariantCulture)}";
        var ok = UiKit.Button(body, "Ok", "OK", Vector2.Zero, new Vector2(250, Row));
        Left(ok.Node, 0, 0);
        ok.onClick += () => Tapped("OK");
        var cancel = UiKit.Button(body, "Cancel", "キャンセル", Vector2.Zero, new Vector2(300, Row), UiKit.ButtonStyle.Secondary);
        Left(cancel.Node, 278, 0);
        cancel.onClick += () => Tapped("キャンセル");
        var custom = UiKit.At(body, "Custom", new Vector2(604, 0), new Vector2(300, Row));
        custom.Pivot = new Vector2(0.5f, 0.5f);
        // Moving the pivot to the centre would shift the node, so half its size, 150 by 60, is
        // added back. The button then spans x 604 to 904, the right end of the body.
        custom.Position += new Vector2(150, Row / 2);
        var image = custom.AddComponent<Image>();
        image.Color = Theme.AccentSoft;
        image.CornerRadius = Row / 2;
        UiKit.Text(custom, "Label", "押してね", Theme.TextButton, Theme.AccentPressed);
        custom.AddComponent<CustomButton>().onClick += () => Tapped("押してね");
        // The type argument picks the toggle's class; Check builds the same row around either one.
        Check<CheckButton>(body, "Sound", 0, "サウンド", true);
        Check<CheckMark>(body, "Daily", 452, "毎日くり返す", false);
    }

    public static void TextInput(Node body)
    {
        var count = Readout(body, "0/10");
        var field = UiKit.At(body, "Name", new Vector2(0, 8), new Vector2(904, Row)).AddComponent<TextInputField>();
        field.placeholder = "名前を入力 / Your name";
        field.Model.CharacterLimit = 10;
        // Counts text elements rather than UTF-16 units, so an emoji stored as a surrogate pair
        // adds one, not two. The 10 in the text repeats the CharacterLimit set above.
        field.onValueChanged += t => count.Text = $"{new StringInfo(t).LengthInTextElements.ToString(CultureInfo.InvariantCulture)}/10";
    }

    public static void Dialogs(Node body)
    {
        var message = UiKit.Button(body, "Message", "お知らせ", Vector2.Zero, new Vector2(280, Row), UiKit.ButtonStyle.Secondary);
        Left(message.Node, 0, 8);
        message.onClick += () =>
        {
            body.World.UiSound.Play(SoundController.SE.BUTTON_OK);
            body.World.MessageDialogManager.ShowDialog("お知らせ", "新しいアラームの声が届きました。\n\nThe morning voices have arrived.", null, Theme.TextPrimary, Theme.TextSecondary, TextAnchor.UpperLeft);
        };
        var error = UiKit.Button(body, "Error", "エラー", Vector2.Zero, new Vector2(280, Row), UiKit.ButtonStyle.Secondary);
        Left(error.Node, 312, 8);
        error.onClick += () => ErrorMessageManager.ShowDialog(body.World, "モデルの読み込みに失敗しました。\nもう一度お試しください。");
        var help = UiKit.Button(body, "Help", "ヘルプ", Vector2.Zero, new Vector2(280, Row), UiKit.ButtonStyle.Secondary);
        Left(help.Node, 624, 8);
        // Looked up once while the card is built; without a node of that name, the dialog is
        // created under the card's body instead.
        var canvas = body.World.FindNode(ScreenRegistry.CanvasName) ?? body;
        help.onClick += () =>
        {
            body.World.UiSound.Play(SoundController.SE.BUTTON_OK);
            // An existing dialog is reused and one is created only when none is found, so repeated
            // taps don't pile up copies.
            var dialog = UserSettingsHelpDialog.Find(canvas.World)
                ?? UserSettingsHelpDialog.Create(canvas, "ヘルプ", "ここではあなたの名前と呼び方を設定できます。\n\n名前はひらがなで入力すると、キャラクターが正しいアクセントで呼んでくれます。\n\nYou can set your name and how the character calls you.");
            dialog.Open();
        };
    }

    /// <summary>A value shown at the right of the card's header.</summary>
    private static Label Readout(Node body, string text)
    {
        // The body must have a parent with a child named Header, so the card's frame has to exist
        // before its section is filled.
        var header = body.Parent!.Find("Header")!;
        return UiKit.Text(header, "Readout", text, Theme.TextBody, Theme.Accent, TextAnchor.MiddleRight);
    }

    /// <summary>
    /// Builds one number wheel, 226 wide and 300 high, with its caption 4 units below. The caption
    /// is a child of the body, not of the wheel. With the x values used by Drums, the wheels span
    /// 70 to 296, 356 to 582 and 664 to 890; the colon fills the 60 units between the first two.
    /// </summary>
    private static NumberScroller Drum(Node body, string name, float x, int min, int max, int value, string caption)
    {
        var node = UiKit.At(body, name, new Vector2(x, 0), new Vector2(226, 300));
        var well = node.AddComponent<Image>();
        well.Color = Theme.SurfaceVariant;
        well.CornerRadius = Theme.RadiusMedium;
        var drum = node.AddComponent<NumberScroller>();
        drum.MinValue = min;
        drum.MaxValue = max;
        drum.DefaultValue = value;
        drum.SelectedColor = Theme.OnAccent;
        drum.InactiveColor = Theme.TextSecondary;
        drum.CustomFontSize = 0.62f;
        UiKit.Text(UiKit.At(body, name + "Caption", new Vector2(x, 304), new Vector2(226, 42)), "Text", caption, Theme.TextCaption, Theme.TextSecondary);
        return drum;
    }

    /// <summary>
    /// The label takes 250 units and the switch starts at 254, so a row is 424 wide and the pair at
    /// 0 and 470 ends at 894. The offset of 6 centres the 88-high switch on the 100-high label.
    /// </summary>
    private static void SwitchRow(Node body, string name, float x, string label, bool on)
    {
        UiKit.Text(UiKit.At(body, name + "Label", new Vector2(x, 0), new Vector2(250, 100)), "Text", label, Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleLeft);
        var node = UiKit.At(body, name, new Vector2(x + 254, 6), new Vector2(170, 88));
        node.AddComponent<Switch>().value = on;
    }

    private static void Check<T>(Node body, string name, float x, string label, bool value)
        where T : CheckToggle, new()
    {
        // Starts at 136, leaving 16 units below the 120-high buttons. At x 0 and 452, two rows of
        // 440 end at 892.
        var row = UiKit.At(body, name, new Vector2(x, 136), new Vector2(440, 86));
        var box = UiKit.At(row, "Box", new Vector2(0, 5), new Vector2(76, 76));
        var image = box.AddComponent<Image>();
        image.CornerRadius = Theme.RadiusSmall;
        var tick = UiKit.Fill(box, "Checkmark", 12);
        var tickImage = tick.AddComponent<Image>();
        tickImage.Texture = body.World.Host.Textures.LoadAsset("ui/check.png");
        // The tick is decoration and takes no touches, leaving them to the toggle's row.
        tickImage.RaycastTarget = false;
        UiKit.Text(UiKit.At(row, "Label", new Vector2(100, 0), new Vector2(340, 86)), "Text", label, Theme.TextBody, Theme.TextPrimary, TextAnchor.MiddleLeft);
        // An invisible image over the full row, so that the label's area can be touched as well as
        // the box.
        row.AddComponent<Image>().Color = Color.Clear;
        var check = row.AddComponent<T>();
        check.image = image;
        check.checkmark = tick;
        // Set last, once the box image and tick that show the value are assigned.
        check.value = value;
    }

    /// <summary>
    /// Places a node by its near corner while keeping the pivot at its centre. The size must
    /// already be set, because half of it is added: a 300 by 120 button at (278, 0) gets position
    /// (428, 60).
    /// </summary>
    private static void Left(Node node, float x, float y)
    {
        node.AnchorMin = node.AnchorMax = Vector2.Zero;
        node.Pivot = new Vector2(0.5f, 0.5f);
        node.Position = new Vector2(x + (node.Size.X / 2), y + (node.Size.Y / 2));
    }
}
