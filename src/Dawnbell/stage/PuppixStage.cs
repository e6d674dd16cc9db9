using System.Globalization;
using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Frame;
using Dawnbell.Frame.Home;
using Dawnbell.Models;
using Puppix.Behaviours;

namespace Dawnbell.Stage;

/// <summary>
/// The character stage's world-wide part: the one character instance and the stage camera, which survive screen
/// changes (so the character keeps its pose between the home screen and the ringing screen), the gates of zooming and
/// moving it, and the character-tapped listeners. Each screen that shows the character has a <see cref="PuppixMain"/>;
/// a screen loaded without one lets the character go.
/// </summary>
public sealed class PuppixStage
{
    /// <summary>The drawable that is never hit-tested.</summary>
    public const string UnhittableDrawable = "ArtMesh65";

    public const string SavePositionLog = "スケール、位置保存";

    private static readonly string[] BlinkParameters = ["ParamEyeLOpen", "ParamEyeROpen"];

    private readonly World world;
    private readonly Dictionary<string, Action> tapListeners = [];

    private PuppixStage(World world)
    {
        this.world = world;
        world.Scenes.Loaded += OnSceneLoaded;
    }

    public CharacterInstance? Character { get; private set; }

    public World World => world;

    public StageCamera Camera { get; } = new();

    /// <summary>The settings file the character was loaded from, or null.</summary>
    public string? CharacterPath { get; private set; }

    /// <summary>The stage that woke most recently.</summary>
    public PuppixMain? instance { get; internal set; }

    /// <summary>The active gesture recogniser (the current stage's), or null.</summary>
    public Gesture? Gesture { get; internal set; }

    /// <summary>Where the character's model sits on the stage (moved and scaled by the model's own behaviour).</summary>
    public Vector3 ModelPosition { get; set; }

    public float ModelScale { get; set; } = 1;

    /// <summary>False hides the character (the profile panel hides it while open).</summary>
    public bool ModelEnabled { get; private set; } = true;

    /// <summary>False while a notification panel covers the home screen.</summary>
    public bool isAbleToZoom { get; set; } = true;

    /// <summary>False while the menu, the news dialog or a tutorial covers the character (they lock dragging on the home state).</summary>
    public bool isAbleToMovePuppixModel => HomeState.For(world).CanDragCharacter;

    /// <summary>True while a two-finger zoom runs; taps are ignored meanwhile.</summary>
    public bool isMultiTouching { get; internal set; }

    /// <summary>The name of the costume bundle whose template is the costume character.</summary>
    public string ActivePuppixCostume
    {
        get => SaveKeys.ActivePuppixCostume.Get(world.Store);
        set => SaveKeys.ActivePuppixCostume.Set(world.Store, value);
    }

    /// <summary>The last gesture seen on the stage, for inspectors ("tap Head", "flick Right", ...).</summary>
    public string LastGesture { get; internal set; } = string.Empty;

    /// <summary>The stage of a world, created on first use.</summary>
    public static PuppixStage Of(World world)
    {
        if (world.Services.TryGet<PuppixStage>() is { } stage)
        {
            return stage;
        }

        stage = new PuppixStage(world);
        world.Services.Set(stage);
        return stage;
    }

    /// <summary>
    /// Loads a character package's settings file as the character (replacing the one shown); false, keeping none,
    /// when it gives no model. The model behaviour and the costume template build on this.
    /// </summary>
    public bool LoadPackage(string settingsFile)
    {
        ReleaseCharacter();
        var character = CharacterInstance.Load(settingsFile, world.Host.Textures, out _);
        if (character is null)
        {
            return false;
        }

        Wire(character);
        Character = character;
        CharacterPath = settingsFile;
        character.PlayGroup("Idle");
        return true;
    }

    /// <summary>Starts the idle motion again once whatever played has ended.</summary>
    public void KeepIdling()
    {
        if (Character is { } c && c.Model.Motions.Current is null)
        {
            c.PlayGroup("Idle");
        }
    }

    /// <summary>Forgets the character and gives its textures back.</summary>
    public void ReleaseCharacter()
    {
        Character?.Dispose();
        Character = null;
        CharacterPath = null;
    }

