using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Dialogs;
using Dawnbell.Storage;

namespace Dawnbell.Stage;

/// <summary>
/// The home background picture: the built-in one, or a PNG or JPEG file the user chose, remembered across runs
/// ("BackGroundPath", "FirstBackGroundChange") and shown upright for its EXIF orientation ("BackgroundOrientation"),
/// covering the canvas (see <see cref="BackgroundScaler"/>). Pictures are decoded off the main thread, scaled down to the
/// picture size; the picture shown stays until the new one is ready. A remembered file that has gone or cannot be read
/// brings back the built-in picture; a chosen one that cannot be used leaves the picture and the stored choice as they
/// were; either way with the error dialog and a log line.
/// </summary>
public sealed class PickerController : Component, IDrawable
{
    public const string MissingKey = "background.error.missing";
    public const string UnreadableKey = "background.error.unreadable";
    public const string PickFailedKey = "background.error.pickFailed";

    private TextureHandle? loaded;

    /// <summary>A picture being decoded: shown (and stored) once ready.</summary>
    private (TextureHandle Texture, string Path, bool Remembered)? pending;

    /// <summary>The stored orientation code, kept here so drawing a frame does not read the store.</summary>
    private int storedOrientation = 1;

    /// <summary>The built-in picture.</summary>
    public TextureHandle? DefaultImage { get; private set; }

    /// <summary>The picture shown now; none (a plain colour) while the remembered picture is decoded at start, so the built-in one does not flash up.</summary>
    public TextureHandle? Picture => loaded ?? (pending is { Remembered: true } ? null : DefaultImage);

    /// <summary>The file shown, or null for the built-in picture.</summary>
    public string? PicturePath { get; private set; }

    /// <summary>True while a chosen picture is being decoded.</summary>
    public bool Loading => pending is not null;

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

    /// <summary>
    /// Starts showing a chosen picture file (remembered once it is shown); false, with the dialog, when it is missing or
    /// cannot be used, and the picture shown stays.
    /// </summary>
    public bool LoadImage(string path) => Load(path, remembered: false);

    /// <summary>Shows the built-in picture again.</summary>
    public void ResetBackGround()
    {
        ReleasePending();
        ReleaseLoaded();
        SaveKeys.FirstBackGroundChange.Set(World.Store, 0);
        SetOrientation(1);

        World.RequestFrames();
    }

    public void Draw(ICanvas canvas, float alpha)
    {
        var rect = Node.Rect;
        if (Picture is not { } picture || World.Host.Textures.StateOf(picture) == TextureState.Loading)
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
        // Decoded off the main thread, as chosen pictures are: the first frame shows the plain colour, not a wait.
        // Kept for the program's life, as an asset is, so coming back home shows it at once.
        DefaultImage = World.Host.Textures.LoadInBackground(Assets.PathOf(ScreenKit.BackgroundAsset), ImageUse.Background, out var refusal);
        if (DefaultImage is null)
        {
            Log.Error($"PickerController: the built-in picture cannot be used: {refusal}");
        }

        storedOrientation = SaveKeys.BackgroundOrientation.Get(World.Store);
        if (SaveKeys.FirstBackGroundChange.Get(World.Store) == 1)
        {
            Load(SaveKeys.BackGroundPath.Get(World.Store), remembered: true);
        }
    }

    protected internal override void Update()
    {
        if (DefaultImage is { } builtIn && World.Host.Textures.StateOf(builtIn) == TextureState.Loading)
        {
            World.RequestFrames();
        }

        TakeDecoded();
    }

    protected override void OnDestroy()
    {
        ReleasePending();
        ReleaseLoaded();
    }

    private bool Load(string path, bool remembered)
    {
        if (!File.Exists(path))
        {
            Log.Error($"PickerController.LoadImage - no picture at {path}");
            return Fail(remembered ? MissingKey : PickFailedKey, remembered);
        }

        var textures = World.Host.Textures;
        if (textures.LoadInBackground(path, ImageUse.Background, out var refusal) is not { } texture)
        {
            Log.Error($"PickerController.LoadImage - {path} is not a PNG or JPEG picture that can be used: {refusal}");
            return Fail(remembered ? UnreadableKey : PickFailedKey, remembered);
        }

        ReleasePending();
        pending = (texture, path, remembered);
        TakeDecoded();
        return true;
    }

    /// <summary>Shows the pending picture once it is decoded, or reports it when it did not decode.</summary>
    private void TakeDecoded()
    {
        if (pending is not { } next)
        {
            return;
        }

        var state = World.Host.Textures.StateOf(next.Texture);
        if (state == TextureState.Loading)
        {
            World.RequestFrames();
            return;
        }

        pending = null;
        if (state == TextureState.Failed)
        {
            World.Host.Textures.Release(next.Texture);
            Log.Error($"PickerController.LoadImage - {next.Path} did not decode");
            Fail(next.Remembered ? UnreadableKey : PickFailedKey, next.Remembered);
            return;
        }

        ReleaseLoaded();
        loaded = next.Texture;
        PicturePath = next.Path;
        var code = 1;
        var extension = Path.GetExtension(next.Path).ToLowerInvariant();
        if (extension is ".jpg" or ".jpeg")
        {
            code = JpegOrientation.GetOrientationFromJpeg(next.Path);
            Log.Info("orientation:" + code);
        }

        SaveKeys.BackGroundPath.Set(World.Store, next.Path);
        SaveKeys.FirstBackGroundChange.Set(World.Store, 1);
        SetOrientation(code);
        World.RequestFrames();
    }

    /// <summary>The dialog; a remembered picture that fails gives way to the built-in one, a chosen one leaves things as they were.</summary>
    private bool Fail(string key, bool resetToBuiltIn)
    {
        ErrorMessageManager.ShowDialog(World, World.Localization.GetValue(key));
        if (resetToBuiltIn)
        {
            ResetBackGround();
        }

        return false;
    }

    private void SetOrientation(int code)
    {
        storedOrientation = code;
        SaveKeys.BackgroundOrientation.Set(World.Store, code);
    }

    private void ReleasePending()
    {
        if (pending is { } waiting)
        {
            World.Host.Textures.Release(waiting.Texture);
        }

        pending = null;
    }

    private void ReleaseLoaded()
    {
        if (loaded is not null)
        {
            World.Host.Textures.Release(loaded);
        }

        loaded = null;
        PicturePath = null;
    }
}
