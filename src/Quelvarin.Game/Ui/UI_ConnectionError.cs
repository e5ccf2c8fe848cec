using Quelvarin.Engine;
using Quelvarin.Game.Net;

namespace Quelvarin.Game.Ui;

/// <summary>
/// The connection-lost window: the first connection error shows it and, five seconds later, ends
/// the session through the scene's connector without sending "disc". Later errors change nothing.
/// The panel's look and the silencing of the scene's sounds come with the interface.
/// </summary>
public class UI_ConnectionError : Behaviour
{
    public const float LogoutDelay = 5f;

    /// <summary>The message panel, when the scene gives one; shown on the first error.</summary>
    public GameObject? connectionErrorMessage;

    public bool alreadyTriggered;

    protected override void Awake() => connectionErrorMessage?.SetActive(false);

    public void ConnectionError()
    {
        if (alreadyTriggered)
        {
            return;
        }

        alreadyTriggered = true;
        connectionErrorMessage?.SetActive(true);
        StartCoroutine(LogoutLater());
    }

    private static IEnumerator LogoutLater()
    {
        yield return new WaitForSeconds(LogoutDelay);
        FindObjectOfType<ServerConnector>()?.logout(false);
    }
}
