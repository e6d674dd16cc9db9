/*
 * Keeps the trail of scenes that a back action returns along. SceneChange records the place to
 * return to and then loads the target; BackScene takes the top entry and loads that scene. The
 * first push lays Home at the bottom and popping leaves it there, so the trail keeps ending at
 * Home until Reset.
 */
namespace Dawnbell.Frame;

/// <summary>The way back through the screens: a process-wide stack of scene names, never stored.</summary>
public static class StackSceneManager
{
    public const string EmptyMarker = "Null";

    private static readonly Stack<string> stack = new();

    /// <summary>Names on the stack, top first.</summary>
    public static IReadOnlyList<string> Entries => [.. stack];

    public static void SceneChange(string sceneName)
    {
        // Pushed before loading, because the push reads the active scene as the one being left.
        SceneStackPush(sceneName);
        SceneLoader.LoadScene(sceneName);
    }

    public static void BackScene()
    {
        if (SceneStackPeek() == EmptyMarker)
        {
            Engine.Log.Info("シーンがスタックされていません。ホーム画面に戻ります");
            Engine.World.Current.Scenes.LoadScene(SceneNames.Home);
            return;
        }

        SceneLoader.LoadScene(SceneStackPop());
    }

    /// <summary>
    /// With no Home on the stack this stores Home, whatever scene is active. After that it stores
    /// the scene being left, not sceneName, and nothing when the target is Home.
    /// </summary>
    public static void SceneStackPush(string sceneName)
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

        var current = Engine.World.Current.Scenes.ActiveScene;
        Engine.Log.Info("現在のシーン名をスタック：" + current);
        stack.Push(current);
    }

    public static string SceneStackPeek() => stack.Count == 0 ? EmptyMarker : stack.Peek();

    public static string SceneStackPop()
    {
        if (stack.Count == 0)
        {
            return EmptyMarker;
        }

        if (stack.Peek() == SceneNames.Home)
        {
            Engine.Log.Info("HomeSceneしかストックされていない");
            return SceneNames.Home;
        }

        var top = stack.Pop();
        Engine.Log.Info(top + "：ポップ");
        return top;
    }

    internal static void Reset() => stack.Clear();
}