    /// <summary>Rebuilds the character from its package, keeping its place on the stage.</summary>
    public bool ResetPuppix()
    {
        if (CharacterPath is not { } path)
        {
            return false;
        }

        var (position, scale) = (ModelPosition, ModelScale);
        var loaded = LoadPackage(path);
        (ModelPosition, ModelScale) = (position, scale);
        return loaded;
    }

    /// <summary>Shows or hides the character; nothing happens without one.</summary>
    public void SetPuppixModelEnabled(bool enabled)
    {
        if (Character is not null)
        {
            ModelEnabled = enabled;
        }
    }

    /// <summary>The audio whose output moves the mouth; ignored when the character has no lip sync.</summary>
    public IPlayingAudio? MouthSource
    {
        set
        {
            if (Character?.Model.LipSync is { } lipSync)
            {
                lipSync.Source = value;
            }
        }
    }

    /// <summary>The topmost hit-testable drawable at a point in model units, or null.</summary>
    public string? DrawableAt(Vector2 modelPoint)
    {
        if (Character is not { } c)
        {
            return null;
        }

        var model = c.Model;
        Span<int> found = stackalloc int[model.Drawables.Count];
        var count = model.HitTest(modelPoint.X, modelPoint.Y, found);
        foreach (var index in found[..count])
        {
            var id = model.Drawables[index].Id;
            if (id != UnhittableDrawable)
            {
                return id;
            }
        }

        return null;
    }

    /// <summary>The hit area name of a drawable id ("HitAreaHead" names "Head"), or null.</summary>
    public string? HitAreaName(string? drawableId) =>
        drawableId is null ? null : Character?.Settings.HitAreas.FirstOrDefault(a => a.Id == drawableId)?.Name;

    /// <summary>Hands the gestures to a new listener (a model's behaviour): every earlier listener is removed first.</summary>
    public void RegisterCallbacks(Action<Gesture> subscribe)
    {
        if (Gesture is { } gesture)
        {
            gesture.ClearListeners();
            subscribe(gesture);
        }
    }

    /// <summary>Adds a character-tapped listener; one registration per declaring type and method.</summary>
    public void AddOnPuppixTapListener(Action? callback)
    {
        if (callback is not null)
        {
            tapListeners.TryAdd(Identity(callback), callback);
        }
    }

    public void RemoveOnPuppixTapListener(Action? callback)
    {
        if (callback is not null)
        {
            tapListeners.Remove(Identity(callback));
        }
    }

    /// <summary>Raises the character-tapped event.</summary>
    internal void RaiseTapped()
    {
        foreach (var listener in tapListeners.Values.ToArray())
        {
            listener();
        }
    }

    /// <summary>Saves the character's place and scale on the stage ("briselModel_localPosition_localScale").</summary>
    public void StorePositionAndScale()
    {
        if (Character is null)
        {
            return;
        }

        Log.Info(SavePositionLog);
        SaveKeys.BriselModelPositionScale.Set(world.Store, FormatPositionAndScale(ModelPosition, ModelScale));
    }

    /// <summary>"x, y, z,s" with six decimals and "." as decimal point.</summary>
    public static string FormatPositionAndScale(Vector3 p, float scale) =>
        string.Format(CultureInfo.InvariantCulture, "{0:f6}, {1:f6}, {2:f6},{3:f6}", p.X, p.Y, p.Z, scale);

    private static string Identity(Action callback) => $"{callback.Method.DeclaringType?.FullName}.{callback.Method.Name}";

    private static void Wire(CharacterInstance character)
    {
        var model = character.Model;
        if (model.EyeBlink is null && BlinkParameters.Any(p => model.Parameters.IndexOf(p) >= 0))
        {
            model.EyeBlink = new EyeBlink(model, BlinkParameters.Where(p => model.Parameters.IndexOf(p) >= 0));
        }

        model.LookAt ??= new LookAt(model);
        character.AddStandardLook();
    }

    private void OnSceneLoaded(string scene)
    {
        if (world.FindObjectOfType<PuppixMain>() is null && Character is not null)
        {
            Log.Info($"PuppixStage: \"{scene}\" shows no character; it is let go");
            ReleaseCharacter();
        }
    }
}
