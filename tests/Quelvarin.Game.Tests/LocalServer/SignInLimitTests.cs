/*
 * Exercises the sign-in limits at two levels. The first tests drive SignInLimiter on a manual
 * clock: Begin gives a verdict with a wait or a refusal, the test moves the clock on by that wait,
 * and End reports the outcome. The others go through the game server's login and the web site's
 * password change, with delays of 10 ms so that the waits stay short. Each test derives its
 * settings from Limits, and the expected waits and attempt counts follow from those numbers.
 */
using System.Net;
using Quelvarin.Game.Tests.Net;
using Quelvarin.LocalServer;

namespace Quelvarin.Game.Tests.LocalServer;

/// <summary>Password guessing is slowed down and then refused for a while, per account and per address.</summary>
public sealed class SignInLimitTests
{
    /// <summary>
    /// With these values the first three attempts are free of waiting, as a wait needs more than
    /// two failures behind it. The third failure brings 1 s, and each further one doubles it until
    /// the sixth locks.
    /// </summary>
    private static readonly LocalServerSettings Limits = TestServers.Settings with
    {
        SignInFreeFailures = 2,
        SignInDelay = TimeSpan.FromSeconds(1),
        SignInLockoutFailures = 6,
        SignInLockout = TimeSpan.FromMinutes(15),
    };

    [Fact]
    public void Failures_past_the_free_ones_double_the_wait_and_then_refuse_until_the_lockout_passes()
    {
        var clock = new ManualClock();
        var limiter = new SignInLimiter(Limits, clock);
        var waits = new List<TimeSpan>();
        for (var i = 0; i < Limits.SignInLockoutFailures; i++)
        {
            var verdict = limiter.Begin("victim", "10.0.0.1");
            Assert.False(verdict.Refused);
            waits.Add(verdict.Wait);
            // Serving the wait before End makes the attempts strictly sequential, so each wait
            // depends on the failures so far and not on a queue.
            clock.Now += verdict.Wait;
            limiter.End("victim", "10.0.0.1", succeeded: false);
        }

        Assert.Equal([0, 0, 0, 1, 2, 4], waits.Select(w => w.TotalSeconds));

        // Locked: even from elsewhere, until the lockout has passed since the last failure.
        var locked = limiter.Begin("victim", "10.0.0.2");
        Assert.True(locked.Refused);
        // The clock has not moved since the sixth failure, so the full 15 minutes remain. The
        // address is a new one, so the account's count alone causes the refusal.
        Assert.Equal(TimeSpan.FromMinutes(15), locked.Wait);
        Assert.Equal("Too many failed sign-ins for this account or from this address. Try again in 15 minutes.", SignInLimiter.RefusalText(locked));
        clock.Now += TimeSpan.FromMinutes(15);
        Assert.Equal(new AttemptVerdict(false, TimeSpan.Zero), limiter.Begin("victim", "10.0.0.2"));
    }

    [Fact]
    public void Tries_in_parallel_wait_one_behind_the_other_and_a_long_queue_is_refused()
    {
        var clock = new ManualClock();
        // The lockout is raised to 50 so that the refusals below come from the length of the
        // queue.
        var limiter = new SignInLimiter(Limits with { SignInLockoutFailures = 50 }, clock);
        // No End is called, so each open attempt weighs on the next as a failure would. ToArray is
        // needed because a lazy query would call Begin again on every reading.
        var verdicts = Enumerable.Range(0, 8).Select(_ => limiter.Begin("victim", "10.0.0.1")).ToArray();
        // Waits add up behind one another while the clock stands still: 1, then 1 + 2 = 3, then 3
        // + 4 = 7 seconds.
        Assert.Equal([0, 0, 0, 1, 3, 7], verdicts.Take(6).Select(v => v.Wait.TotalSeconds));
        Assert.All(verdicts.Skip(6), v => Assert.True(v.Refused));
    }

