using System.Numerics;
using Dawnbell.Engine;
using Dawnbell.Screens.UI;

namespace Dawnbell.Screens;

/// <summary>A simple screen with its title and a back button, for screens whose own content comes later.</summary>
public sealed class PlaceholderScreen : Component
{
    public static void Build(Node canvas, string sceneName)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(900, 520));
        UiKit.LocalizedText(UiKit.Place(card, "Title", new Vector2(0, -120), new Vector2(820, 100)), "Text", TitleKey(sceneName), Theme.TextHeading, Theme.TextPrimary);
        UiKit.LocalizedText(UiKit.Place(card, "Subtitle", new Vector2(0, -20), new Vector2(820, 80)), "Text", "common.comingSoon", Theme.TextBody, Theme.TextSecondary);
        var screen = canvas.AddChild("Screen").AddComponent<PlaceholderScreen>();
        UiKit.LocalizedButton(card, "BackButton", "common.button.back", new Vector2(0, 140), new Vector2(420, 120)).onClick += screen.OnClickBack;
    }

    /// <summary>The key of a screen's title: "scene.title." and the scene name in lower camel case, without "Scene".</summary>
    public static string TitleKey(string sceneName)
    {
        var name = sceneName.EndsWith("Scene", StringComparison.Ordinal) && sceneName.Length > 5 ? sceneName[..^5] : sceneName;
        return "scene.title." + char.ToLowerInvariant(name[0]) + name[1..];
    }

    public void OnClickBack()
    {
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    protected override void Awake() => World.BackButton.Push(OnClickBack);
}
