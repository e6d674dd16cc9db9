using Dawnbell.Engine;

namespace Dawnbell.Storage;

public sealed partial class SaveData
{
    /// <summary>The connectivity check: a GET of the probe address (<see cref="AppSettings.ConnectivityProbe"/>) on a worker.</summary>
    public sealed class AppDataCheck(AppSettings settings, Action<Action> schedule, Platform.HttpGet http)
    {
        /// <summary>A probe that takes longer counts as offline.</summary>
        public static readonly TimeSpan ProbeTimeout = TimeSpan.FromSeconds(10);

        /// <summary>True when the probe address yields non-empty text; false on any failure, an empty text or an empty address.</summary>
        public Task<bool> isConnectedToInternetAsyncTask() => Probe(settings.ConnectivityProbe);

        /// <summary>
        /// Runs the check, then calls <paramref name="onTrue"/> or <paramref name="onFalse"/> (each if given) on the main thread
        /// through the world's schedule. The returned task ends when the callback has been queued.
        /// </summary>
        public Task IsConnectedToInternetAsyncTaskWithCallback(Action? onTrue, Action? onFalse) =>
            isConnectedToInternetAsyncTask().ContinueWith(
                check =>
                {
                    var callback = check.IsCompletedSuccessfully && check.Result ? onTrue : onFalse;
                    if (callback is not null)
                    {
                        schedule(callback);
                    }
                },
                CancellationToken.None,
                TaskContinuationOptions.None,
                TaskScheduler.Default);

        internal Task<bool> Probe(string address) => Task.Run(async () =>
        {
            if (address.Length == 0)
            {
                Log.Info("SaveData.AppData - no connectivity probe address is set; offline.");
                return false;
            }

            if (!Uri.TryCreate(address, UriKind.Absolute, out var uri) || !Platform.HttpGet.IsWebAddress(uri))
            {
                Log.Warning($"SaveData.AppData - the connectivity probe address \"{address}\" is not an http or https address; offline.");
                return false;
            }

            try
            {
                var text = await http.Text(uri, ProbeTimeout).ConfigureAwait(false);
                return text.Length > 0;
            }
            catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
            {
                Log.Warning($"SaveData.AppData - connectivity probe {address} failed: {e.Message}");
                return false;
            }
        });
    }
}
