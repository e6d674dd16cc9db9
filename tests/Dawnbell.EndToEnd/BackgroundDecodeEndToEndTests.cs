using System.Buffers.Binary;
using Dawnbell.EndToEnd.Support;

namespace Dawnbell.EndToEnd;

/// <summary>A background whose header promises a picture its data does not hold, chosen in the real window.</summary>
public class BackgroundDecodeEndToEndTests
{
    [DisplayFact]
    public void APictureThatDoesNotDecodeIsRefusedInsteadOfLoadingForever()
    {
        var dataDir = Directory.CreateTempSubdirectory("dawnbell-e2e-background-").FullName;
        var corrupt = Path.Combine(dataDir, "corrupt.png");
        File.WriteAllBytes(corrupt, PngHeaderWithoutPixels(640, 480));
        using var program = HomeCharacterProbe.OpenHome(dataDir);
        program.ExpectError("PickerController.LoadImage");
        var answer = program.Send("background", ("path", corrupt));
        Assert.False(answer["ok"]!.GetValue<bool>());
        Assert.Contains("was refused", answer["error"]!.GetValue<string>(), StringComparison.Ordinal);
        Assert.Contains($"PickerController.LoadImage - {corrupt} did not decode", program.WholeLog(), StringComparison.Ordinal);
        Assert.Equal("This picture cannot be used as the background.\nThe background stays as it was.", program.FindNode("Canvas/MessageDialog/Panel/Message/Text")?["text"]?.GetValue<string>());
        Assert.True(program.Quit());
    }

    /// <summary>A PNG signature and header chunk for a picture of the given size, followed by bytes that are no image data.</summary>
    private static byte[] PngHeaderWithoutPixels(int width, int height)
    {
        var bytes = new byte[33 + 64];
        new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G', 0x0D, 0x0A, 0x1A, 0x0A, 0, 0, 0, 13 }.CopyTo(bytes, 0);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        bytes[24] = 8;
        bytes[25] = 6;
        bytes.AsSpan(33).Fill(0x5A);
        return bytes;
    }
}
