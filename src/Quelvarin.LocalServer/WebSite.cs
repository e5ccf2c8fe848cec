using System.Net;
using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Server.Kestrel.Core;
using Microsoft.Extensions.DependencyInjection;

namespace Quelvarin.LocalServer;

/// <summary>
/// The game's web site on 127.0.0.1, served by ASP.NET Core's own server (plain HTTP, loopback only):
/// the maintenance status, the latest client version, the news changelog, account sign-up and the
/// account service (password change, recovery and its confirmation). Requests are small: the
/// request line, headers and body are capped, and bad input gets a clean answer code.
/// <list type="table">
/// <item>GET /maintenance_status.php — "000" (up) or "100" (down for maintenance).</item>
/// <item>GET /last_version.php — "latest oldest", the newest client version and the oldest the game server accepts.</item>
/// <item>GET /news/000_changelog.txt — the changelog from content/web/news.</item>
/// <item>GET /rules — the game's rules (content/web/rules.html), which the sign-up window points to.</item>
/// <item>GET /signup_api_19.php?username=…&amp;password=…&amp;email=… — a code: 000 created, 101 name length, 102 name
/// characters, 103 e-mail, 104 password not a digest, 114 name taken, 115 e-mail taken, 116 too many
/// sign-ups from this address (followed by when to try again).</item>
/// <item>POST /api/change {username, old_password, new_password} — 200, 404 wrong password or account, 400 bad body,
/// 429 too many wrong passwords (the game's sign-in limits, which it shares).</item>
/// <item>POST /api/reset {email} — 200 whether or not an account has the address (its recovery code goes to the log), 400 bad body,
/// 429 too many recovery tries from this address.</item>
/// <item>POST /api/reset-confirmation {username, code, new_password} — 200, 403 wrong or spent code or no such account
/// (one answer for both), 400 bad body, 429 too many recovery tries from this address.</item>
/// </list>
/// JSON bodies must be sent as application/json (415 otherwise) in valid UTF-8 (400 otherwise); bodies
/// over <see cref="MaxBodyBytes"/> get 413. Slow peers cannot hold the site: the headers of a request
/// must be in within a few seconds however they drip, idle connections close, and the connection limit
/// is set well above what the game needs.
/// </summary>
public sealed class WebSite : IAsyncDisposable, IDisposable
{
    public const int MaxBodyBytes = 4096;

    public const string ChangelogPath = "news/000_changelog.txt";

    public const string RulesPath = "rules.html";

    /// <summary>The sign-up code for too many sign-ups from one address.</summary>
    public const string TooManySignUpsCode = "116";

    private readonly WebApplication app;
    private readonly GameServer game;
    private readonly AccountStore accounts;
    private readonly LocalServerSettings settings;
    private readonly ServerContent content;
    private readonly Action<string>? log;
    private int disposed;

    private WebSite(WebApplication app, GameServer game, Action<string>? log)
    {
        this.app = app;
        this.game = game;
        accounts = game.Accounts;
        settings = game.Settings;
        content = game.Content;
        this.log = log;
        Maintenance = settings.Maintenance;
    }

    /// <summary>The port it listens on (the one the system chose when started with 0).</summary>
    public int Port { get; private set; }

    /// <summary>The site's base address, "http://127.0.0.1:port", with no "/" at the end.</summary>
    public string BaseUrl => "http://127.0.0.1:" + Port.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>What the maintenance check answers: "100" while true, "000" otherwise.</summary>
    public bool Maintenance { get; set; }

