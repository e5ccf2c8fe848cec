/*
 * Runs the local server's web site on loopback and checks what it answers over HTTP. WebFixture
 * starts a LocalServerHost, whose Web and Game sides run together, and tests that need the site
 * build their own fixture, so accounts and per-address counts begin fresh. A typical test posts or
 * gets as the game client would, then looks past the answer: at Host.Game.Accounts for what was
 * stored, and at the captured log for recovery codes and for digests that must not be there. Code
 * expiry is tested on AccountStore directly with a clock passed in, and query decoding on
 * ClientQuery without a server.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Text;
using System.Text.RegularExpressions;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

using Quelvarin.Game.Screens.Login;
using Quelvarin.Game.Session;
namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>The local server with its web site on loopback and an HTTP client for it.</summary>
internal sealed class WebFixture : IDisposable
{
    /// <summary>
    /// The host must start before the HTTP client is made, because the base address comes from the
    /// running host. Lines is filled by its initializer before this body runs, so the host can log
    /// while it is still starting. With no settings given, TestServers.Settings apply.
    /// </summary>
    public WebFixture(LocalServerSettings? settings = null, string? dataFile = null)
    {
        Host = LocalServerHost.Start(new LocalServerOptions
        {
            Settings = settings ?? TestServers.Settings,
            DataFile = dataFile,
            Log = Lines.Enqueue,
            KeepRecords = true,
        });
        Http = new HttpClient { BaseAddress = new Uri(Host.WebBaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    public LocalServerHost Host { get; }

    public HttpClient Http { get; }

    /// <summary>
    /// Everything the host logs, in order. A concurrent queue can be enumerated by a test while the
    /// host is still adding to it.
    /// </summary>
    public ConcurrentQueue<string> Lines { get; } = new();

    public (HttpStatusCode Status, string Body) Get(string path)
    {
        // GetAsync does not throw on a 4xx status, so refusals come back as values to compare. An
        // answer that takes longer than ten seconds fails the test with an exception instead of
        // hanging it.
        using var answer = Http.GetAsync(path).GetAwaiter().GetResult();
        return (answer.StatusCode, answer.Content.ReadAsStringAsync().GetAwaiter().GetResult());
    }

    public HttpStatusCode Post(string path, string body, string mediaType = "application/json") => Post(Http, path, body, mediaType);

    /// <summary>
    /// Takes the client as an argument so that a test can post through one made by From, which the
    /// site sees as a different address.
    /// </summary>
    public static HttpStatusCode Post(HttpClient http, string path, string body, string mediaType = "application/json")
    {
        using var content = new StringContent(body, Encoding.UTF8, mediaType);
        using var answer = http.PostAsync(path, content).GetAwaiter().GetResult();
        return answer.StatusCode;
    }

    /// <summary>Posts bytes exactly as given, as application/json.</summary>
    public HttpStatusCode PostBytes(string path, byte[] body)
    {
        // StringContent would encode a string into valid UTF-8, so malformed bytes have to travel
        // as a byte array with the content type set by hand.
        using var content = new ByteArrayContent(body);
        content.Headers.ContentType = new System.Net.Http.Headers.MediaTypeHeaderValue("application/json");
        using var answer = Http.PostAsync(path, content).GetAwaiter().GetResult();
        return answer.StatusCode;
    }

    /// <summary>A client of the site from another loopback address ("127.0.0.2"): a player somewhere else.</summary>
    public HttpClient From(string address)
    {
        // The callback replaces the handler's own way of connecting. It leaves the requested host
        // and port alone and dials this fixture's web port, so the returned client is of use for
        // this site alone.
        var handler = new SocketsHttpHandler
        {
            ConnectCallback = async (context, token) =>
            {
                var socket = new System.Net.Sockets.Socket(System.Net.Sockets.SocketType.Stream, System.Net.Sockets.ProtocolType.Tcp);
                try
                {
                    // Binding before connecting fixes the source address the server sees, which
                    // its per-address limits count by. Port 0 lets the system pick a free port.
                    socket.Bind(new IPEndPoint(IPAddress.Parse(address), 0));
                    await socket.ConnectAsync(IPAddress.Loopback, Host.WebPort, token).ConfigureAwait(false);
                    // From here the stream owns the socket and closes it. Until this point nothing
                    // else would, which is why the catch below disposes it before rethrowing.
                    return new System.Net.Sockets.NetworkStream(socket, ownsSocket: true);
                }
                catch
                {
                    socket.Dispose();
                    throw;
                }
            },
        };
        return new HttpClient(handler, disposeHandler: true) { BaseAddress = new Uri(Host.WebBaseUrl), Timeout = TimeSpan.FromSeconds(10) };
    }

    /// <summary>The sign-up answer for a query written as the client writes it.</summary>
    public string SignUp(string query) => Get("/signup_api_19.php?" + query).Body;

    public void Dispose()
    {
        // The client goes first, so its pooled connections are closed before the server behind
        // them stops.
        Http.Dispose();
        Host.Dispose();
    }
}

public sealed class WebSiteTests
{
    /// <summary>
    /// The form in which a password travels to the site. Sign-up refuses the plain text, and also
    /// the same digest in upper case, with 104.
    /// </summary>
    private static readonly string Digest = AccountStore.ClientDigest("correct horse");
    private static readonly string OtherDigest = AccountStore.ClientDigest("battery staple");

    [Fact]
    public void The_status_version_and_news_endpoints_answer_plain_text()
    {
        // Two different numbers show the order of the version answer: latest 3, then minimum 1,
        // gives "3 1".
        using var web = new WebFixture(TestServers.Settings with { LatestClientVersion = 3, MinClientVersion = 1 });
        Assert.Equal((HttpStatusCode.OK, "000"), web.Get("/maintenance_status.php"));
        // Switched on the running host, so the next request must already answer "100" without a
        // restart.
        web.Host.Web.Maintenance = true;
        Assert.Equal((HttpStatusCode.OK, "100"), web.Get("/maintenance_status.php"));
        Assert.Equal((HttpStatusCode.OK, "3 1"), web.Get("/last_version.php"));

        var news = web.Get("/news/000_changelog.txt");
        Assert.Equal(HttpStatusCode.OK, news.Status);
        Assert.Equal(File.ReadAllText(Path.Combine(ContentFolder.Locate(), "web", WebSite.ChangelogPath)), news.Body);
        // With Multiline, ^ matches at the start of each line, so this counts the entries that are
        // closed. The number is tied to the changelog in the content folder and has to change when
        // an entry is added there.
        Assert.Equal(3, Regex.Matches(news.Body, "^END ENTRY", RegexOptions.Multiline).Count);

        Assert.Equal(HttpStatusCode.NotFound, web.Get("/news/../config/local_server.json").Status);
        Assert.Equal(HttpStatusCode.NotFound, web.Get("/bug.php").Status);
        // The method is checked both ways: an endpoint that is read refuses a POST, and one that
        // is posted to refuses a GET.
        Assert.Equal(HttpStatusCode.MethodNotAllowed, web.Post("/maintenance_status.php", "{}"));
        Assert.Equal(HttpStatusCode.MethodNotAllowed, web.Get("/api/change").Status);
    }

    [Fact]
    public void Sign_up_answers_its_codes_and_the_new_account_signs_in_to_the_game_server()
    {
        using var web = new WebFixture();
        var pw = "&password=" + Digest;
        // The rows run in order against one server, so the taken name (114) and taken email (115)
        // depend on the Newbie_1 row above them. 101 is a missing name or one of 3 or 17 letters,
        // 102 a character not allowed in names, 104 a missing or malformed digest, 103 a missing
        // or malformed email. Emails are mostly escaped twice: %2540 becomes %40 and then @.
        string[][] cases =
        [
            ["username=abc" + pw + "&email=a%2540b.io", "101"],
            ["username=abcdefghijklmnopq" + pw + "&email=a%2540b.io", "101"],
            ["password=" + Digest + "&email=a%2540b.io", "101"],
            ["username=bad%20name" + pw + "&email=a%2540b.io", "102"],
            ["username=bad-name" + pw + "&email=a%2540b.io", "102"],
            ["username=n%C3%A9ville" + pw + "&email=a%2540b.io", "102"],
            ["username=Newbie&email=a%2540b.io", "104"],
            ["username=Newbie&password=" + Digest.ToUpperInvariant() + "&email=a%2540b.io", "104"],
            ["username=Newbie&password=secret&email=a%2540b.io", "104"],
            ["username=Newbie" + pw, "103"],
            ["username=Newbie" + pw + "&email=nobody", "103"],
            ["username=Newbie" + pw + "&email=a%2540b", "103"],
            ["username=Newbie" + pw + "&email=%3Cx%3E%2540b.io", "103"],
            ["username=Newbie_1" + pw + "&email=New.Bie%252Btag%2540Example.com", "000"],
            ["username=NEWBIE_1" + pw + "&email=other%2540b.io", "114"],
            ["username=demo" + pw + "&email=demo%2540b.io", "114"],
            ["username=Another" + pw + "&email=new.bie%2Btag%40example.COM", "115"],
            ["username=Placeholder" + pw + "&email=5F4DCC3B5AA765D61D8327DEB882CF99%2540noemail.quelvarin.example", "000"],
            ["username=%20Spaced%20" + pw + "&email=s%2540b.io", "000"],
        ];
        foreach (var c in cases)
        {
            // The message names the query, since a bare comparison would not tell which row
            // failed.
            Assert.True(c[1] == web.SignUp(c[0]), c[0] + " should answer " + c[1]);
        }

        // Created as Newbie_1 and found as newbie_1: names are matched without regard to case. The
        // email likewise, after %252B has become a plus sign, and the spaces around Spaced were
        // trimmed before storing.
        Assert.True(web.Host.Game.Accounts.Verify("newbie_1", Digest));
        Assert.True(web.Host.Game.Accounts.EmailInUse("new.bie+tag@example.com"));
        Assert.True(web.Host.Game.Accounts.Exists("spaced"));
        Assert.DoesNotContain(web.Lines, l => l.Contains(Digest, StringComparison.Ordinal));

        // "correct horse" is the text Digest was made from, so this succeeds only if the site and
        // the game server use the same accounts.
        using var player = ProtocolClient.SignIn(web.Host.Game, "Newbie_1", "correct horse");
    }

    [Fact]
    public void Password_change_answers_200_404_400_415_and_413()
    {
        using var web = new WebFixture();
        Assert.Equal("000", web.SignUp("username=changer&password=" + Digest + "&email=c%2540b.io"));
        // Puts the values into the JSON unescaped, so they must hold no quotes or backslashes.
        string Body(string user, string old, string fresh) => $"{{\"username\":\"{user}\",\"old_password\":\"{old}\",\"new_password\":\"{fresh}\"}}";

        (string Body, string Type, HttpStatusCode Status)[] cases =
        [
            (Body("changer", OtherDigest, OtherDigest), "application/json", HttpStatusCode.NotFound),
            (Body("nobody", Digest, OtherDigest), "application/json", HttpStatusCode.NotFound),
            (Body("changer", Digest, "short"), "application/json", HttpStatusCode.BadRequest),
            ("{\"username\":\"changer\",\"old_password\":\"" + Digest + "\"}", "application/json", HttpStatusCode.BadRequest),
            ("{\"username\":\"changer\",\"old_password\":1,\"new_password\":2}", "application/json", HttpStatusCode.BadRequest),
            ("[\"changer\"]", "application/json", HttpStatusCode.BadRequest),
            ("{\"username\":", "application/json", HttpStatusCode.BadRequest),
            (Body("changer", Digest, OtherDigest), "text/plain", HttpStatusCode.UnsupportedMediaType),
            ("{\"username\":\"" + new string('x', WebSite.MaxBodyBytes) + "\"}", "application/json", HttpStatusCode.RequestEntityTooLarge),
            (Body(" Changer ", Digest, OtherDigest), "application/json", HttpStatusCode.OK),
        ];
        // The accepted change has to stay last, because it replaces the password that the other
        // bodies give as the old one. It also shows that " Changer " is trimmed and matched
        // without case. The oversized body passes the limit by 15 bytes, the JSON around its
        // MaxBodyBytes letters.
        foreach (var (body, type, status) in cases)
        {
            // The body is cut to 80 characters to keep the oversized one out of the message. Min
            // is needed because a range past the end of a shorter string throws.
            Assert.True(status == web.Post("/api/change", body, type), body[..Math.Min(80, body.Length)] + " should answer " + status);
        }

        Assert.True(web.Host.Game.Accounts.Verify("changer", OtherDigest));
        Assert.False(web.Host.Game.Accounts.Verify("changer", Digest));
    }

    [Fact]
    public void Recovery_logs_a_code_in_place_of_an_email_and_the_code_sets_a_new_password_once()
    {
        using var web = new WebFixture();
        Assert.Equal("000", web.SignUp("username=forgetful&password=" + Digest + "&email=Forgetful%2540b.io"));

        // An unknown email gets the same 200 as a known one; the difference shows in the log
        // alone, where no recovery line may appear.
        Assert.Equal(HttpStatusCode.OK, web.Post("/api/reset", "{\"email\":\"nobody@b.io\"}"));
        Assert.DoesNotContain(web.Lines, l => l.Contains("recovery", StringComparison.Ordinal));
        Assert.Equal(HttpStatusCode.BadRequest, web.Post("/api/reset", "{\"email\":\"\"}"));
        Assert.Equal(HttpStatusCode.BadRequest, web.Post("/api/reset", "{}"));
        Assert.Equal(HttpStatusCode.OK, web.Post("/api/reset", "{\"email\":\"forgetful@B.IO\"}"));
        // Single also proves that the unknown, empty and missing emails before it logged no code.
        // The account's email was written with other capitals, so the lookup ignores case.
        var line = Assert.Single(web.Lines, l => l.Contains("password recovery", StringComparison.Ordinal));
        // The space after the group makes sure the code ends after eight characters. Without a
        // match the group is empty and the length check below fails.
        var code = Regex.Match(line, "code ([A-Z0-9]{8}) ").Groups[1].Value;
        Assert.Equal(8, code.Length);
        Assert.Contains("\"forgetful\"", line, StringComparison.Ordinal);

        string Body(string user, string c, string fresh) => $"{{\"username\":\"{user}\",\"code\":\"{c}\",\"new_password\":\"{fresh}\"}}";
        // A missing account answers as a wrong code does: the answer tells nobody which names exist.
        Assert.Equal(HttpStatusCode.Forbidden, web.Post("/api/reset-confirmation", Body("nobody", code, OtherDigest)));
        Assert.Equal(HttpStatusCode.Forbidden, web.Post("/api/reset-confirmation", Body("forgetful", "WRONG123", OtherDigest)));
        // A malformed password or an empty code is refused as a bad request and leaves the real
        // code usable, as the accepted confirmation below shows.
        Assert.Equal(HttpStatusCode.BadRequest, web.Post("/api/reset-confirmation", Body("forgetful", code, "not a digest")));
        Assert.Equal(HttpStatusCode.BadRequest, web.Post("/api/reset-confirmation", Body("forgetful", "", OtherDigest)));
        // The code is accepted in lower case and the name with other capitals and a trailing
        // space, so a player may retype both loosely.
        Assert.Equal(HttpStatusCode.OK, web.Post("/api/reset-confirmation", Body("Forgetful ", code.ToLowerInvariant(), OtherDigest)));
        // The same code a second time is refused like a wrong one. Digest is the password it would
        // have set, so the Verify below would fail if it had got through.
        Assert.Equal(HttpStatusCode.Forbidden, web.Post("/api/reset-confirmation", Body("forgetful", code, Digest)));
        Assert.True(web.Host.Game.Accounts.Verify("forgetful", OtherDigest));
        Assert.DoesNotContain(web.Lines, l => l.Contains(OtherDigest, StringComparison.Ordinal) || l.Contains(Digest, StringComparison.Ordinal));
    }

    [Fact]
    public void A_recovery_code_expires_and_dies_after_its_wrong_tries()
    {
        var store = new AccountStore(iterations: 100);
        Assert.Equal(SignUpOutcome.Created, store.SignUp("someone", Digest, "s@b.io"));
        // The store is told the time by its caller, so expiry can be tested with a fixed moment
        // and no waiting.
        var start = new DateTime(2030, 1, 1, 0, 0, 0, DateTimeKind.Utc);

        var expired = store.StartRecovery("s@b.io", start, TimeSpan.FromMinutes(30))!.Value.Code;
        // The code lives 30 minutes and is tried after 31. Expiry gives the same outcome as a
        // wrong code.
        Assert.Equal(RecoveryOutcome.WrongCode, store.ConfirmRecovery("someone", expired, OtherDigest, start.AddMinutes(31)));

        // A new recovery may follow an expired one, and the email is again matched without case.
        var code = store.StartRecovery("S@B.io", start, TimeSpan.FromMinutes(30))!.Value.Code;
        for (var i = 0; i < AccountStore.RecoveryTries; i++)
        {
            // These tries are all made at the start moment, so the refusal of the right code below
            // comes from the spent tries and not from its age.
            Assert.Equal(RecoveryOutcome.WrongCode, store.ConfirmRecovery("someone", "AAAAAAAA", OtherDigest, start));
        }

        Assert.Equal(RecoveryOutcome.WrongCode, store.ConfirmRecovery("someone", code, OtherDigest, start));
        Assert.True(store.Verify("someone", Digest));
        Assert.Null(store.StartRecovery("other@b.io", start, TimeSpan.FromMinutes(30)));
    }

    public static TheoryData<string, byte[]> BrokenText() => new()
    {
        { "/api/reset", Encoding.ASCII.GetBytes("{\"email\":\"\\ud800@b.io\"}") },
        { "/api/reset", [.. "{\"email\":\""u8, 0xFF, 0xFE, .. "@b.io\"}"u8] },
        { "/api/reset", [.. "{\"email\":\"a@b.io\", \"x\":\""u8, 0xC3, .. "\"}"u8] },
        { "/api/change", Encoding.ASCII.GetBytes("{\"username\":\"\\udc00abc\",\"old_password\":\"" + Digest + "\",\"new_password\":\"" + OtherDigest + "\"}") },
        { "/api/change", [.. "{\"username\":\"ab"u8, 0xED, 0xA0, 0x80, .. "\",\"old_password\":\"x\",\"new_password\":\"y\"}"u8] },
        { "/api/reset-confirmation", Encoding.ASCII.GetBytes("{\"username\":\"a\",\"code\":\"\\ud800\\ud800\",\"new_password\":\"" + OtherDigest + "\"}") },
        { "/api/reset-confirmation", [0xEF, 0xBB, 0xBF, 0x7B, 0x80, 0x7D] },
    };

    [Theory]
    [MemberData(nameof(BrokenText))]
    public void A_body_with_broken_text_answers_400(string path, byte[] body)
    {
        using var web = new WebFixture();
        Assert.Equal(HttpStatusCode.BadRequest, web.PostBytes(path, body));
    }

    [Fact]
    public async Task The_sign_up_windows_rules_link_opens_the_rules_page()
    {
        using var web = new WebFixture();
        // Has to be set before the address is asked for, so that the client's own link leads to
        // this fixture's port.
        MUDConstants.web_base_url = web.Host.WebBaseUrl;
        // The link comes without a scheme, so the test adds it.
        using var answer = await web.Http.GetAsync("http://" + AccountCreatedText.RulesAddress());
        Assert.Equal(HttpStatusCode.OK, answer.StatusCode);
        Assert.Equal("text/html", answer.Content.Headers.ContentType?.MediaType);
        Assert.Contains("<h1>Quelvarin Rules</h1>", await answer.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Sign_ups_from_one_address_are_limited()
    {
        using var web = new WebFixture(TestServers.Settings with { SignUpsPerAddressPerHour = 2 });
        Assert.Equal("000", web.SignUp("username=first&password=" + Digest + "&email=f%2540b.io"));
        // A refused sign-up counts too. With a limit of 2, the created account is the first try
        // and this taken name the second, so the third is turned away.
        Assert.Equal("114", web.SignUp("username=first&password=" + Digest + "&email=g%2540b.io"));
        var refused = web.SignUp("username=third&password=" + Digest + "&email=t%2540b.io");
        // Just the start is compared, because the waiting time that follows varies.
        Assert.StartsWith(WebSite.TooManySignUpsCode + " Too many new accounts from this address. Try again in ", refused, StringComparison.Ordinal);
        Assert.False(web.Host.Game.Accounts.Exists("third"));

        // The same name now succeeds from another address: the count belongs to the address, and
        // the refused try left no account behind.
        using var elsewhere = web.From("127.0.0.2");
        Assert.Equal("000", await elsewhere.GetStringAsync("/signup_api_19.php?username=third&password=" + Digest + "&email=t%2540b.io"));
    }

    [Fact]
    public void Wrong_recovery_codes_from_one_address_cannot_spend_another_players_code()
    {
        using var web = new WebFixture(TestServers.Settings with { RecoveryTriesPerAddress = 3 });
        Assert.Equal("000", web.SignUp("username=victim&password=" + Digest + "&email=v%2540b.io"));
        using var owner = web.From("127.0.0.3");
        Assert.Equal(HttpStatusCode.OK, WebFixture.Post(owner, "/api/reset", "{\"email\":\"v@b.io\"}"));
        var code = Regex.Match(Assert.Single(web.Lines, l => l.Contains("password recovery", StringComparison.Ordinal)), "code ([A-Z0-9]{8}) ").Groups[1].Value;

        string Body(string c, string fresh) => $"{{\"username\":\"victim\",\"code\":\"{c}\",\"new_password\":\"{fresh}\"}}";
        using var attacker = web.From("127.0.0.2");
        // ToArray sends the posts once, in order; a lazy sequence would send them again for each
        // check below. Their number is twice what a code survives, so the code would be dead if
        // every guess reached it.
        var answers = Enumerable.Range(0, 2 * AccountStore.RecoveryTries).Select(_ => WebFixture.Post(attacker, "/api/reset-confirmation", Body("AAAAAAAA", Digest))).ToArray();
        Assert.Equal(Enumerable.Repeat(HttpStatusCode.Forbidden, 3), answers.Take(3));
        // From the fourth guess on the address itself is refused. Asking for a new recovery from
        // it is refused in the same way.
        Assert.All(answers.Skip(3), a => Assert.Equal(HttpStatusCode.TooManyRequests, a));
        Assert.Equal(HttpStatusCode.TooManyRequests, WebFixture.Post(attacker, "/api/reset", "{\"email\":\"v@b.io\"}"));

        // The owner's address has its own count and the code has tries left, so it still works.
        Assert.Equal(HttpStatusCode.OK, WebFixture.Post(owner, "/api/reset-confirmation", Body(code, OtherDigest)));
        Assert.True(web.Host.Game.Accounts.Verify("victim", OtherDigest));
    }

    /// <summary>
    /// The client escapes a value twice, so %2540 is read as %40 and then as @. A value escaped
    /// once reads the same, and an incomplete escape such as "%2" stays as written instead of
    /// failing.
    /// </summary>
    [Theory]
    [InlineData("a%2540b.io", "a@b.io")]
    [InlineData("a%40b.io", "a@b.io")]
    [InlineData("x%2521%252A%2527%2528%2529%253B%253A%2526%253D%252B%2524%252C%252F%253F%25%23%5B%5D", "x!*'();:&=+$,/?%#[]")]
    [InlineData("plain_text-1.2", "plain_text-1.2")]
    [InlineData("broken%2", "broken%2")]
    public void The_query_reads_as_the_client_escapes_it(string raw, string value)
    {
        // The second parameter checks that the value ends at a bare ampersand, while an escaped
        // one, %2526, stays part of it.
        Assert.Equal(value, ClientQuery.Parse("?v=" + raw + "&other=1")["v"]);
    }
}
