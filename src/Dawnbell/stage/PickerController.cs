using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Dialogs;
using Dawnbell.Frame.Screens;
using Dawnbell.Models;
using Dawnbell.Platform;

namespace Dawnbell.Stage;

/// <summary>
/// The home background picture: the built-in one, or a PNG or JPEG file the user chose, remembered across runs
/// ("BackGroundPath", "FirstBackGroundChange") and shown upright for its EXIF orientation ("BackgroundOrientation"),
/// covering the canvas (see <see cref="BackgroundScaler"/>). A chosen file that has gone or cannot be decoded brings
/// back the built-in picture, with the error dialog and a log line.
/// </summary>
public sealed class PickerController : Component, IDrawable
{
    public const string MissingPictureMessage = "設定された背景画像がありません。\n最初の背景に戻します。";

    private TextureHandle? loaded;

    /// <summary>The stored orientation code, kept here so drawing a frame does not read the store.</summary>
    private int storedOrientation = 1;

    /// <summary>The built-in picture.</summary>
    public TextureHandle? DefaultImage { get; private set; }

    /// <summary>The picture shown now.</summary>
    public TextureHandle? Picture => loaded ?? DefaultImage;

    /// <summary>The file shown, or null for the built-in picture.</summary>
    public string? PicturePath { get; private set; }

    /// <summary>False shows the picture as stored, whatever its orientation.</summary>
    public bool isRotate { get; set; } = true;

    public int Orientation => isRotate ? storedOrientation : 1;

    /// <summary>Puts the background picture, behind everything else, on a screen's canvas.</summary>
    public static PickerController Build(Node canvas)
    {
        var node = ScreenRegistry.Stretch(canvas.AddChild("Background"));
        return node.AddComponent<PickerController>();
    }

    /// <summary>The picker's answer: a path, or <see cref="IFilePicker.Canceled"/>. True when the picture is shown.</summary>
    public bool PickedBackgroundFile(string path)
    {
        if (path == IFilePicker.Canceled)
        {
            Log.Info("pick bg. canceled");
            return false;
        }

        Log.Info("pick bg. " + path);
        return LoadImage(path);
    }

    /// <summary>Shows a picture file and remembers it; a missing or undecodable file brings back the built-in picture.</summary>
    public bool LoadImage(string path)
    {
        if (!File.Exists(path))
        {
            Log.Error($"PickerController.LoadImage - no picture at {path}");
            return Fail();
        }

        var texture = World.Host.Textures.LoadFile(path);
        if (texture is null)
        {
            Log.Error($"PickerController.LoadImage - {path} is not a PNG or JPEG picture that can be read");
            return Fail();
        }

        TextureLeases.Take(World.Host.Textures, texture);
        ReleaseLoaded();
        loaded = texture;
        PicturePath = path;
        var code = 1;
        var extension = Path.GetExtension(path).ToLowerInvariant();
        if (extension is ".jpg" or ".jpeg")
        {
            code = JpegOrientation.GetOrientationFromJpeg(path);
            Log.Info("orientation:" + code);
        }

        SaveKeys.BackGroundPath.Set(World.Store, path);
        SaveKeys.FirstBackGroundChange.Set(World.Store, 1);
        SetOrientation(code);

        World.RequestFrames();
        return true;
    }

    /// <summary>Shows the built-in picture again.</summary>
    public void ResetBackGround()
    {
        ReleaseLoaded();
        SaveKeys.FirstBackGroundChange.Set(World.Store, 0);
        SetOrientation(1);

        World.RequestFrames();
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = World.CanvasRect;
        if (Picture is not { } picture)
        {
            canvas.FillRect(rect, Theme.Dusk.WithAlpha(alpha));
            return;
        }

        var fit = BackgroundScaler.Adjust(new Vector2(rect.Width, rect.Height), new Vector2(picture.Width, picture.Height), Orientation);
        canvas.PushClip(rect);
        canvas.DrawImageTurned(picture, rect.Center, fit.Size, fit.QuarterTurnsClockwise, fit.FlipX, fit.FlipY, Color.White.WithAlpha(alpha));
        canvas.PopClip();
    }

    protected override void Awake()
    {
        DefaultImage = World.Host.Textures.LoadAsset(ScreenKit.BackgroundAsset);
        storedOrientation = SaveKeys.BackgroundOrientation.Get(World.Store);
        if (SaveKeys.FirstBackGroundChange.Get(World.Store) == 1)
        {
            LoadImage(SaveKeys.BackGroundPath.Get(World.Store));
        }
    }

    protected override void OnDestroy() => ReleaseLoaded();

    private bool Fail()
    {
        ErrorMessageManager.ShowDialog(World, MissingPictureMessage);
        ResetBackGround();
        return false;
    }

    private void SetOrientation(int code)
    {
        storedOrientation = code;
        SaveKeys.BackgroundOrientation.Set(World.Store, code);
    }

    private void ReleaseLoaded()
    {
        if (loaded is not null)
        {
            TextureLeases.Release(World.Host.Textures, loaded);
        }

        loaded = null;
        PicturePath = null;
    }
}
