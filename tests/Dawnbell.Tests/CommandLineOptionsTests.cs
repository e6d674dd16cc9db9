/*
 * Checks that Parse turns a full command line into options, and answers a faulty one with null and
 * a message naming the mistake.
 */
namespace Dawnbell.Tests;

public class CommandLineOptionsTests
{
    [Fact]
    public void EveryOptionIsRead()
    {
        var options = CommandLineOptions.Parse(
            ["--data-dir", "/tmp/d", "--log-file", "/tmp/l.log", "--scene", "Alarm", "--model", "m.model3.json", "--automation", "--background"],
            out _);
        // Compares by value, so one misread option fails the whole comparison.
        Assert.Equal(
            new CommandLineOptions { DataDir = "/tmp/d", LogFile = "/tmp/l.log", Scene = "Alarm", Model = "m.model3.json", Automation = true, Background = true },
            options);
    }

    /// <summary>
    /// An option that follows directly is not swallowed as a value: "--data-dir --automation"
    /// counts as a missing value, and so does an empty string.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--scene" }, "--scene needs a value")]
    [InlineData(new[] { "--data-dir", "--automation" }, "--data-dir needs a value")]
    [InlineData(new[] { "--data-dir", "" }, "--data-dir needs a value")]
    [InlineData(new[] { "--log-file", "" }, "--log-file needs a value")]
    [InlineData(new[] { "--frobnicate" }, "unknown option \"--frobnicate\"")]
    public void MistakesAreNamed(string[] args, string error)
    {
        Assert.Null(CommandLineOptions.Parse(args, out var message));
        Assert.Equal(error, message);
    }
}
