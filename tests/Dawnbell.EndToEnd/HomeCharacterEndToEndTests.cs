/*
 * Checks the home screen's character and background in a real window, through the state the
 * program reports and the pixels of its screenshots. Character and HitArea, from
 * HomeCharacterProbe, give that state and the place of a body part, so gestures and colour samples
 * follow the character instead of fixed points. Each test starts its own program, and input is
 * sent as automation commands that are followed by a short wait before the result is read.
 */
using System.Text.Json.Nodes;
using Dawnbell.EndToEnd.Support;
using static Dawnbell.EndToEnd.HomeCharacterProbe;

namespace Dawnbell.EndToEnd;

/// <summary>The character's close-up is costly to draw in software; these run alone, so timing tests elsewhere keep their margins.</summary>
[Collection(WidgetRealInputCollection.Name)]
public class HomeCharacterEndToEndTests
{

    [DisplayFact]
    public void OnAFreshDataFolderTheHomeScreenShowsTheSampleCharacterOverTheBackground()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-home-character-").FullName;
        using var program = DawnbellProcess.Start(dataDir);
        Assert.True(program.WaitForScene("HomeScene"), program.LogTail());
        program.Send("wait", ("seconds", 1.0));
        program.SkipTutorial();
        var character = Character(program)!;
        Assert.True(character["shown"]!.GetValue<bool>(), program.LogTail());
        Assert.StartsWith("idle", character["motion"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Equal(Dawnbell.Stage.StageView.FirstRun.Size, Number(character, "orthoSize"), 2);
        // The test made only an empty folder, so this directory must come from the program's first
        // run.
        Assert.True(Directory.Exists(Path.Combine(dataDir, "Brisel")));
        program.SkipTutorial();

        var head = HitArea(character, "Head");
        using var shot = Screenshot.Take(program, "home-character");
        // A strip close to the top edge, above the character, from 30% to 70% of the width.
        var sky = shot.Mean(0.3, 0.01, 0.4, 0.04);
        // The sample starts 30% across and 15% down the head area, where the hair lies, and is
        // given to Mean as fractions of the shot.
        var hair = shot.Mean((head.X + (head.W * 0.3)) / shot.Width, (head.Y + (head.H * 0.15)) / shot.Height, 0.05, 0.03);
        Assert.True(sky.B > sky.G, $"the dawn sky is behind the character at the top, was {sky}");
        Assert.True(hair.R > 200 && hair.R > hair.G + 20 && hair.B > hair.G, $"the pink hair is drawn over it, was {hair}");
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void AnAutomationDragFlicksTheCharacterAndACtrlDragPansTheView()
    {
        using var program = OpenHome();
        var head = HitArea(Character(program)!, "Head");
        // The drag starts at the middle of the head, 60% of the way down. Going 150 pixels to the
        // right in 0.3 s, about 500 pixels a second, it has to be read as a flick and not as a
        // slow stroke.
        var (x, y) = (head.X + (head.W / 2), head.Y + (head.H * 0.6));
        program.Send(new JsonObject
        {
            ["cmd"] = "drag",
            ["from"] = new JsonArray(x, y),
            ["to"] = new JsonArray(x + 150, y),
            ["seconds"] = 0.3,
        });
        program.Send("wait", ("seconds", 0.2));
        Assert.Equal("flick Right Head", Character(program)!["gesture"]!.GetValue<string>());

        // Index 1 is the camera's height, kept to compare with the value after the drag.
        var before = Character(program)!["camera"]!.AsArray()[1]!.GetValue<float>();
        // Screen y grows downwards, so going from 400 to 300 pulls upwards. With ctrl held, the
        // one pointer is reported as a two-finger gesture, which moves the view and does not touch
        // the character.
        program.Send(new JsonObject
        {
            ["cmd"] = "drag",
            ["from"] = new JsonArray(270, 400),
            ["to"] = new JsonArray(270, 300),
            ["seconds"] = 0.3,
            ["ctrl"] = true,
        });
        program.Send("wait", ("seconds", 0.2));
        var after = Character(program)!;
        Assert.StartsWith("two fingers end", after["gesture"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.True(after["camera"]!.AsArray()[1]!.GetValue<float>() < before, $"the view moves down as the character is pulled up: {before} -> {after["camera"]}");
        Assert.True(program.Quit());
    }

    [DisplayFact]
    public void AChosenSidewaysPhotoIsShownUprightAndABrokenOneKeepsItWithALogLine()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-background-").FullName;
        var photo = Path.Combine(dataDir, "photo.JPG");
        // Orientation 6 in a photo's EXIF data means that it must be turned 90 degrees clockwise
        // to stand upright. What is stored along the top then ends up on the right, which the
        // colour samples below rely on.
        WriteSidewaysJpeg(photo, orientation: 6);
        using var program = OpenHome(dataDir);
        program.ExpectError("PickerController.LoadImage");
        var answer = program.Send("background", ("path", photo));
        Assert.Equal(6, answer["orientation"]!.GetValue<int>());
        program.Send("wait", ("seconds", 0.3));
        using (var shot = Screenshot.Take(program, "home-background-turned"))
        {
            var left = shot.Mean(0.02, 0.02, 0.1, 0.05);
            var right = shot.Mean(0.88, 0.02, 0.1, 0.05);
            Assert.True(left.B > left.R + 80 && right.R > right.B + 80, $"turned clockwise: blue left {left}, red right {right}");
        }

        program.ExpectError("PickerController.LoadImage");
        var broken = Path.Combine(dataDir, "broken.png");
        // The first four bytes of a PNG signature followed by wrong ones: name and beginning look
        // like a picture, but it cannot be decoded.
        File.WriteAllBytes(broken, [0x89, (byte)'P', (byte)'N', (byte)'G', 1, 2, 3]);
        answer = program.Send("background", ("path", broken));
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.Contains("was refused", answer["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Contains($"the picture shown is \"{photo}\"", answer["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Contains("PickerController.LoadImage", program.WholeLog(), StringComparison.Ordinal);
        // The refused file must leave the stored choice alone: the flag and the path are still
        // those of the good photo, so a later start would not look for the broken one.
        Assert.Equal(1, program.Send("store", ("key", "FirstBackGroundChange"))["value"]!.GetValue<int>());
        Assert.Equal(photo, program.Send("store", ("key", "BackGroundPath"))["value"]!.GetValue<string>());
        Assert.Equal("This picture cannot be used as the background.\nThe background stays as it was.", program.FindNode("Canvas/MessageDialog/Panel/Message/Text")?["text"]?.GetValue<string>());
        Assert.True(program.Quit());
    }
}
