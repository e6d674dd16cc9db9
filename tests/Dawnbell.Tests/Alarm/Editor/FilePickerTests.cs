using Dawnbell.Platform;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Alarm.Editor;

public sealed class FilePickerTests : IDisposable
{
    private readonly TempFolder temp = new();

    public void Dispose() => temp.Dispose();

    [Fact]
    public void ZenityGetsTheTitleStartFolderAndAudioFilterAsSeparateArguments()
    {
        var arguments = ZenityFilePicker.Arguments("Choose; rm -rf ~", "/home/me/Music", FileFilter.Audio);

        Assert.Equal(
            ["--file-selection", "--title=Choose; rm -rf ~", "--filename=/home/me/Music/", "--file-filter=Audio | *.wav *.mp3 *.ogg *.flac *.m4a *.aac", "--file-filter=* | *"],
            arguments);
    }

    [Fact]
    public void ZenityIsFoundOnThePathOrNotAtAll()
    {
        var bin = Directory.CreateDirectory(Path.Combine(temp.Path, "bin")).FullName;
        Assert.Null(ZenityFilePicker.Find(bin));

        File.WriteAllText(Path.Combine(bin, "zenity"), "#!/bin/sh\n");
        Assert.Equal(Path.Combine(bin, "zenity"), ZenityFilePicker.Find("/nowhere" + Path.PathSeparator + bin));
    }

    [Fact]
    public void TheAutomationPickerAnswersTheWaitingRequestOnceAndANewRequestCancelsTheOld()
    {
        var picker = new AutomationFilePicker();
        var answers = new List<string>();
        Assert.False(picker.Answer("/x.wav"));

        picker.PickFile("t", "/", FileFilter.Audio, a => answers.Add("first " + a));
        picker.PickFile("t", "/", FileFilter.Audio, a => answers.Add("second " + a));
        Assert.True(picker.Answer("/music/a.wav"));
        Assert.False(picker.IsWaiting);

        Assert.Equal(["first " + IFilePicker.Canceled, "second /music/a.wav"], answers);
    }
}
