/*
 * Checks the home background in three layers: the geometry that turns and scales a picture to
 * cover the canvas, the reading of the orientation from JPEG bytes, and the picker that loads,
 * remembers and resets the chosen file. The picker tests build a PickerController on a headless
 * host over an in-memory store, then compare the shown picture with the stored keys. Decodes can
 * be held back and released by the test, which makes the time between choosing a picture and
 * showing it observable. Small files are written to a temporary folder as needed.
 */
using System.Numerics;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Stage;
using Dawnbell.Storage;
using Dawnbell.Testing;
using Dawnbell.Tests.Frame;

namespace Dawnbell.Tests.Stage;

public class BackgroundTests
{
    private static readonly Vector2 Canvas = new(1080, 1920);

    /// <summary>
    /// Where each stored corner of the picture (top-left, top-right, bottom-right, bottom-left) must appear for the
    /// picture to look upright: the photograph orientation convention for codes 1 to 8 (0 is as stored).
    /// </summary>
    public static TheoryData<int, string> Upright => new()
    {
        { 0, "TL TR BR BL" },
        { 1, "TL TR BR BL" },
        { 2, "TR TL BL BR" },
        { 3, "BR BL TL TR" },
        { 4, "BL BR TR TL" },
        { 5, "TL BL BR TR" },
        { 6, "TR BR BL TL" },
        { 7, "BR TR TL BL" },
        { 8, "BL TL TR BR" },
    };

    [Theory]
    [MemberData(nameof(Upright))]
    public void EveryOrientationCodeShowsThePictureUprightAndCoveringTheCanvas(int code, string corners)
    {
        // Codes 5 to 8 swap width and height, so the stored picture is landscape for them and
        // portrait once shown.
        var texture = code >= 5 ? new Vector2(4000, 3000) : new Vector2(3000, 4000);
        var fit = BackgroundScaler.Adjust(Canvas, texture, code);
        var half = fit.Size / 2;
        // The corners are listed clockwise from the top left around a centre at zero, with Y
        // growing downwards, in the order that the expected strings use.
        var stored = new[] { new Vector2(-half.X, -half.Y), new Vector2(half.X, -half.Y), new Vector2(half.X, half.Y), new Vector2(-half.X, half.Y) };
        // Each stored corner is mapped and named by the quadrant it lands in. For code 6 the
        // stored top left lands at the top right, which is a quarter turn clockwise.
        var shown = stored.Select(p => Name(BackgroundScaler.Map(fit, p))).ToArray();
        Assert.Equal(corners, string.Join(" ", shown));

        var extent = stored.Select(p => BackgroundScaler.Map(fit, p)).ToArray();
        // The box around the mapped corners is the area really covered after turning; it may
        // exceed the canvas but not fall short of it, apart from rounding.
        var covered = new Vector2(extent.Max(p => p.X) - extent.Min(p => p.X), extent.Max(p => p.Y) - extent.Min(p => p.Y));
        Assert.True(covered.X >= Canvas.X - 0.01f && covered.Y >= Canvas.Y - 0.01f, $"covers the canvas: {covered}");
        // The picture may be cropped by the canvas but not stretched, so its own proportions must
        // survive.
        Assert.Equal(texture.X / texture.Y, fit.Size.X / fit.Size.Y, 3);
    }

    [Fact]
    public void ASidewaysPortraitPhotoIsTurnedAndFittedAgainstTheSwappedCanvas()
    {
        var fit = BackgroundScaler.Adjust(Canvas, new Vector2(4032, 3024), 6);
        Assert.Equal(1, fit.QuarterTurnsClockwise);
        // A turned picture is fitted to the canvas with its sides swapped, 1920 x 1080. Covering
        // it takes the larger of 1920/4032 and 1080/3024, which is the first, and 3024 scaled by
        // that is 1440.
        Assert.Equal(new Vector2(1920, 1440), fit.Size);
        // Without a texture size the result is a square on the longer side of the canvas.
        Assert.Equal(new Vector2(1920, 1920), BackgroundScaler.Adjust(Canvas, null, 1).Size);
    }

