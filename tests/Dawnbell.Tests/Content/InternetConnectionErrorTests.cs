/*
 * Drives the connection error dialog in a headless host, from opening to closing. The constructor
 * records the interface sounds, builds a canvas and creates the dialog; the test then opens it and
 * closes it by its button or by the Escape key. Both ways must leave the same state and the same
 * two sounds.
 */
using Dawnbell.Content;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Testing;

namespace Dawnbell.Tests.Content;

public sealed class InternetConnectionErrorTests : IDisposable
{
    private readonly HeadlessHost host = new();
    private readonly List<SoundController.SE> sounds = [];
    private readonly InternetConnectionError dialog;

    public InternetConnectionErrorTests()
    {
        host.World.UiSound.Player = sounds.Add;
        var canvas = ScreenRegistry.Stretch(host.World.CreateNode(ScreenRegistry.CanvasName));
        dialog = InternetConnectionError.Create(canvas);
        host.Run(0.5f);
    }

    public void Dispose() => host.Dispose();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void OpensWithTheConfirmSoundAndClosesWithTheBackSoundByItsButtonOrTheBackKey(bool backKey)
    {
        dialog.Open();
        host.Run(0.5f);
        Assert.True(dialog.Node.ActiveSelf);
        // The open dialog holds one back-key entry; closing must remove it, or the count below
        // would not be zero.
        Assert.Single(host.World.BackButton.Keys);

        if (backKey)
        {
            host.Press(Key.Escape);
        }
        else
        {
            host.Tap(dialog.Node.Find("Panel/CloseButton")!);
        }

        host.Run(0.5f);
        Assert.False(dialog.IsOpen);
        Assert.False(dialog.Node.ActiveSelf);
        Assert.Equal(0, host.World.BackButton.Count);
        // Other sounds are filtered out, so only the order of these two matters: confirm, then
        // back.
        Assert.Equal([SoundController.SE.BUTTON_OK, SoundController.SE.BUTTON_BACK], sounds.Where(s => s is SoundController.SE.BUTTON_OK or SoundController.SE.BUTTON_BACK));
    }
}
