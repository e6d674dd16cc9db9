using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Models;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Screens.Home;
using Dawnbell.Sound;
using Dawnbell.Storage;
using Puppix.Behaviours;

namespace Dawnbell.Stage;

/// <summary>
/// The character stage's world-wide part: the one character instance and the stage camera, which survive screen
/// changes (so the character keeps its pose between the home screen and the ringing screen), the gates of zooming and
/// moving it, and the character-tapped listeners. The composition root builds one per world. Each screen that shows the
/// character has a <see cref="PuppixMain"/>, which holds this stage; the stage knows nothing of the screens' parts, and a
/// screen loaded without a <see cref="PuppixMain"/> lets the character go.
/// </summary>
public sealed class PuppixStage : IModelTransform
{
    /// <summary>The drawable that is never hit-tested.</summary>
    public const string UnhittableDrawable = "ArtMesh65";

    public const string SavePositionLog = BriselModel.SaveLog;

    public const string NoMotionsKey = "model.error.noMotions";

    public const string MotionDataKey = "model.error.motionData";

    public const string MotionMalformedKey = "model.error.motionMalformed";

    private static readonly string[] LookParameters = ["ParamAngleX", "ParamAngleY", "ParamEyeBallX", "ParamEyeBallY"];

    /// <summary>How long a newly loaded character stays hidden after its first frame.</summary>
    public const float ShowDelaySeconds = 0.5f;

    private static readonly string[] BlinkParameters = ["ParamEyeLOpen", "ParamEyeROpen"];

    private readonly World world;
    private readonly HomeState home;
    private readonly Dictionary<string, Action> tapListeners = [];

    /// <summary>A character being read off the main thread, and what makes it the one shown.</summary>
    private (Task<CharacterRead> Read, Func<CharacterRead, bool> Adopt)? reading;

    /// <param name="world">The world whose screens show the character.</param>
    /// <param name="home">The home screen's state, which says whether the character may be dragged now.</param>
    public PuppixStage(World world, HomeState home)
    {
        this.world = world;
        this.home = home;
        world.Scenes.Loaded += OnSceneLoaded;
    }

    public CharacterInstance? Character { get; private set; }

    public World World => world;

    public StageCamera Camera { get; } = new();

    /// <summary>The settings file the character was loaded from, or null.</summary>
    public string? CharacterPath { get; private set; }

    /// <summary>Where the character's model sits on the stage (moved and scaled by the model's own behaviour).</summary>
    public Vector3 ModelPosition { get; set; }

    public float ModelScale { get; set; } = 1;

    /// <summary>False hides the character (the profile panel hides it while open).</summary>
    public bool ModelEnabled { get; private set; } = true;

    /// <summary>False while a notification panel covers the home screen.</summary>
    public bool isAbleToZoom { get; set; } = true;

    /// <summary>False while the menu, the news dialog or a tutorial covers the character (they lock dragging on the home state).</summary>
    public bool isAbleToMovePuppixModel => home.CanDragCharacter;

    /// <summary>True while an idle the behaviour chose plays (or nothing does): the character may run at its idle rate.</summary>
    public bool PlaysIdle => Brisel is { currentMotionPriority: <= BriselModel.Priority.Idle };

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

    /// <summary>The world's stage, which the composition root built.</summary>
    public static PuppixStage Of(World world) => world.Services.Get<PuppixStage>();

    /// <summary>The character's behaviour (<see cref="BriselModel"/>): idle, gestures, motion sounds; null without a character.</summary>
    public BriselModel? Brisel { get; private set; }

    /// <summary>The window's movements as the accelerometer of the shake gesture.</summary>
    public WindowShake WindowShake { get; } = new();

    /// <summary>The character's voice: plays motion sounds and moves the mouth.</summary>
    public AudioSource Voice { get; } = new();

    /// <summary>Unscaled time from which the character shows: a new character stays hidden until it stands at its saved place.</summary>
    public double VisibleFrom { get; private set; }

    /// <summary>
    /// Loads a character package's settings file as the character, replacing the one shown only once the new one has
    /// loaded; false, keeping the previous character, when it gives no model. The new character gets its behaviour, its
    /// saved place and scale, and stays hidden for <see cref="ShowDelaySeconds"/> after a frame.
    /// </summary>
    public bool LoadPackage(string settingsFile) => Read(settingsFile) is { } character && Adopt(character, settingsFile);

    /// <summary>Reads a character package's settings file into a character (any thread); null when it gives no model.</summary>
    public CharacterInstance? Read(string settingsFile)
    {
        Log.Info("モデルロード開始 " + settingsFile);
        return CharacterInstance.Load(settingsFile, world.Host.Textures, out _);
    }

    /// <summary>True while a character is read off the main thread (<see cref="ReadInBackground"/>).</summary>
    public bool IsReading => reading is not null;

    /// <summary>
    /// Reads a character off the main thread (<see cref="IBackgroundWork"/>) with <paramref name="read"/>; once it is
    /// read, <see cref="FinishReading"/> hands it to <paramref name="adopt"/> (main thread). Nothing happens while a read
    /// is under way.
    /// </summary>
    public void ReadInBackground(Func<CharacterRead> read, Func<CharacterRead, bool> adopt)
    {
        if (reading is null)
        {
            reading = (world.Services.Get<IBackgroundWork>().Run(read), adopt);
        }
    }