    [Fact]
    public void A_right_password_clears_the_accounts_failures_but_not_the_addresss()
    {
        var clock = new ManualClock();
        var limiter = new SignInLimiter(Limits, clock);
        foreach (var ok in new[] { false, false, false, true })
        {
            clock.Now += limiter.Begin("player", "10.0.0.1").Wait;
            limiter.End("player", "10.0.0.1", ok);
        }

        Assert.Equal(TimeSpan.Zero, limiter.Begin("player", "10.0.0.9").Wait);
        // The address still holds three failures, which is one past the free two and so costs 1 s.
        // A cleared address would give zero, and a success counted as a failure would give 2 s.
        Assert.Equal(TimeSpan.FromSeconds(1), limiter.Begin("someone", "10.0.0.1").Wait);
    }

    [Fact]
    public void The_game_server_refuses_a_guessed_account_with_a_message_and_a_guessing_address_for_every_account()
    {
        using var server = TestServers.Start(Limits with { SignInDelay = TimeSpan.FromMilliseconds(10), SignInLockoutFailures = 4 });
        foreach (var name in new[] { "victim", "other", "mine" })
        {
            server.Accounts.Add(name, AccountStore.ClientDigest("pw"));
        }

        // Each call opens a connection of its own from the given loopback address, so the counts
        // must outlive a connection. The first answer, "verified:ok", is dropped.
        string Login(string from, string account, string password)
        {
            using var client = ProtocolClient.Connect(server.Port, IPAddress.Parse(from));
            client.Send($"login:{account}|{AccountStore.ClientDigest(password)}|0|device");
            return client.Take(2)[1];
        }

        // Guessing one account from one place: refused outright once past the lockout, from anywhere.
        Assert.Equal(Enumerable.Repeat("login:refused", 4), Enumerable.Range(0, 4).Select(_ => Login("127.0.0.2", "victim", "guess")));
        // The password is right and the address has no failures, so the account's four failures
        // are what refuses it.
        Assert.StartsWith("login:msg|Too many failed sign-ins", Login("127.0.0.3", "victim", "pw"), StringComparison.Ordinal);

        // Guessing many accounts from one place: that place is refused, others are not.
        Assert.Equal(Enumerable.Repeat("login:refused", 4), new[] { "a1", "a2", "a3", "a4" }.Select(a => Login("127.0.0.4", a, "guess")));
        // The four names were never added as accounts, yet their failures count against the
        // address; "mine" itself has none.
        Assert.StartsWith("login:msg|Too many failed sign-ins", Login("127.0.0.4", "mine", "pw"), StringComparison.Ordinal);
        Assert.Equal("login:ok", Login("127.0.0.5", "other", "pw"));
    }

    [Fact]
    public void The_web_sites_password_change_shares_the_limits()
    {
        using var web = new WebFixture(Limits with { SignInDelay = TimeSpan.FromMilliseconds(10), SignInLockoutFailures = 3 });
        web.Host.Game.Accounts.Add("changer", AccountStore.ClientDigest("pw"));
        string Body(string old) => $"{{\"username\":\"changer\",\"old_password\":\"{AccountStore.ClientDigest(old)}\",\"new_password\":\"{AccountStore.ClientDigest("new")}\"}}";
        var answers = Enumerable.Range(0, 4).Select(_ => web.Post("/api/change", Body("guess"))).ToArray();
        // A wrong old password is answered with NotFound, and the third such failure locks, so the
        // fourth request gets TooManyRequests.
        Assert.Equal([HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.NotFound, HttpStatusCode.TooManyRequests], answers);
        Assert.Equal(HttpStatusCode.TooManyRequests, web.Post("/api/change", Body("pw")));
        // Verify is asked directly, past the limits; the old password still matching shows that
        // the refused request changed nothing.
        Assert.True(web.Host.Game.Accounts.Verify("changer", AccountStore.ClientDigest("pw")));
    }
}
