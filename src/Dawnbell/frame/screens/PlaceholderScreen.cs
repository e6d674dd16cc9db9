/*
 * Builds a titled card with a back button and registers the same handler for the back key. Build
 * adds the component before the button, because the button needs its OnClickBack.
 */
using System.Numerics;
using Dawnbell.Engine;

namespace Dawnbell.Frame.Screens;

/// <summary>A simple screen with its title and a back button, for screens whose own content comes later.</summary>
public sealed class PlaceholderScreen : Component
{
    public static void Build(Node canvas, string title)
    {
        ScreenKit.Background(canvas, canvas.World);
        var card = ScreenKit.Card(canvas, new Vector2(900, 520));
        ScreenKit.Text(card, "Title", title, Theme.TextHeading, new Vector2(0, -120), new Vector2(820, 100), Theme.TextPrimary);
        ScreenKit.Text(card, "Subtitle", "Coming soon", Theme.TextBody, new Vector2(0, -20), new Vector2(820, 80), Theme.TextSecondary);
        var screen = canvas.AddChild("Screen").AddComponent<PlaceholderScreen>();
        ScreenKit.PillButton(card, "BackButton", "Back", new Vector2(0, 140), new Vector2(420, 120), screen.OnClickBack);
    }

    public void OnClickBack()
    {
        // The handler pushed in Awake is passed again; delegates to the same method of the same
        // instance compare equal. This comes before the scene change.
        World.BackButton.PoppinParty(OnClickBack);
        World.StackSceneManager.BackScene();
    }

    protected override void Awake() => World.BackButton.Push(OnClickBack);
}
