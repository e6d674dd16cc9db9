using Dawnbell.Linux;

#pragma warning disable CA1050 // The runtime looks for the startup hook by this exact name, outside any namespace.

/// <summary>
/// Runs as a startup hook (DOTNET_STARTUP_HOOKS) in a child "dotnet exec" of this test assembly. With
/// DAWNBELL_STORE_CRASH_CHILD naming a store file it writes to that store forever, printing the number of each
/// completed round, until the parent kills it; otherwise it does nothing.
/// </summary>
internal static class StartupHook
{
    public const string StoreVariable = "DAWNBELL_STORE_CRASH_CHILD";

    /// <summary>The large value written in round <paramref name="round"/>.</summary>
    public static string BigValue(int round) => string.Concat(Enumerable.Repeat($"[{round}]", 40_000));

    public static void Initialize()
    {
        if (Environment.GetEnvironmentVariable(StoreVariable) is not { Length: > 0 } path)
        {
            return;
        }

        var store = new SqliteKeyValueStore(path, TimeProvider.System);
        for (var round = 0; ; round++)
        {
            store.SetString("big", BigValue(round));
            store.SetInt("round", round);
            Console.Out.WriteLine(round);
            Console.Out.Flush();
        }
    }
}
