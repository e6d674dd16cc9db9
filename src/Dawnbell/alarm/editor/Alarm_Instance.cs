using System.Numerics;
using Dawnbell.Alarm.Widgets;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;

namespace Dawnbell.Alarm.Editor;

/// <summary>
/// One row of the alarm list, named "Row" plus the alarm's ID: the switch, the time as digit images, the label,
/// the snooze and repeat captions, a status line (why it cannot ring, or the ring it skips; else the music file's
/// name, marked when the file is gone) and Skip (or Undo skip) for a repeating alarm. A tap opens the editor.
/// </summary>
public sealed class Alarm_Instance : Component
{
    private Alarm_List owner = null!;

    public AlarmInstance<AlarmInstanceExtra> Alarm { get; private set; } = null!;

    public Switch Switch { get; private set; } = null!;

    /// <summary>The row's Skip (or Undo skip) button, or null for an alarm that cannot skip.</summary>
    public Node? SkipButton { get; private set; }

    public static Alarm_Instance Create(Node parent, AlarmInstance<AlarmInstanceExtra> alarm, Vector2 topLeft, Alarm_List owner)
    {
        var texts = owner.Texts;
        var node = UiKit.At(parent, "Row" + alarm.ID.ToString(System.Globalization.CultureInfo.InvariantCulture), topLeft, new Vector2(AlarmScreen.Width - (2 * AlarmScreen.Margin), Alarm_List.RowHeight));
        var card = UiKit.Card(node, Theme.RadiusLarge);
        var row = node.AddComponent<Alarm_Instance>();
        row.owner = owner;
        row.Alarm = alarm;
        var sprites = DigitSprites.For(node.World);
        var color = alarm.isActive ? Theme.TextPrimary : Theme.TextFaint;
        foreach (var (name, x, value) in new[] { ("Hour", 40f, alarm.clock.hour), ("Minute", 250f, alarm.clock.minute) })
        {
            var cell = UiKit.At(node, name, new Vector2(x, 20), new Vector2(180, 140)).AddComponent<SpriteBaseNumber>();
            cell.Sprites = sprites;
            cell.Color = color;
            cell.FontScale = 0.9f;
            cell.SetValue(value, 2);
        }

        AlarmScreen.Text(node, "Colon", ":", new Vector2(215, 20), new Vector2(40, 140), Theme.TextNumeral, color, TextAnchor.MiddleCenter);
        if (alarm.label is { Length: > 0 } labelText)
        {
            AlarmScreen.Text(node, "Label", labelText, new Vector2(470, 12), new Vector2(300, 50), Theme.TextBody, color).ShrinkToFit = true;
        }

        // With a label the captions move down and close up, ending above the status line.
        var (top, line) = alarm.label is { Length: > 0 } ? (62f, 44f) : (30f, 60f);
        AlarmScreen.Text(node, "Snooze", texts.GetValue(AlarmTexts.Snooze) + "  " + AlarmCaptions.Snooze(alarm.snoozeTime, texts), new Vector2(470, top), new Vector2(300, line), Theme.TextCaption, Theme.TextSecondary).ShrinkToFit = true;
        AlarmScreen.Text(node, "Repeat", AlarmCaptions.Repeat(alarm.repeater, texts), new Vector2(470, top + line), new Vector2(300, line), Theme.TextCaption, Theme.TextSecondary).ShrinkToFit = true;
        var clock = node.World.Clock;
        var skipped = AlarmEditor.SkippedRing(alarm, clock);
        var (status, problem) = AlarmCaptions.Status(alarm, clock, texts, File.Exists);
        var music = alarm.extraSetting.alarmBgmFilepath;
        var lineWidth = skipped is not null || AlarmEditor.CanSkip(alarm, clock) ? 640f : 880f;
        if (status is not null)
        {
            AlarmScreen.Text(node, "Status", status, new Vector2(40, 165), new Vector2(lineWidth, 50), Theme.TextCaption, problem ? Theme.Danger : Theme.TextSecondary).ShrinkToFit = true;
        }
        else if (music.Length > 0)
        {
            var missing = !File.Exists(music);
            var label = AlarmScreen.Text(node, "Music", Alarm_Settings.MusicCaption(music, texts), new Vector2(40, 165), new Vector2(lineWidth, 50), Theme.TextCaption, missing ? Theme.Danger : Theme.TextSecondary);
            label.ShrinkToFit = true;
        }

        if (skipped is not null)
        {
            row.SkipButton = AlarmScreen.Button(node, "Skip", AlarmTexts.UndoSkip, new Vector2(700, 160), new Vector2(250, 60), row.OnClickUndoSkip, UiKit.ButtonStyle.Secondary).Node;
        }
        else if (AlarmEditor.CanSkip(alarm, clock))
        {
            row.SkipButton = AlarmScreen.Button(node, "Skip", AlarmTexts.Skip, new Vector2(700, 160), new Vector2(250, 60), row.OnClickSkip, UiKit.ButtonStyle.Secondary).Node;
        }

        var switchNode = UiKit.At(node, "Switch", new Vector2(790, 50), new Vector2(150, 80));
        row.Switch = switchNode.AddComponent<Switch>();
        row.Switch.value = alarm.isActive;
        row.Switch.OnValueChange += row.OnSwitch;
        var button = node.AddComponent<ZuvaroButton>();
        button.TargetImage = card;
        button.onClick += row.OnClickRow;
        return row;
    }

    public void OnClickRow()
    {
        owner.EndUndo();
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        owner.Settings.OpenExisting(Alarm);
    }

    public void OnClickSkip()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        owner.Settings.Editor.SkipNext(Alarm);
        owner.Reload();
    }

    public void OnClickUndoSkip()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        owner.Settings.Editor.UndoSkip(Alarm);
        owner.Reload();
    }

    /// <summary>The switch moved: the record is switched and written, its pending ring withdrawn and the service re-reads.</summary>
    public void OnSwitch(bool on)
    {
        World.UiSound.Play(on ? SoundController.SE.MUTE_DISABLE : SoundController.SE.BUTTON_BACK);
        owner.Settings.Editor.Switch(Alarm, on);
        owner.Reload();
    }
}
