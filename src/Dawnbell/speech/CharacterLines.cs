using Dawnbell.Engine;
using Dawnbell.Localization;
using Dawnbell.Platform;
using Dawnbell.Screens;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Speech;

/// <summary>
/// The character's lines: the shipped line bundle of the current language, indexed by situation, turned into a
/// subtitle in the screen's speech box and into her voice on the speaker (text pieces voiced by the synthesiser).
/// A new line replaces the one being spoken. See docs/speech.md.
/// </summary>
public sealed class CharacterLines
{
    public const string TouchUseDescription = "画面タッチ";
    public const string BirthdayUseDescription = "誕生日";
    public const string WakeUpUseDescription = "起床";

    /// <summary>The bundle of the built-in lines, followed by "_ja" or "_en".</summary>
    public const string BuiltInBundlePrefix = "vela_pink_lines";

    /// <summary>Seconds the subtitle stays after the voice ended.</summary>
    public const float AfterLineSeconds = 1.5f;

    /// <summary>How deep voice pieces that are tags again are expanded.</summary>
    private const int MaxDepth = 4;

    private readonly World world;
    private readonly ITagProcessor tags;
    private readonly Func<Random> random;
    private readonly UseDescriptionIndex index;
    private CancellationTokenSource? pending;
    private bool wokeUp;
    private bool opened;
    private LineBundle? openLines;

    public CharacterLines(World world, LineBundles bundles, VoiceSpeak speaker, ITagProcessor tags, Func<Random> random)
    {
        this.world = world;
        Bundles = bundles;
        Speaker = speaker;
        this.tags = tags;
        this.random = random;
        index = new UseDescriptionIndex(() => bundles.Loaded);
    }

    public LineBundles Bundles { get; }

    public UseDescriptionIndex Index
    {
        get
        {
            OpenOnFirstUse();
            return index;
        }
    }

    public VoiceSpeak Speaker { get; }

    /// <summary>The line spoken last (its subtitle is <see cref="VoiceSpeak.GeneratedText"/>), or null.</summary>
    public SpeakPart? Current { get; private set; }

    private LanguageType Language => world.Localization.CurrentLanguage;

    /// <summary>The situation key of the greeting for a part of the day.</summary>
    public static string GreetingUseDescription(TimeZoneOfDay zone) => zone switch
    {
        TimeZoneOfDay.Morning => "挨拶_朝",
        TimeZoneOfDay.Noon => "挨拶_昼",
        _ => "挨拶_夜",
    };

    /// <summary>The line bundle of a voice set in a language: the set's name followed by "_ja" or "_en".</summary>
    public static string BundleName(LanguageType language, string voiceSet = BuiltInBundlePrefix) =>
        voiceSet + (language == LanguageType.English ? "_en" : "_ja");

    /// <summary>The voice set she speaks with (<see cref="BuiltInBundlePrefix"/> unless the closet chose another).</summary>
    public string VoiceSet => SaveKeys.ActiveVoiceSet.Get(world.Store);

    /// <summary>The line bundle open for the current language, or null.</summary>
    public LineBundle? OpenLines
    {
        get
        {
            OpenOnFirstUse();
            return openLines;
        }
    }

    /// <summary>The conversation table of the voice set in the current language, or null.</summary>
    public IntentsEntitiesJsonContainer? Conversation => OpenLines is { IsLoaded: true } lines ? lines.Conversation : null;

    /// <summary>
    /// Makes <paramref name="voiceSet"/> the one she speaks with, from now on and after a restart; false, keeping the
    /// one she has, when its line bundle of the current language cannot be opened (the reason is logged).
    /// </summary>
    public bool WearVoiceSet(string voiceSet)
    {
        if (Bundles.Open(BundleName(Language, voiceSet)) is null)
        {
            return false;
        }

        SaveKeys.ActiveVoiceSet.Set(world.Store, voiceSet);
        OpenLanguage(Language);
        return true;
    }

    /// <summary>
    /// Starts reading the lines of the current language in the background (they open when first used, waiting for the
    /// read if it has not ended) and follows every change of language.
    /// </summary>
    public void Start()
    {
        Bundles.ReadAhead(BundleName(Language, VoiceSet), world.Services.Get<IBackgroundWork>());
        world.Localization.OnLanguageChanged += OpenLanguage;
    }

    /// <summary>The user woke up from a ring: the home screen's next greeting is the wake-up line.</summary>
    public void NoteWakeUp() => wokeUp = true;

    /// <summary>True once after <see cref="NoteWakeUp"/>.</summary>
    public bool TakeWakeUp()
    {
        var was = wokeUp;
        wokeUp = false;
        return was;
    }

    /// <summary>
    /// A line of the situation drawn at random; a line that names the user only once a name is stored (when the set
    /// has others). Null when the situation has no line.
    /// </summary>
    /// <param name="useDescription">The situation.</param>
    /// <param name="canSay">When given, only lines whose text it accepts are drawn (null when none is).</param>
    public SpeakPart? Draw(string useDescription, Func<string, bool>? canSay = null)
    {
        if (Index.GetUseDesc(useDescription) is not { serifuList.Count: > 0 } set)
        {
            return null;
        }

        if (canSay is not null)
        {
            var usable = set.serifuList.FindAll(p => canSay(p.Text));
            return usable.Count > 0 ? usable[random().Next(usable.Count)] : null;
        }

        if (world.SaveData.UserSettings.UserName.Length > 0)
        {
            return set.GetRandomScript(random());
        }

        var unnamed = set.serifuList.FindAll(p => !p.Text.Contains(ReplaceTags.Name, StringComparison.Ordinal));
        return unnamed.Count > 0 ? unnamed[random().Next(unnamed.Count)] : set.GetRandomScript(random());
    }

