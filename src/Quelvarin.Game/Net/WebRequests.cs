using System.Net.Http.Headers;
using System.Text;
using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>What a web request came back with: the HTTP status (0 when none came) and the answer's text.</summary>
public readonly record struct WebAnswer(int Status, string? Text, string? Failure)
{
    /// <summary>An answer with a success status (2xx) and its text.</summary>
    public bool Succeeded => Status is >= 200 and < 300 && Text != null;

    public static WebAnswer Failed(string why) => new(0, null, why);
}

/// <summary>
/// The client's requests to the game's web site and account service. Addresses must be HTTPS, or
/// plain HTTP to a loopback host (the bundled local server); every request has a time-out and a cap
/// on the answer's size. The requests run off the frame loop; callers await them inside a frame or
/// yield them from a routine, and continue on the host's thread.
/// </summary>
public static class WebRequests
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(10);

    /// <summary>The most an answer may hold (the news changelog is the largest).</summary>
    public const int MaxAnswerBytes = 1 << 20;

    private static readonly HttpClient Shared = Create(new SocketsHttpHandler
    {
        ConnectTimeout = TimeSpan.FromSeconds(10),
        PooledConnectionLifetime = TimeSpan.FromMinutes(5),
        AllowAutoRedirect = false,
    });

    [ThreadStatic] private static HttpClient? substitute;

    [HostReset]
    private static void Reset() => substitute = null;

    /// <summary>Answers this host's requests through another handler (tests give a fixture that needs no network).</summary>
    public static void UseHandler(HttpMessageHandler? handler) => substitute = handler == null ? null : Create(handler);

    private static HttpClient Create(HttpMessageHandler handler) => new(handler)
    {
        Timeout = Timeout.InfiniteTimeSpan,
        MaxResponseContentBufferSize = MaxAnswerBytes,
    };

    /// <summary>
    /// The address of a path (with its query) under a base address, or null when the result is not
    /// an absolute HTTPS address or a plain HTTP address of a loopback host.
    /// </summary>
    public static Uri? Address(string? baseUrl, string pathAndQuery)
    {
        ArgumentNullException.ThrowIfNull(pathAndQuery);
        if (string.IsNullOrWhiteSpace(baseUrl)
            || !Uri.TryCreate(baseUrl.Trim().TrimEnd('/') + pathAndQuery, UriKind.Absolute, out var uri))
        {
            return null;
        }

        var safe = uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback);
        return safe && uri.UserInfo.Length == 0 ? uri : null;
    }

    /// <summary>GET: the status and the answer's text.</summary>
    public static Task<WebAnswer> GetAsync(Uri address, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        return Client(address) is { } client
            ? SendAsync(client, new HttpRequestMessage(HttpMethod.Get, address), timeout ?? DefaultTimeout)
            : Task.FromResult(HeadlessRefusal);
    }

    /// <summary>POST of a JSON body in UTF-8: the status and the answer's text.</summary>
    public static Task<WebAnswer> PostJsonAsync(Uri address, string json, TimeSpan? timeout = null)
    {
        ArgumentNullException.ThrowIfNull(address);
        if (Client(address) is not { } client)
        {
            return Task.FromResult(HeadlessRefusal);
        }

        var request = new HttpRequestMessage(HttpMethod.Post, address)
        {
            Content = new StringContent(json ?? string.Empty, Encoding.UTF8, new MediaTypeHeaderValue("application/json") { CharSet = "utf-8" }),
        };
        return SendAsync(client, request, timeout ?? DefaultTimeout);
    }

    private static readonly WebAnswer HeadlessRefusal = WebAnswer.Failed("a headless host reaches no web site beyond this machine");

    /// <summary>
    /// The client for a request, on the host's thread: the substitute when one is set; otherwise the
    /// shared one, except that a headless host (tests, benchmarks) never reaches beyond this machine.
    /// </summary>
    private static HttpClient? Client(Uri address) =>
        substitute ?? (Application.Platform == RuntimePlatform.Headless && !address.IsLoopback ? null : Shared);

    // Runs on pool threads after its first wait: it touches no per-host state.
    private static async Task<WebAnswer> SendAsync(HttpClient client, HttpRequestMessage request, TimeSpan timeout)
    {
        using (request)
        using (var cancel = new CancellationTokenSource(timeout))
        {
            try
            {
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseContentRead, cancel.Token).ConfigureAwait(false);
                var text = await response.Content.ReadAsStringAsync(cancel.Token).ConfigureAwait(false);
                return new WebAnswer((int)response.StatusCode, text, null);
            }
            catch (OperationCanceledException)
            {
                return WebAnswer.Failed("no answer within " + timeout.TotalSeconds.ToString("0.#", System.Globalization.CultureInfo.InvariantCulture) + " s");
            }
            catch (Exception e)
            {
                // Refused connections, broken answers, answers over the size cap, unreadable text.
                return WebAnswer.Failed(e.Message);
            }
        }
    }
}