    /// <summary>
    /// Codes outside the table, negative ones included, must give the same fit as code 1 and not
    /// throw.
    /// </summary>
    [Theory]
    [InlineData(9)]
    [InlineData(-1)]
    [InlineData(65535)]
    public void ACodeWithoutARowIsShownAsStored(int code) =>
        Assert.Equal(BackgroundScaler.Adjust(Canvas, new Vector2(100, 200), 1), BackgroundScaler.Adjust(Canvas, new Vector2(100, 200), code));

    /// <summary>
    /// Exif data may be little-endian or big-endian, and a reader that assumed one order would get
    /// the code wrong for the other.
    /// </summary>
    [Theory]
    [InlineData(false, 6)]
    [InlineData(true, 6)]
    [InlineData(false, 3)]
    [InlineData(true, 8)]
    public void TheOrientationIsReadFromEitherByteOrder(bool bigEndian, int code) =>
        Assert.Equal(code, Read(Jpeg.WithOrientation(code, bigEndian)));

    /// <summary>
    /// The fallback is 1, shown as stored, for a JPEG without Exif, one with a different tag, one
    /// with no entries, a PNG signature and an empty stream. None of them may throw.
    /// </summary>
    [Fact]
    public void FilesWithoutAnOrientationReadAsOne()
    {
        Assert.Equal(1, Read(Jpeg.WithoutExif()));
        Assert.Equal(1, Read(Jpeg.WithOrientation(6, bigEndian: false, tag: 0x0110)));
        Assert.Equal(1, Read(Jpeg.WithOrientation(6, bigEndian: false, entries: 0)));
        Assert.Equal(1, Read("\x89PNG\r\n\x1a\n"u8.ToArray()));
        Assert.Equal(1, Read([]));
        var whole = Jpeg.WithOrientation(6, bigEndian: true);
        // Cutting the last eight bytes leaves a file that ends too early, and that must also read
        // as 1.
        Assert.Equal(1, Read(whole[..(whole.Length - 8)]));
    }

    [Fact]
    public void APngIsShownAsStoredAndRemembered()
    {
        using var folder = new TempFolder();
        var png = folder.File("sky.png");
        File.Copy(Path.Combine(AppContext.BaseDirectory, "assets", ScreenKit.BackgroundAsset), png);
        using var fixture = new BackgroundFixture();
        Assert.True(fixture.Picker.LoadImage(png));
        Assert.Equal(png, fixture.Store.GetString(SaveKeys.BackGroundPath.Name));
        Assert.Equal(1, fixture.Store.GetInt(SaveKeys.FirstBackGroundChange.Name));
        Assert.Equal(1, fixture.Store.GetInt(SaveKeys.BackgroundOrientation.Name));

        // A second fixture over the same store stands for a restart: its picker has to find the
        // picture from the stored path alone.
        using var again = new BackgroundFixture(fixture.Store);
        Assert.Equal(png, again.Picker.PicturePath);
    }