    /// <summary>
    /// Makes the character of a finished background read the one shown (with <paramref name="wait"/>, waits for the
    /// read first); true when it did. A character that another one replaced meanwhile is given back unused.
    /// </summary>
    public bool FinishReading(bool wait)
    {
        if (reading is not { } pending || (!wait && !pending.Read.IsCompleted))
        {
            return false;
        }

        reading = null;
        var read = pending.Read.GetAwaiter().GetResult();
        if (Character is not null)
        {
            Log.Info($"PuppixStage: {read.SettingsFile} was read while another character came; it is let go");
            read.Character?.Dispose();
            return false;
        }

        return pending.Adopt(read);
    }

    /// <summary>Makes a character read by <see cref="Read"/> the one shown (main thread), as <see cref="LoadPackage"/> does.</summary>
    public bool Adopt(CharacterInstance character, string settingsFile)
    {
        ReleaseCharacter();
        Wire(character);
        Character = character;
        CharacterPath = settingsFile;
        Voice.Stop();
        MouthSource = Voice;
        var data = BriselModelData.Build(character.Settings);
        if (data is null)
        {
            Screens.Dialogs.ErrorMessageManager.ShowDialog(world, Localization.LocalizationMain.Of(world).GetValue(NoMotionsKey));
        }
        else if (UnusableMotion(character) is { } unusable)
        {
            var texts = Localization.LocalizationMain.Of(world);
            Screens.Dialogs.ErrorMessageManager.ShowDialog(world, unusable.Missing ? texts.GetValue(MotionDataKey) : texts.Format(MotionMalformedKey, unusable.File));
        }

        Brisel = new BriselModel(data, character.Model.Motions, this, world.Services.TryGet<Random>() ?? Random.Shared, PlaySound);
        RestorePositionAndScale();
        VisibleFrom = world.Time.UnscaledTime + world.Time.UnscaledDeltaTime + ShowDelaySeconds;
        world.RequestFrames(ShowDelaySeconds + 0.25f);
        Brisel.Update();
        Log.Info("モデル読み込み完了");
        return true;
    }

    /// <summary>The behaviour's frame: a new idle motion once whatever played has ended.</summary>
    public void KeepIdling() => Brisel?.Update();

    /// <summary>Forgets the character and gives its textures back.</summary>
    public void ReleaseCharacter()
    {
        Character?.Dispose();
        Character = null;
        CharacterPath = null;
        Brisel = null;
        Voice.Stop();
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

    /// <summary>Lets the look go: the face returns to rest.</summary>
    public void StopLook() => Character?.Model.LookAt?.Release();

    /// <summary>The drawable a touch at a point in model units goes to (a hit area's mesh on top first), or null.</summary>
    public string? DrawableAt(Vector2 modelPoint) => Character?.DrawableAt(modelPoint, UnhittableDrawable);

    /// <summary>The hit area name of a drawable id ("HitAreaHead" names "Head"), or null.</summary>
    public string? HitAreaName(string? drawableId) => Character?.AreaOf(drawableId)?.Name;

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
        SaveKeys.BriselModelPositionScale.Set(world.Store, BriselModel.FormatPositionAndScale(ModelPosition, ModelScale));
    }

    /// <summary>Applies the saved place and scale, when one is saved and reads as four numbers.</summary>
    public void RestorePositionAndScale()
    {
        if (SaveKeys.BriselModelPositionScale.Get(world.Store) is not { Length: > 0 } text)
        {
            return;
        }

        if (BriselModel.ParsePositionAndScale(text) is { } saved)
        {
            (ModelPosition, ModelScale) = (BriselModel.Bounded(saved.Position), BriselModel.Bounded(saved.Scale));
            if (ModelPosition != saved.Position || ModelScale != saved.Scale)
            {
                Log.Warning($"PuppixStage: the saved place \"{text}\" would put the character out of view; she is brought back within bounds");
            }
        }
        else
        {
            Log.Warning($"PuppixStage: the saved place \"{text}\" does not read as x, y, z,scale; ignored");
        }
    }

    /// <summary>Plays a sound file of the character's package on its voice; false when it cannot be read.</summary>
    private bool PlaySound(string relative)
    {
        if (Character?.PackagePath(relative) is not { } path || Sound.AudioClipLoader.Load(path) is not { } clip)
        {
            return false;
        }

        Speak(clip);
        return true;
    }

    /// <summary>Plays a clip on the character's voice, which its mouth follows.</summary>
    public void Speak(AudioClip clip)
    {
        Voice.Mixer ??= world.Services.TryGet<Platform.Audio.AudioMixer>();
        Voice.Clip = clip;
        Voice.Play();
    }

    /// <summary>The first motion entry that gave no clip, and whether its file is missing (rather than malformed or too large).</summary>
    private static (string File, bool Missing)? UnusableMotion(CharacterInstance character)
    {
        foreach (var entry in (character.Settings.MotionGroups ?? []).SelectMany(g => g.Motions))
        {
            if (!character.Model.Motions.Contains(CharacterInstance.ClipName(entry.File)))
            {
                return (entry.File, character.PackagePath(entry.File) is not { } path || !File.Exists(path));
            }
        }

        return null;
    }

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
        if (model.LipSync is null)
        {
            Log.Warning("口パク情報取得失敗: the settings file has no \"LipSync\" group naming parameters the model has, so the mouth does not follow the voice");
        }

        Log.Info("視線追従の追加");
        if (LookParameters.Where(p => model.Parameters.IndexOf(p) < 0).ToList() is { Count: > 0 } missing)
        {
            Log.Warning($"視線追従の失敗: the model has no parameter {string.Join(", ", missing)}, so the look-at moves only the others");
        }

        if (model.Pose is null)
        {
            Log.Warning("Pose失敗: the settings file names no pose file that could be read, so parts are not switched by pose groups");
        }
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