    /// <summary>
    /// Starts the site on 127.0.0.1 (port 0 lets the system choose) and returns once it listens. It serves
    /// the game server's accounts, settings and content, and shares its limits on password tries.
    /// </summary>
    public static WebSite Start(GameServer game, int port = 0, Action<string>? log = null)
    {
        ArgumentNullException.ThrowIfNull(game);
        var settings = game.Settings;
        var content = game.Content;
        ArgumentOutOfRangeException.ThrowIfNegative(port);
        ArgumentOutOfRangeException.ThrowIfGreaterThan(port, 65535);

        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions { ContentRootPath = content.Root });
        builder.Services.AddRoutingCore();
        builder.WebHost.UseKestrelCore().ConfigureKestrel(o =>
        {
            o.AddServerHeader = false;
            o.Limits.MaxRequestBodySize = MaxBodyBytes;
            o.Limits.MaxRequestLineSize = 8 * 1024;
            o.Limits.MaxRequestHeadersTotalSize = 16 * 1024;
            o.Limits.MaxRequestHeaderCount = 50;
            o.Limits.MaxConcurrentConnections = settings.WebMaxConnections;
            o.Limits.MaxConcurrentUpgradedConnections = 0;
            o.Limits.KeepAliveTimeout = settings.WebKeepAliveTimeout;
            o.Limits.RequestHeadersTimeout = settings.WebHeadersTimeout;
            o.Listen(IPAddress.Loopback, port, l => l.Protocols = HttpProtocols.Http1);
        });
        var app = builder.Build();
        var site = new WebSite(app, game, log);
        app.UseRouting();
        app.MapGet("/maintenance_status.php", (RequestDelegate)(c => Text(c, 200, site.Maintenance ? "100" : "000")));
        app.MapGet("/last_version.php", (RequestDelegate)(c => Text(c, 200, FormattableString.Invariant($"{settings.LatestClientVersion} {settings.MinClientVersion}"))));
        app.MapGet("/" + ChangelogPath, (RequestDelegate)(c => site.WebFile(c, ChangelogPath, "text/plain; charset=utf-8")));
        app.MapGet("/rules", (RequestDelegate)(c => site.WebFile(c, RulesPath, "text/html; charset=utf-8")));
        app.MapGet("/signup_api_19.php", (RequestDelegate)(c => Text(c, 200, site.SignUp(c.Request.QueryString.Value, Address(c)))));
        app.MapPost("/api/change", (RequestDelegate)(c => site.Json(c, site.Change)));
        app.MapPost("/api/reset", (RequestDelegate)(c => site.Json(c, site.Reset)));
        app.MapPost("/api/reset-confirmation", (RequestDelegate)(c => site.Json(c, site.ConfirmReset)));
        app.StartAsync().GetAwaiter().GetResult();

