using Quelvarin.Engine;

namespace Quelvarin.Game.Net;

/// <summary>
/// The keep-alive: while the link is connected, "ping" leaves ten seconds after the last "pong" (or
/// after the connection was made), and no "pong" within ten more seconds is a connection error,
/// raised once. Every successful connection starts the count afresh. A singleton that survives scene changes.
/// </summary>
public sealed class PingController : Behaviour
{
    public const float SendPingTimerValue = 10f;
    public const float DisconnectTimeValue = 10f;

    [ThreadStatic] private static PingController? instance;

    /// <summary>Seconds until the next "ping" is sent.</summary>
    public float _sendPingTimeLeft;

    /// <summary>Seconds left for the answer once the ping is due.</summary>
    public float _disconnectTimeLeft;

    /// <summary>A ping is out and unanswered.</summary>
    public bool _pingSent;

    public ServerConnector? _connector;

    public static PingController? Instance => instance;

    [HostReset]
    private static void Reset() => instance = null;

    protected override void Awake()
    {
        ResetTimers();
        _connector = FindObjectOfType<ServerConnector>();
        if (instance.IsAlive() && instance != this)
        {
            Destroy(GameObject);
            return;
        }

        instance = this;
        DontDestroyOnLoad(GameObject);
    }

    protected override void OnDestroy()
    {
        if (instance == this)
        {
            instance = null;
        }
    }

    protected override void Update()
    {
        var connector = Connector();
        if (connector == null || !connector.connectedToServer())
        {
            return;
        }

        if (_sendPingTimeLeft > 0f)
        {
            _sendPingTimeLeft -= Time.DeltaTime;
        }

        if (_sendPingTimeLeft <= 0f)
        {
            SendPing();
            ReduceDisconnectTimer();
        }
    }

    /// <summary>Sends "ping" unless one is already out.</summary>
    public void SendPing()
    {
        if (_pingSent)
        {
            return;
        }

        Connector()?.send_message_to_server("ping");
        _pingSent = true;
    }

    /// <summary>Counts the answer's time down; when it runs out the connection error is raised, once.</summary>
    public void ReduceDisconnectTimer()
    {
        if (_disconnectTimeLeft <= 0f)
        {
            return;
        }

        _disconnectTimeLeft -= Time.DeltaTime;
        if (_disconnectTimeLeft <= 0f)
        {
            Connector()?.HandleConnectionError();
        }
    }

    /// <summary>The server answered: both timers start again and the ping counts as answered.</summary>
    public void AddressPong() => ResetTimers();

    /// <summary>A new connection: the count starts afresh, whatever the last connection left behind.</summary>
    public void RestartKeepAlive() => ResetTimers();

    private void ResetTimers()
    {
        _sendPingTimeLeft = SendPingTimerValue;
        _disconnectTimeLeft = DisconnectTimeValue;
        _pingSent = false;
    }

    private ServerConnector? Connector()
    {
        if (!_connector.IsAlive())
        {
            _connector = FindObjectOfType<ServerConnector>();
        }

        return _connector;
    }
}
