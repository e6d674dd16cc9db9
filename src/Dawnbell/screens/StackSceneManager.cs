/*
 * Remembers which screens to return to. SceneChange records the way back and then loads through
 * the screen flow; BackScene loads the top entry. The first push puts Home at the bottom, and
 * popping never removes it.
 */
using Dawnbell.Engine;

namespace Dawnbell.Screens;

/// <summary>The way back through the screens: a stack of scene names of the world's screen flow, never stored (<c>World.StackSceneManager</c>).</summary>
public sealed class StackSceneManager
{
    public const string EmptyMarker = "Null";

    private readonly Stack<string> stack = new();
    private readonly ScreenStack screens;

    internal StackSceneManager(ScreenStack screens) => this.screens = screens;

    /// <summary>Names on the stack, top first.</summary>
    public IReadOnlyList<string> Entries => [.. stack];

    public void SceneChange(string sceneName)
    {
        if (!screens.MayLeaveFor(sceneName))
        {
            return;
        }

        // Pushed only after the screen shown has agreed to be left, so a refusal adds no entry.
        SceneStackPush(sceneName);
        screens.LoadScene(sceneName);
    }

    public void BackScene()
    {
        if (SceneStackPeek() == EmptyMarker)
        {
            Log.Info("シーンがスタックされていません。ホーム画面に戻ります");
            screens.Open(SceneNames.Home);
            return;
        }

        // Peeks before popping, so a refused return keeps its entry.
        if (screens.MayLeaveFor(SceneStackPeek()))
        {
            screens.LoadScene(SceneStackPop());
        }
    }

    /// <summary>
    /// Stores the screen being left, not sceneName: Home to HelpScene gives Home, then HelpScene to
    /// NewsScene adds HelpScene.
    /// </summary>
    public void SceneStackPush(string sceneName)
    {
        if (!stack.Contains(SceneNames.Home))
        {
            stack.Push(SceneNames.Home);
            return;
        }

        if (sceneName == SceneNames.Home)
        {
            return;
        }

        var current = screens.World.Scenes.ActiveScene;
        Log.Info("現在のシーン名をスタック：" + current);
        stack.Push(current);
    }

    public string SceneStackPeek() => stack.Count == 0 ? EmptyMarker : stack.Peek();

    public string SceneStackPop()
    {
        if (stack.Count == 0)
        {
            return EmptyMarker;
        }

        // Home is returned but stays, so further pops give Home again.
        if (stack.Peek() == SceneNames.Home)
        {
            Log.Info("HomeSceneしかストックされていない");
            return SceneNames.Home;
        }

        var top = stack.Pop();
        Log.Info(top + "：ポップ");
        return top;
    }
}
