namespace Dawnbell.Platform;

/// <summary>
/// Small text GETs of http and https addresses (the time service, the connectivity probe). Redirects are followed
/// only to other http or https addresses, at most <see cref="MaxRedirects"/> times; any other answer, an answer
/// larger than <see cref="MaxTextBytes"/> and a request slower than its time-out are failures, reported as
/// <see cref="HttpRequestException"/> (or <see cref="TaskCanceledException"/> for the time-out) with a message for the log.
/// </summary>
public static class HttpGet
{
    public const int MaxRedirects = 5;

    /// <summary>These small services answer a few bytes; a larger answer is not one of theirs.</summary>
    public const int MaxTextBytes = 1 << 20;

    private static readonly HttpClient Http = new(new SocketsHttpHandler { AllowAutoRedirect = false })
    {
        MaxResponseContentBufferSize = MaxTextBytes,
        Timeout = Timeout.InfiniteTimeSpan,
    };

    /// <summary>True for an absolute http or https address with a host.</summary>
    public static bool IsWebAddress(Uri uri) =>
        uri.IsAbsoluteUri && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps) && uri.Host.Length > 0;

    /// <summary>The text the address answers with a success status, after redirects.</summary>
    public static async Task<string> Text(Uri uri, TimeSpan timeout)
    {
        using var cancel = new CancellationTokenSource(timeout);
        var address = uri;
        for (var redirects = 0; ; redirects++)
        {
            if (!IsWebAddress(address))
            {
                throw new HttpRequestException($"redirected to {address}, which is not an http or https address");
            }

            using var response = await Http.GetAsync(address, cancel.Token).ConfigureAwait(false);
            var status = (int)response.StatusCode;
            if (status is >= 300 and < 400 && response.Headers.Location is { } location)
            {
                if (redirects == MaxRedirects)
                {
                    throw new HttpRequestException($"more than {MaxRedirects} redirects");
                }

                address = location.IsAbsoluteUri ? location : new Uri(address, location);
                continue;
            }

            response.EnsureSuccessStatusCode();
            return await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
        }
    }
}
