using System.Globalization;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Screens.Login;

/// <summary>
/// Asks the web site, shortly after the scene starts, which client versions are current, and warns in
/// the informational box when this client is behind. It never blocks: an outdated client is refused
/// at sign-in anyway. Every failure ends the check silently; it is not repeated.
/// </summary>
public sealed class UI_last_version_checker : Behaviour
{
    public const string LastVersionPath = "/last_version.php";
    public const float StartDelaySeconds = 1.5f;
    public const string Title = "Update Available";
    public const string TooOldText = "This Quelvarin client is too old and won't be able to connect to the game server. Please update the game to continue playing.";
    public const string NewReleaseText = "A new Quelvarin client has been released. You can still play with this version, but you should update the game to enjoy all Quelvarin has to offer.";

    /// <summary>What the check tells the player.</summary>
    public enum Verdict
    {
        None,
        NewRelease,
        TooOld,
    }

    private Task<WebAnswer>? pending;

    protected override void Start() => StartCoroutine(CheckForLastVersion());

    /// <summary>
    /// The verdict for an answer "latest minimum" (two whole numbers, one blank apart, blanks around the
    /// whole ignored); an answer of another shape gives none.
    /// </summary>
    public static Verdict Judge(string? answer, int clientVersion)
    {
        var pieces = (answer ?? string.Empty).Trim().Split(' ');
        if (pieces.Length < 2
            || !int.TryParse(pieces[1], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var minimum)
            || !int.TryParse(pieces[0], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var latest))
        {
            return Verdict.None;
        }

        return clientVersion < minimum ? Verdict.TooOld : clientVersion < latest ? Verdict.NewRelease : Verdict.None;
    }

    private IEnumerator CheckForLastVersion()
    {
        yield return new WaitForSecondsRealtime(StartDelaySeconds);
        while (!ServerReadiness.IsReady)
        {
            yield return null;
        }

        var address = WebRequests.Address(MUDConstants.web_base_url, LastVersionPath);
        if (address == null)
        {
            yield break;
        }

        pending = WebRequests.GetAsync(address);
        yield return pending;
        var answer = pending.Result;
        pending = null;
        if (!answer.Succeeded)
        {
            yield break;
        }

        var text = Judge(answer.Text, MUDConstants.client_version) switch
        {
            Verdict.TooOld => TooOldText,
            Verdict.NewRelease => NewReleaseText,
            _ => null,
        };
        if (text != null)
        {
            FindObjectOfType<UI_Informational_Text_Controller>()?.ShowInformationalMessage(Title, text);
        }
    }
}
