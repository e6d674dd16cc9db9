/*
 * Checks two ways of answering a request for a file. CommandFilePicker builds the argument lists
 * for zenity and kdialog and looks for the program in a list of folders. AutomationFilePicker
 * holds one request and its callback until an answer is handed in from code.
 */
using Dawnbell.Linux;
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
        // The title holds characters a shell would act on; it has to stay whole inside one list
        // element. For zenity the start folder gains a trailing slash, which marks it as a folder
        // rather than a file to select.
        var arguments = CommandFilePicker.ZenityArguments("Choose; rm -rf ~", "/home/me/Music", FileFilter.Audio);

        Assert.Equal(
            ["--file-selection", "--title=Choose; rm -rf ~", "--filename=/home/me/Music/", "--file-filter=Audio | *.wav *.mp3 *.ogg *.flac *.m4a *.aac", "--file-filter=* | *"],
            arguments);
        Assert.Equal(
            ["--title", "Choose; rm -rf ~", "--getopenfilename", "/home/me/Music", "*.wav *.mp3 *.ogg *.flac *.m4a *.aac|Audio"],
            CommandFilePicker.KdialogArguments("Choose; rm -rf ~", "/home/me/Music", FileFilter.Audio));
    }

    [Fact]
    public void ZenityIsFoundOnThePathOrNotAtAll()
    {
        var bin = Directory.CreateDirectory(Path.Combine(temp.Path, "bin")).FullName;
        Assert.Null(CommandFilePicker.Find("zenity", bin));

        File.WriteAllText(Path.Combine(bin, "zenity"), "#!/bin/sh\n");
        // A folder that does not exist is passed over and the search goes on to the next one.
        Assert.Equal(Path.Combine(bin, "zenity"), CommandFilePicker.Find("zenity", "/nowhere" + Path.PathSeparator + bin));
    }

    [Fact]
    public void TheAutomationPickerAnswersTheWaitingRequestOnceAndANewRequestCancelsTheOld()
    {
        var picker = new AutomationFilePicker();
        var answers = new List<string>();
        Assert.False(picker.Answer("/x.wav"));

        picker.PickFile("t", "/", FileFilter.Audio, a => answers.Add("first " + a));
        // The first request is not dropped silently: its callback gets IFilePicker.Canceled before
        // the second one waits.
        picker.PickFile("t", "/", FileFilter.Audio, a => answers.Add("second " + a));
        Assert.True(picker.Answer("/music/a.wav"));
        Assert.False(picker.IsWaiting);

        Assert.Equal(["first " + IFilePicker.Canceled, "second /music/a.wav"], answers);

        // False means no request was waiting, yet the path is kept, and the next PickFile is
        // answered with it at once.
        Assert.False(picker.AnswerNow("/music/early.wav"));
        picker.PickFile("t", "/", FileFilter.Audio, a => answers.Add("third " + a));
        Assert.Equal("third /music/early.wav", answers[^1]);
        Assert.False(picker.IsWaiting);
    }
}