    /// <summary>Speaks a line of the situation, when it has one; true when it has.</summary>
    public bool Say(string useDescription, Action? onCompleted = null)
    {
        if (Draw(useDescription) is not { } line)
        {
            return false;
        }

        Say(line, onCompleted);
        return true;
    }

    /// <summary>
    /// Shows the line's subtitle and speaks it: its text pieces are voiced first (in the background), then every
    /// phrase plays in order. The running line, and one still being voiced, are dropped without their completion.
    /// </summary>
    public void Say(SpeakPart line, Action? onCompleted = null)
    {
        ArgumentNullException.ThrowIfNull(line);
        pending?.Cancel();
        pending = new CancellationTokenSource();
        Speaker.Stop();
        Current = line;
        var subtitle = tags.ReplaceSubTitle(line.Text);
        Speaker.GeneratedText = subtitle;
        if (world.Services.TryGet<Home_SerifuBox>() is { IsDestroyed: false } box)
        {
            box.text = subtitle;
        }

        var language = Language;
        var synthesiser = world.Services.TryGet<ISpeechSynthesiser>();
        var cancel = pending.Token;
        var voiced = line.PhraseList
            .Where(p => p.Type == PhraseType.Text && string.IsNullOrEmpty(p.ClipName))
            .Select(p => (Phrase: p, Text: VoiceText(p, language)))
            .Where(p => p.Text.Trim().Length > 0)
            .Select(p => (p.Phrase, Clip: synthesiser?.SynthesiseAsync(p.Text, language, cancel) ?? Task.FromResult<AudioClip?>(null)))
            .ToList();
        var all = Task.WhenAll(voiced.Select(v => v.Clip));
        all.ContinueWith(
            _ => world.Schedule(() =>
            {
                if (cancel.IsCancellationRequested)
                {
                    return;
                }

                foreach (var (phrase, clip) in voiced)
                {
                    phrase.Attach(clip.IsCompletedSuccessfully ? clip.Result : null);
                }

                Speaker.Play(line.PhraseList, () => Finished(onCompleted), AfterLineSeconds);
            }),
            CancellationToken.None,
            TaskContinuationOptions.ExecuteSynchronously, // pieces already voiced (from the cache) schedule at once
            TaskScheduler.Default);
    }

    /// <summary>What a text phrase says: its tag's voice pieces, expanded until none is a tag; in English its display words, unless they are in Japanese script.</summary>
    public string VoiceText(Phrase phrase, LanguageType language)
    {
        ArgumentNullException.ThrowIfNull(phrase);
        if (language == LanguageType.English)
        {
            // A name in Japanese script is said as in Japanese, with its honorific ("ゆうきちゃん", not "ゆうき-chan").
            var shown = tags.ReplaceSubTitle(phrase.Tag.Length > 0 && phrase.Tag != ReplaceTags.Script ? phrase.Tag : phrase.Text);
            if (!CommandSynthesiser.IsJapaneseScript(shown))
            {
                return shown;
            }
        }

        var pieces = phrase.Tag.Length > 0 ? tags.ReplaceToVoiceText(phrase.Tag, phrase.Text) : [tags.ReplaceSubTitle(phrase.Text)];
        return string.Concat(pieces.Select(p => Expand(p, 0)));
    }

    private string Expand(string piece, int depth)
    {
        if (depth >= MaxDepth || !(piece.StartsWith('{') && piece.EndsWith('}')))
        {
            return piece;
        }

        var next = tags.ReplaceToVoiceText(piece, piece);
        return next.Count == 1 && next[0] == piece ? piece : string.Concat(next.Select(p => Expand(p, depth + 1)));
    }

    private void Finished(Action? onCompleted)
    {
        if (world.Services.TryGet<Home_SerifuBox>() is { IsDestroyed: false } box)
        {
            box.HideDelay(true);
        }

        onCompleted?.Invoke();
    }

    /// <summary>Opens the worn voice set's lines of <paramref name="language"/> (the built-in ones when they cannot be had) and closes every other line bundle.</summary>
    private void OpenLanguage(LanguageType language)
    {
        opened = true;
        var wanted = BundleName(language, VoiceSet);
        var bundle = Bundles.Open(wanted);
        if (bundle is null && VoiceSet != BuiltInBundlePrefix)
        {
            Log.Warning($"CharacterLines - the voice set {VoiceSet} has no lines to open in {language}; she speaks with her built-in lines");
            bundle = Bundles.Open(BundleName(language));
        }

        foreach (var name in Bundles.Loaded.Select(b => b.Name).Where(n => n != bundle?.Name).ToList())
        {
            Bundles.Close(name);
        }

        openLines = bundle;
        index.AddSpeakPartToUseDescDic(bundle);
    }

    private void OpenOnFirstUse()
    {
        if (!opened)
        {
            OpenLanguage(Language);
        }
    }
}