        var address = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()!.Addresses.First();
        site.Port = new Uri(address).Port;
        site.Log("web site on " + site.BaseUrl);
        return site;
    }

    /// <summary>The code the sign-up answers for a raw query string, as the game client encodes it.</summary>
    internal string SignUp(string? rawQuery, string address)
    {
        var query = ClientQuery.Parse(rawQuery);
        var name = query.GetValueOrDefault("username")?.Trim() ?? string.Empty;
        if (name.Length is < 4 or > 16)
        {
            return "101";
        }

        foreach (var c in name)
        {
            if (!char.IsAsciiLetterOrDigit(c) && c != '_')
            {
                return "102";
            }
        }

        var digest = query.GetValueOrDefault("password") ?? string.Empty;
        if (!ServerSession.IsDigest(digest))
        {
            return "104";
        }

        var email = query.GetValueOrDefault("email")?.Trim() ?? string.Empty;
        if (!IsEmail(email))
        {
            return "103";
        }

        var allowed = game.SignUps.TryTake(address);
        if (allowed.Refused)
        {
            Log($"sign-up refused: too many from {address}");
            return TooManySignUpsCode + " Too many new accounts from this address. " + allowed.RetryText();
        }

        var outcome = accounts.SignUp(name, digest, email);
        switch (outcome)
        {
            case SignUpOutcome.NameTaken:
                return "114";
            case SignUpOutcome.EmailTaken:
                return "115";
            default:
                Log($"account \"{AccountStore.Normalise(name)}\" signed up");
                return "000";
        }
    }

    /// <summary>A plausible e-mail address: one "@", a local part and a dotted domain, no blanks or markup.</summary>
    public static bool IsEmail(string email)
    {
        var at = email.IndexOf('@', StringComparison.Ordinal);
        if (email.Length > 254 || at < 1 || at > 64 || at != email.LastIndexOf('@'))
        {
            return false;
        }

        foreach (var c in email)
        {
            if (char.IsWhiteSpace(c) || char.IsControl(c) || "<>()[]\\,;:\"".Contains(c, StringComparison.Ordinal))
            {
                return false;
            }
        }

        var domain = email[(at + 1)..];
        var dot = domain.LastIndexOf('.');
        return dot > 0 && dot < domain.Length - 1 && !domain.Contains("..", StringComparison.Ordinal) && domain[0] != '.';
    }

    private async Task<int> Change(HttpContext context, JsonElement body)
    {
        if (!Member(body, "username", out var name) || !Member(body, "old_password", out var old) || !Member(body, "new_password", out var fresh)
            || !ServerSession.IsDigest(old) || !ServerSession.IsDigest(fresh))
        {
            return 400;
        }

        var account = AccountStore.Normalise(name);
        var address = Address(context);
        var verdict = game.SignIns.Begin(account, address);
        if (verdict.Refused)
        {
            context.Items[RetryItem] = verdict;
            return 429;
        }

        var changed = false;
        try
        {
            if (verdict.Wait > TimeSpan.Zero)
            {
                await Task.Delay(verdict.Wait, context.RequestAborted).ConfigureAwait(false);
            }

            changed = accounts.ChangePassword(account, old, fresh);
        }
        finally
        {
            game.SignIns.End(account, address, changed);
        }

        if (!changed)
        {
            return 404;
        }

        Log($"account \"{LogText.Field(account)}\" changed its password");
        return 200;
    }

    private Task<int> Reset(HttpContext context, JsonElement body)
    {
        if (!Member(body, "email", out var email) || email.Trim().Length == 0)
        {
            return Task.FromResult(400);
        }

        var allowed = game.RecoveryTries.TryTake(Address(context));
        if (allowed.Refused)
        {
            context.Items[RetryItem] = allowed;
            return Task.FromResult(429);
        }

        var started = accounts.StartRecovery(email, DateTime.UtcNow, settings.RecoveryCodeLifetime);
        if (started != null)
        {
            // In place of an e-mail: the code is written to the server's log.
            Log($"password recovery for account \"{started.Value.Account}\": code {started.Value.Code} (valid for {settings.RecoveryCodeLifetime.TotalMinutes:0} minutes)");
        }

        return Task.FromResult(200);
    }

    /// <summary>
    /// A wrong code and an unknown account answer alike (403), so the answer tells nobody which names
    /// exist. Wrong tries count per address: past the limit the address gets 429 without its try being
    /// counted against the account's code, so nobody can spend another player's code at will.
    /// </summary>
    private Task<int> ConfirmReset(HttpContext context, JsonElement body)
    {
        if (!Member(body, "username", out var name) || !Member(body, "code", out var code) || !Member(body, "new_password", out var fresh)
            || !ServerSession.IsDigest(fresh))
        {
            return Task.FromResult(400);
        }

        var allowed = game.RecoveryTries.TryTake(Address(context));
        if (allowed.Refused)
        {
            context.Items[RetryItem] = allowed;
            return Task.FromResult(429);
        }

        var outcome = accounts.ConfirmRecovery(name, code, fresh, DateTime.UtcNow);
        if (outcome == RecoveryOutcome.Changed)
        {
            Log($"account \"{LogText.Field(AccountStore.Normalise(name))}\" set a new password with its recovery code");
        }

        return Task.FromResult(outcome == RecoveryOutcome.Changed ? 200 : 403);
    }

    /// <summary>A file of content/web as it stands, or 404 when it is missing.</summary>
    private async Task WebFile(HttpContext context, string relative, string mediaType)
    {
        var path = content.WebFile(relative);
        if (path == null)
        {
            await Text(context, 404, "Not here.").ConfigureAwait(false);
            return;
        }

        var text = await File.ReadAllTextAsync(path, context.RequestAborted).ConfigureAwait(false);
        await Text(context, 200, text, mediaType).ConfigureAwait(false);
    }

    private const string RetryItem = "retry";

    private static string Address(HttpContext context) => context.Connection.RemoteIpAddress?.ToString() ?? "unknown";

    /// <summary>Reads a JSON object body (capped, of the JSON type, in valid UTF-8) and answers with the handler's status.</summary>
    private async Task Json(HttpContext context, Func<HttpContext, JsonElement, Task<int>> handle)
    {
        if (!MediaTypeIsJson(context.Request.ContentType))
        {
            await Text(context, 415, "Send the body as application/json.").ConfigureAwait(false);
            return;
        }

        int status;
        try
        {
            using var body = new MemoryStream();
            await context.Request.Body.CopyToAsync(body, context.RequestAborted).ConfigureAwait(false);
            var bytes = body.GetBuffer().AsMemory(0, (int)body.Length);
            if (!System.Text.Unicode.Utf8.IsValid(bytes.Span))
            {
                status = 400;
            }
            else
            {
                using var document = JsonDocument.Parse(bytes);
                status = document.RootElement.ValueKind == JsonValueKind.Object ? await handle(context, document.RootElement).ConfigureAwait(false) : 400;
            }
        }
        catch (Microsoft.AspNetCore.Http.BadHttpRequestException e)
        {
            status = e.StatusCode;
        }
        catch (Exception e) when (e is JsonException or DecoderFallbackException)
        {
            status = 400;
        }

        await Text(context, status, status switch
        {
            200 => "OK",
            400 => "The request is not valid.",
            403 => "The code is wrong or no longer valid.",
            404 => "No such account, or the password is wrong.",
            413 => "The request is too large.",
            429 => "Too many tries. " + (context.Items[RetryItem] is AttemptVerdict v ? v.RetryText() : string.Empty),
            _ => "Refused.",
        }).ConfigureAwait(false);
    }

    private static bool MediaTypeIsJson(string? contentType)
    {
        if (contentType == null)
        {
            return false;
        }

        var semicolon = contentType.IndexOf(';', StringComparison.Ordinal);
        var media = (semicolon < 0 ? contentType : contentType[..semicolon]).Trim();
        return string.Equals(media, "application/json", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>A string member of 1 to 256 characters; false for anything else, a lone surrogate escape or bytes that are not UTF-8 among them.</summary>
    private static bool Member(JsonElement body, string name, out string value)
    {
        value = string.Empty;
        if (!body.TryGetProperty(name, out var member) || member.ValueKind != JsonValueKind.String)
        {
            return false;
        }

        try
        {
            value = member.GetString()!;
        }
        catch (InvalidOperationException)
        {
            // Text that does not make UTF-16 (an unpaired "\ud800", broken UTF-8).
            return false;
        }

        if (value.Any(char.IsSurrogate) && !IsWellFormed(value))
        {
            value = string.Empty;
            return false;
        }

        return value.Length is > 0 and <= 256;
    }

    private static bool IsWellFormed(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            if (char.IsHighSurrogate(text[i]) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
            }
            else if (char.IsSurrogate(text[i]))
            {
                return false;
            }
        }

        return true;
    }

    private static Task Text(HttpContext context, int status, string text, string mediaType = "text/plain; charset=utf-8")
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = mediaType;
        context.Response.Headers.CacheControl = "no-store";
        return context.Response.WriteAsync(text, Encoding.UTF8, context.RequestAborted);
    }

    private void Log(string line) => log?.Invoke("[web] " + line);

    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref disposed, 1) != 0)
        {
            return;
        }

        using (var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5)))
        {
            await app.StopAsync(timeout.Token).ConfigureAwait(false);
        }

        await app.DisposeAsync().ConfigureAwait(false);
    }

    public void Dispose() => DisposeAsync().AsTask().GetAwaiter().GetResult();
}

