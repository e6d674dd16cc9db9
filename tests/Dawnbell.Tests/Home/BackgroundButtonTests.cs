/*
 * Drives the home menu's background button through a file picker that the test answers itself,
 * then checks the picture shown and what was saved. Each test registers the picker in the world's
 * services before OpenPicker taps through the menu. A picked path is applied directly, while a
 * cancel after an earlier pick brings up a dialog offering the built-in picture.
 */
using Dawnbell.Platform;
using Dawnbell.Stage;
using Dawnbell.Storage;

namespace Dawnbell.Tests.Home;

public class BackgroundButtonTests
{
    private static string Picture => Path.Combine(AppContext.BaseDirectory, "assets", "ui", "background_default.png");

    [Fact]
    public void TheMenusBackgroundButtonShowsThePickedPictureAndRemembersIt()
    {
        using var f = new HomeFixture();
        var picker = new AutomationFilePicker();
        f.World.Services.Set<IFilePicker>(picker);
        OpenPicker(f);
        Assert.True(picker.Answer(Picture));
        f.Host.Run(0.5f);
        Assert.Equal(Picture, f.World.FindObjectOfType<PickerController>()!.PicturePath);
        Assert.Equal(Picture, SaveKeys.BackGroundPath.Get(f.Store));
        Assert.Equal(1, SaveKeys.FirstBackGroundChange.Get(f.Store));
        Assert.False(f.Node("Canvas/RestoreBackgroundDialog").ActiveSelf);
    }

    [Theory]
    [InlineData("NotLoad", 1)]
    [InlineData("Load", 0)]
    public void CancellingThePickerOffersTheBuiltInPictureBack(string answer, int changed)
    {
        using var f = new HomeFixture();
        var picker = new AutomationFilePicker();
        f.World.Services.Set<IFilePicker>(picker);
        OpenPicker(f);
        // A picture is picked first, so the cancel that follows has something to keep or give up.
        picker.Answer(Picture);
        f.Host.Run(0.5f);
        OpenPicker(f);
        Assert.True(picker.Answer(IFilePicker.Canceled));
        f.Host.Run(0.6f);
        Assert.True(f.Node("Canvas/RestoreBackgroundDialog").ActiveInHierarchy);
        f.Tap($"Canvas/RestoreBackgroundDialog/Panel/{answer}");
        Assert.False(f.Node("Canvas/RestoreBackgroundDialog").ActiveSelf);
        Assert.Equal(changed, SaveKeys.FirstBackGroundChange.Get(f.Store));
        // NotLoad keeps the picture and leaves the flag at 1; Load drops the path to null and sets
        // the flag to 0.
        Assert.Equal(changed == 1 ? Picture : null, f.World.FindObjectOfType<PickerController>()!.PicturePath);
    }

    private static void OpenPicker(HomeFixture f)
    {
        f.Tap("Canvas/HomeBar/MenuButton");
        f.Tap("Canvas/MenuPanel/Card/Background");
    }
}
