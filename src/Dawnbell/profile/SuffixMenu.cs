using System.Numerics;
using Dawnbell.Alarm.Editor;
using Dawnbell.Engine;
using Dawnbell.Screens;
using Dawnbell.Screens.UI;
using Dawnbell.Sound;
using Dawnbell.Storage;

namespace Dawnbell.Profile;

/// <summary>
/// The call-name menu: five choices of which exactly one is marked; OK takes it for the panel, Back keeps the panel's
/// earlier choice of this visit.
/// </summary>
public sealed class SuffixMenu : Component
{
    /// <summary>The suffix keys in menu order.</summary>
    public static readonly string[] Keys = ["San", "Kun", "Chan", "Sama", "Nashi"];

    private readonly Dictionary<string, Image> toggles = [];

    /// <summary>The key chosen on this visit of the panel; empty for none yet.</summary>
    public string suffix { get; set; } = string.Empty;

    /// <summary>The key of the toggle marked now.</summary>
    public string Marked { get; private set; } = "Nashi";

    /// <summary>Raised when OK took a key.</summary>
    public Action? Confirmed { get; set; }

    public static SuffixMenu Build(Node parent, int sortingOrder)
    {
        var (root, card) = ProfileSheet.Build(parent, "SuffixMenu", "profile.suffix", new Vector2(900, 1060), sortingOrder);
        var menu = root.AddComponent<SuffixMenu>();
        for (var i = 0; i < Keys.Length; i++)
        {
            var key = Keys[i];
            var button = AlarmScreen.Button(card, key, "profile.suffix." + key, new Vector2(80, 170 + (i * 140)), new Vector2(740, 116), () => menu.Click(key), UiKit.ButtonStyle.Secondary);
            menu.toggles[key] = button.TargetImage!;

            // The toggle's colour shows whether it is marked; the button's pressed tint would overwrite it.
            button.TargetImage = null;
        }

        AlarmScreen.Button(card, "Back", "common.button.back", new Vector2(80, 900), new Vector2(350, 116), menu.OnClick_Back, UiKit.ButtonStyle.Quiet);
        AlarmScreen.Button(card, "OK", "common.button.ok", new Vector2(470, 900), new Vector2(350, 116), menu.OnClick_Suffix);
        return menu;
    }

    /// <summary>Opens with this visit's key, else the stored one ("" meaning "Nashi").</summary>
    public void Activate()
    {
        Node.SetActive(true);
        var stored = SaveKeys.SuffixKey.Get(World.Store);
        Mark(suffix.Length > 0 ? suffix : stored.Length > 0 ? stored : "Nashi");
        World.BackButton.Push(OnClick_Back);
    }

    public void Click(string key)
    {
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Mark(key);
    }

    public void OnClick_Suffix()
    {
        suffix = Marked;
        Log.Info($" value_SaveData = {suffix}");
        World.UiSound.Play(SoundController.SE.BUTTON_OK);
        Deactivate();
        Confirmed?.Invoke();
    }

    public void OnClick_Back()
    {
        World.UiSound.Play(SoundController.SE.BUTTON_BACK);
        Deactivate();
    }

    private void Deactivate()
    {
        Node.SetActive(false);
        World.BackButton.PoppinParty(OnClick_Back);
    }

    private void Mark(string key)
    {
        Marked = key;
        foreach (var (name, image) in toggles)
        {
            image.Color = name == key ? Theme.Accent : Theme.Surface;
        }

        World.RequestFrames();
    }
}