/// <summary>
/// Reads a query string as the game client writes it: it escapes "!*'();:@&amp;=+$,/?" first and then
/// "%" itself (so "@" travels as "%2540"), and the web stack undoes one level. This undoes the rest;
/// an ordinary escape ("%40") reads the same.
/// </summary>
public static class ClientQuery
{
    private const string FirstEscaped = "!*'();:@&=+$,/?";

    public static Dictionary<string, string> Parse(string? rawQuery)
    {
        var values = new Dictionary<string, string>(StringComparer.Ordinal);
        if (string.IsNullOrEmpty(rawQuery))
        {
            return values;
        }

        foreach (var pair in rawQuery.TrimStart('?').Split('&'))
        {
            var eq = pair.IndexOf('=', StringComparison.Ordinal);
            if (eq <= 0)
            {
                continue;
            }

            values.TryAdd(Uri.UnescapeDataString(pair[..eq]), Decode(Uri.UnescapeDataString(pair[(eq + 1)..])));
        }

        return values;
    }

    /// <summary>The second level of the client's escaping: "%XX" of the first fifteen characters back to the character.</summary>
    public static string Decode(string text)
    {
        if (!text.Contains('%', StringComparison.Ordinal))
        {
            return text;
        }

        var result = new StringBuilder(text.Length);
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == '%' && i + 2 < text.Length && TryEscaped(text, i, out var c))
            {
                result.Append(c);
                i += 2;
            }
            else
            {
                result.Append(text[i]);
            }
        }

        return result.ToString();
    }

    private static bool TryEscaped(string text, int at, out char c)
    {
        c = '\0';
        if (!byte.TryParse(text.AsSpan(at + 1, 2), System.Globalization.NumberStyles.AllowHexSpecifier, System.Globalization.CultureInfo.InvariantCulture, out var b))
        {
            return false;
        }

        c = (char)b;
        return FirstEscaped.Contains(c, StringComparison.Ordinal);
    }
}