    /// <summary>
    /// The file holds orientation 6 in each case. The extension decides whether it is read: .JPG
    /// and .jpeg are, whatever the case, but .jpe is not and is stored as 1.
    /// </summary>
    [Theory]
    [InlineData("photo.JPG", 6)]
    [InlineData("photo.jpeg", 6)]
    [InlineData("photo.jpe", 1)]
    public void AJpegsOrientationIsStoredAndTheExtensionTestIgnoresCase(string name, int expected)
    {
        using var folder = new TempFolder();
        var path = folder.File(name);
        File.WriteAllBytes(path, Jpeg.WithOrientation(6, bigEndian: false));
        using var fixture = new BackgroundFixture();
        Assert.True(fixture.Picker.LoadImage(path));
        Assert.Equal(expected, fixture.Store.GetInt(SaveKeys.BackgroundOrientation.Name));
        fixture.Host.Step();
        // The draw command ends up with one quarter turn for code 6 and none for code 1, so the
        // stored code really reaches the canvas.
        Assert.Contains(fixture.Host.Canvas.Commands, c => c.StartsWith("image-turned", StringComparison.Ordinal) && c.Contains($" q{(expected == 6 ? 1 : 0)}", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(true, "The chosen background picture is gone.\nThe first background is shown again.")]
    [InlineData(false, "The chosen background picture cannot be read.\nThe first background is shown again.")]
    public void AMissingOrDamagedRememberedPictureFallsBackToTheBuiltInOneWithTheDialogInTheInterfacesLanguage(bool missing, string message)
    {
        using var folder = new TempFolder();
        var path = folder.File("gone.jpg");
        var store = new MemoryKeyValueStore();
        // The store is filled before the fixture is built, because building the picker is what
        // loads the remembered picture.
        store.SetInt(SaveKeys.FirstBackGroundChange.Name, 1);
        store.SetString(SaveKeys.BackGroundPath.Name, path);
        store.SetInt(SaveKeys.BackgroundOrientation.Name, 6);
        if (!missing)
        {
            // These bytes open like a JPEG and then break off, so the file exists but cannot be
            // read, which selects the second message.
            File.WriteAllBytes(path, [0xFF, 0xD8, 0x00]);
        }

        // Capture starts before the fixture so that the error logged during the build is counted.
        using var log = new LogCapture();
        using var fixture = new BackgroundFixture(store, expectedError: "PickerController.LoadImage", english: true);
        Assert.Null(fixture.Picker.PicturePath);
        Assert.Same(fixture.Picker.DefaultImage, fixture.Picker.Picture);
        // The failed picture is also forgotten in the store: the change flag goes back to 0 and
        // the orientation from 6 to 1, so the built-in picture is not drawn turned.
        Assert.Equal(0, store.GetInt(SaveKeys.FirstBackGroundChange.Name));
        Assert.Equal(1, store.GetInt(SaveKeys.BackgroundOrientation.Name));
        Assert.Equal(message, fixture.Host.World.MessageDialogManager.Dialog.messageText.Text);
        Assert.Equal(1, log.Count("PickerController.LoadImage"));
    }

    /// <summary>Chosen files that cannot be used: gone, no picture, too large to decode, and one whose pixels do not decode.</summary>
    public static TheoryData<string, Func<string, string>> UnusablePicks => new()
    {
        { "gone", f => Path.Combine(f, "gone.png") },
        { "not a picture", f => Write(Path.Combine(f, "notes.png"), "just text"u8.ToArray()) },
        { "20000 x 8", f => Write(Path.Combine(f, "wide.png"), PngHeader(20000, 8)) },
        { "does not decode", f => Write(Path.Combine(f, "broken.jpg"), Jpeg.WithOrientation(3, bigEndian: false)) },
    };

    [Theory]
    [MemberData(nameof(UnusablePicks))]
    public void AFailedPickKeepsThePictureThatWorkedAndItsStoredChoice(string what, Func<string, string> make)
    {
        using var folder = new TempFolder();
        var good = folder.File("photo.jpg");
        File.WriteAllBytes(good, Jpeg.WithOrientation(6, bigEndian: false));
        using var fixture = new BackgroundFixture(expectedError: "PickerController.LoadImage", english: true);
        // This load happens before decodes are held, so the good picture is in place before the
        // bad one is picked.
        Assert.True(fixture.Picker.LoadImage(good));
        var shown = fixture.Picker.Picture;

        var textures = (HeadlessTextures)fixture.Host.World.Host.Textures;
        textures.HoldDecodes = true;
        // Only the broken.jpg case gets as far as a failing decode through this; the name must
        // match the one in the table of picks.
        textures.FailDecodeOf("broken.jpg");
        fixture.Picker.PickedBackgroundFile(make(folder.Path));
        // Checked once while decodes are held and again after they finish, because a pick may fail
        // at either point and must not disturb the picture in between.
        Assert.Same(shown, fixture.Picker.Picture);
        textures.FinishDecodes();
        fixture.Host.Step();

        Assert.Same(shown, fixture.Picker.Picture);
        Assert.Equal(good, fixture.Picker.PicturePath);
        Assert.Equal(good, fixture.Store.GetString(SaveKeys.BackGroundPath.Name));
        Assert.Equal(1, fixture.Store.GetInt(SaveKeys.FirstBackGroundChange.Name));
        // The broken JPEG carries orientation 3, so a 6 here shows that the failed pick did not
        // leave its own code behind.
        Assert.Equal(6, fixture.Picker.Orientation);
        Assert.True(fixture.Host.World.MessageDialogManager.Dialog.IsOpen, what);
        Assert.Equal("This picture cannot be used as the background.\nThe background stays as it was.", fixture.Host.World.MessageDialogManager.Dialog.messageText.Text);
    }

    [Fact]
    public void ALargePictureIsDecodedAwayFromTheFrameAndScaledDownAndTheOldOneShowsMeanwhile()
    {
        using var folder = new TempFolder();
        var big = Write(folder.File("big.png"), PngHeader(16384, 12288));
        using var fixture = new BackgroundFixture();
        var textures = (HeadlessTextures)fixture.Host.World.Host.Textures;
        textures.HoldDecodes = true;

        // True means that the load was accepted, not that the picture is ready: decoding is still
        // held at this point.
        Assert.True(fixture.Picker.LoadImage(big));
        fixture.Host.Run(0.5f);
        Assert.True(fixture.Picker.Loading);
        Assert.Same(fixture.Picker.DefaultImage, fixture.Picker.Picture);
        // The choice is not marked in the store until the decode has succeeded, so a failure
        // before then leaves nothing to undo.
        Assert.Equal(0, fixture.Store.GetInt(SaveKeys.FirstBackGroundChange.Name));

        textures.FinishDecodes();
        fixture.Host.Step();
        Assert.Equal(big, fixture.Picker.PicturePath);
        // The 4:3 shape is kept while the longer side shrinks to the limit: 12288 becomes 3072, a
        // quarter, and the width of 16384 shrinks by the same factor.
        Assert.Equal((ImageRequest.PictureSide, 3072), (fixture.Picker.Picture!.Width, fixture.Picker.Picture.Height));
        Assert.Equal(1, fixture.Store.GetInt(SaveKeys.FirstBackGroundChange.Name));
    }

    [Fact]
    public void TheRememberedPictureIsDecodedAwayFromTheFirstFrameWithoutTheBuiltInOneFlashingUp()
    {
        using var folder = new TempFolder();
        var photo = folder.File("photo.jpg");
        File.WriteAllBytes(photo, Jpeg.WithOrientation(6, bigEndian: false));
        var store = new MemoryKeyValueStore();
        store.SetInt(SaveKeys.FirstBackGroundChange.Name, 1);
        store.SetString(SaveKeys.BackGroundPath.Name, photo);
        // The host is made by hand because BackgroundFixture builds the picker at once, and
        // decodes must be held before that happens.
        using var host = new HeadlessHost(store: store);
        var textures = (HeadlessTextures)host.Textures;
        textures.HoldDecodes = true;
        var picker = PickerController.Build(host.World.CreateNode("Canvas"));
        host.Step();
        Assert.True(picker.Loading);
        // While the remembered picture loads there is no picture at all, not the built-in one, so
        // nothing is drawn that would be replaced a moment later.
        Assert.Null(picker.Picture);
        Assert.DoesNotContain(host.Canvas.Commands, c => c.StartsWith("image-turned", StringComparison.Ordinal));

        textures.FinishDecodes();
        host.Step();
        Assert.Equal(photo, picker.PicturePath);
        // No orientation was put in the store, so the 6 comes from the file itself.
        Assert.Equal(6, picker.Orientation);
        Assert.Contains(host.Canvas.Commands, c => c.StartsWith("image-turned", StringComparison.Ordinal));
    }

    [Fact]
    public void ResettingShowsTheBuiltInPictureAgain()
    {
        using var folder = new TempFolder();
        var path = folder.File("photo.jpg");
        File.WriteAllBytes(path, Jpeg.WithOrientation(8, bigEndian: true));
        using var fixture = new BackgroundFixture();
        fixture.Picker.PickedBackgroundFile(path);
        Assert.Equal(8, fixture.Picker.Orientation);
        // A cancelled pick arrives through the same call as a chosen path and must leave the
        // current picture alone.
        fixture.Picker.PickedBackgroundFile(IFilePicker.Canceled);
        Assert.Equal(path, fixture.Picker.PicturePath);
        fixture.Picker.ResetBackGround();
        Assert.Same(fixture.Picker.DefaultImage, fixture.Picker.Picture);
        Assert.Equal(0, fixture.Store.GetInt(SaveKeys.FirstBackGroundChange.Name));
        // Resetting also drops the code 8 of the photo; otherwise the built-in picture would be
        // drawn turned.
        Assert.Equal(1, fixture.Picker.Orientation);
    }

    /// <summary>
    /// Returns the path so that writing a file can be the value of an expression, as in the table
    /// of unusable picks.
    /// </summary>
    private static string Write(string path, byte[] bytes)
    {
        File.WriteAllBytes(path, bytes);
        return path;
    }

    /// <summary>The signature and header chunk of a PNG of that size (no pixels).</summary>
    private static byte[] PngHeader(int width, int height)
    {
        // The size is 8 bytes of signature, 4 of length, 4 of chunk type, 13 of header data and 4
        // of checksum. Only the length, type, width and height are filled in; the rest stays zero.
        var bytes = new byte[33];
        new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }.CopyTo(bytes, 0);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(8), 13);
        "IHDR"u8.CopyTo(bytes.AsSpan(12));
        // PNG numbers are big-endian, and the header data starts at byte 16 with the width,
        // followed by the height at 20.
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(16), width);
        System.Buffers.Binary.BinaryPrimitives.WriteInt32BigEndian(bytes.AsSpan(20), height);
        return bytes;
    }

    private static int Read(byte[] bytes) => new JpegOrientation(new MemoryStream(bytes)).Read();

    /// <summary>
    /// Y grows downwards from the centre, so a negative Y is the top half and a negative X the left
    /// half.
    /// </summary>
    private static string Name(Vector2 p) => (p.Y < 0 ? "T" : "B") + (p.X < 0 ? "L" : "R");

    private sealed class BackgroundFixture : IDisposable
    {
        public BackgroundFixture(MemoryKeyValueStore? store = null, string? expectedError = null, bool english = false)
        {
            Store = store ?? new MemoryKeyValueStore();
            Host = new HeadlessHost(store: Store);
            if (english)
            {
                // Language and expected error are set before the picker is built, since building
                // it may already fail on a remembered picture, log the error and open the dialog.
                Host.World.Localization.CurrentLanguage = LanguageType.English;
            }

            if (expectedError is not null)
            {
                Host.ExpectError(expectedError);
            }

            Picker = PickerController.Build(Host.World.CreateNode("Canvas"));
        }

        public HeadlessHost Host { get; }

        /// <summary>
        /// Only the host is disposed; the store stays usable, so a test can hand it to a second
        /// fixture.
        /// </summary>
        public void Dispose() => Host.Dispose();

        public MemoryKeyValueStore Store { get; }

        public PickerController Picker { get; }
    }
}
