using System.Net.Sockets;
using System.Text;
using Quelvarin.Engine;
using Quelvarin.Wire;

using Quelvarin.Game.Session;
using Quelvarin.Game.Ui;
namespace Quelvarin.Game.Net;

/// <summary>
/// The session's link to the game server. It connects on request through its <see cref="Transport"/>
/// (a connect thread per attempt; TCP unless told otherwise), sends the login command, receives the
/// server's stream on a reader thread (or, for a polled stream, in its frame) that cuts it into
/// messages and queues them, and drains the queue on the main thread, at most 1000 messages a frame,
/// handing each to the command table. The queue is bounded: a server that outruns the client past it
/// ends the session with a motive the login screen shows. Sending, batching, keep-alive answers and disconnection live
/// here too. The game's connector (<see cref="ServerConnector_PlayerServerConnector"/>) overrides the
/// message hooks and the command handlers.
/// </summary>
public partial class ServerConnector : Behaviour
{
    /// <summary>The most messages handled in one frame; the rest wait for the next.</summary>
    public const int MaxMessagesPerFrame = 1000;

    public const string NotConnectedMessage = "Trying to send message when not connected to the server.";

    /// <summary>The open connection's duplex stream; null when not connected.</summary>
    public Stream? link;

    /// <summary>How connections are opened: TCP for the game; tests give an in-memory link.</summary>
    public IServerTransport Transport { get; set; } = TcpServerTransport.Instance;

    /// <summary>Whole inbound messages not yet handled, shared with the reader thread under its mutex.</summary>
    public readonly InboundQueue command_queue = new();

    /// <summary>Stops the current frame's draining after the message being handled; cleared when it takes effect.</summary>
    public bool pauseParsingOfMessagesUntilNextFrame;

    /// <summary>While set, no inbound message is handled (the setup scene is loading).</summary>
    public bool pauseParsingOfMessages;

    /// <summary>The background thread started last: the connect thread, then the reader thread (none for a link that opens at once and is polled).</summary>
    public Thread? clientReceiveThread;

    /// <summary>True from a connection attempt until the disconnection completes.</summary>
    public bool ConnectionOngoing;

    /// <summary>Unrecognised command words since the last connection attempt.</summary>
    public int UnrecognizedCommandCount;

    public bool multimessage_mode;

    /// <summary>The collected, already framed commands of the open batch.</summary>
    public readonly StringBuilder multimessage_messages = new();

    public int multimessage_count;
    public int multimessage_requests;

    /// <summary>Tests hold a connected socket back this long before the attempt hands it over.</summary>
    internal TimeSpan connectHoldForTests;

    /// <summary>The decode buffer kept between links; one grown past it by a long message is let go at disconnection.</summary>
    private const int KeptDecodeChars = 64 * 1024;

    private readonly List<string> fields = new(16);
    private Coroutine? connectionRoutine;
    private Coroutine? queueRoutine;
    private ConnectAttempt? attempt;
    private LinkReader? polledReader;
    private int attemptCount;
    private char[] decodeBuffer = new char[1024];
    private WireKey? wireKey;
    private char[] sendChars = new char[256];
    private byte[] sendBytes = new byte[1024];

    protected override void Awake() => Application.Quitting += OnApplicationQuit;

    protected override void OnDestroy()
    {
        Application.Quitting -= OnApplicationQuit;
        ReleaseConnection();
    }

    /// <summary>Quitting closes the socket without saying goodbye ("disc" is not sent).</summary>
    private void OnApplicationQuit() => disconnectServer();

    public bool IsConnected() => ConnectionOngoing;

    public bool connectedToServer() => link != null;

    /// <summary>
    /// Takes a connected stream as the link, as a finished attempt would (tests and benchmarks that
    /// bring their own far end); with <paramref name="read"/> it is read as a connection's is.
    /// </summary>
    public void AttachLink(Stream stream, bool read = false)
    {
        ArgumentNullException.ThrowIfNull(stream);
        link = stream;
        if (read)
        {
            StartReading(stream);
        }
    }

    /// <summary>
    /// Starts a connection on the next frame, then the login. Ignored, with a warning, while an attempt
    /// or a connection is already under way.
    /// </summary>
    public virtual void attemptConnectionAndLogin()
    {
        if (ConnectionOngoing)
        {
            Log.Warning("A connection to the server is already under way.");
            return;
        }

        ConnectionOngoing = true;
        UnrecognizedCommandCount = 0;
        connectionRoutine = StartCoroutine(connectInNextFrame());
        if (connectionRoutine == null)
        {
            ConnectionOngoing = false;
        }
    }

    public virtual void ShowConnectedToServerMessage()
    {
    }

    public virtual void ShowAuthenticatingMessage()
    {
    }

    public virtual void ShowConnectionToServerFailedMessage()
    {
    }

    public virtual void ShowAuthenticatedMessage()
    {
    }

    public virtual void ShowLoggingInMessage()
    {
    }

    public virtual void ShowAuthenticationFailedMessage()
    {
    }

    public virtual void ShowLoggedInMessage()
    {
    }

    public virtual void ShowServerIsFullMessage()
    {
    }

    public virtual void ShowYellowErrorMessageOnLogin(string error)
    {
    }

    public virtual void ShowLoginErrorMessage()
    {
    }

    /// <summary>The connection-error window when the scene has one (it logs out a little later), else an immediate disconnection.</summary>
    public void HandleConnectionError()
    {
        var window = FindObjectOfType<UI_ConnectionError>();
        if (window != null)
        {
            window.ConnectionError();
        }
        else
        {
            disconnectServer();
        }
    }

    /// <summary>The connection routine: connect on a background thread, then log in and start reading.</summary>
    private IEnumerator connectInNextFrame()
    {
        yield return null;
        while (!ServerReadiness.IsReady)
        {
            yield return null;
        }

        command_queue.Clear();
        pauseParsingOfMessagesUntilNextFrame = false;
        var current = new ConnectAttempt(++attemptCount, Transport, MUDConstants.server_ip, MUDConstants.server_port, Host.Current.Log, connectHoldForTests);
        attempt = current;
        if (Transport.OpensAtOnce)
        {
            current.Run();
        }
        else
        {
            // A connect thread's outcome is taken in a later frame, however fast it comes.
            clientReceiveThread = new Thread(current.Run) { IsBackground = true, Name = "Server connect" };
            clientReceiveThread.Start();
            do
            {
                yield return null;
            }
            while (!current.IsFinished);
        }

        attempt = null;
        link = current.TakeLink();
        if (link == null)
        {
            ShowConnectionToServerFailedMessage();
            disconnectServer();
            yield break;
        }

        PingController.Instance?.RestartKeepAlive();
        ShowConnectedToServerMessage();
        StartMessageQueue();
        ShowLoggingInMessage();
        var device = DeviceIdentity.Get();
        Log.Info("Device ID: " + device);
        send_message_to_server(
            "login:" + MUDPlayerStats.username + "|" + MUDPlayerStats.password + "|"
            + MUDConstants.client_version.ToString(MUDUtils.Culture) + "|" + device);

        if (link == null)
        {
            // Sending failed so badly that the link is already gone.
            yield break;
        }

        StartReading(link);
        connectionRoutine = null;
    }

    /// <summary>Reads the link into the queue: a polled stream in the queue routine's frames, any other on a reader thread.</summary>
    private void StartReading(Stream stream)
    {
        var reader = new LinkReader(stream, command_queue, command_queue.Generation, Host.Current.Log);
        if (stream is IPolledStream)
        {
            polledReader = reader;
            return;
        }

        clientReceiveThread = new Thread(reader.Run) { IsBackground = true, Name = "Server reader" };
        clientReceiveThread.Start();
    }

    /// <summary>Starts the queue routine (once a connection is up; tests start it on its own).</summary>
    internal void StartMessageQueue() => queueRoutine ??= StartCoroutine(runMessageQueue());

    /// <summary>The queue routine: every frame while connected, handles what has arrived.</summary>
    private IEnumerator runMessageQueue()
    {
        while (true)
        {
            polledReader?.Poll();
            if (!pauseParsingOfMessages)
            {
                ProcessQueuedMessages(MaxMessagesPerFrame);
            }

            yield return null;
        }
    }

    /// <summary>
    /// One frame's pass over the queue: takes messages off the front in order and handles each, up to
    /// the limit, stopping early when a handler pauses the parsing or empties the queue. Returns how
    /// many were handled.
    /// </summary>
    internal int ProcessQueuedMessages(int limit)
    {
        var handled = 0;
        while (command_queue.TryDequeue(out var raw, out var isConnectionError))
        {
            if (isConnectionError)
            {
                if (!raw.IsEmpty)
                {
                    MUDPlayerStats.disconnect_motive = raw.ToString();
                }

                HandleConnectionError();
            }
            else
            {
                HandleMessage(raw);
            }

            handled++;
            if (pauseParsingOfMessagesUntilNextFrame || pauseParsingOfMessages)
            {
                pauseParsingOfMessagesUntilNextFrame = false;
                break;
            }

            if (handled >= limit)
            {
                break;
            }
        }

        return handled;
    }

    private void HandleMessage(ReadOnlySpan<char> raw)
    {
        var text = MessageText(raw, ref wireKey, ref decodeBuffer);
        var word = CommandWord(text, out var rest, out var hasFields);
        fields.Clear();
        try
        {
            if (!ServerCommandTable.TryGet(word, out var handler))
            {
                UnrecognizedCommand(word.ToString());
                return;
            }

            if (hasFields)
            {
                SplitFields(rest, fields);
            }

            handler?.Invoke(this, fields);
        }
        catch (Exception e)
        {
            Log.Error(HandlerErrorLine(raw.ToString(), word.ToString(), fields, e));
        }
    }

    /// <summary>
    /// A message's text: a leading backslash marks plain text, which is taken as it stands without
    /// the backslash; anything else is decoded into <paramref name="buffer"/> (grown when short).
    /// </summary>
    private static ReadOnlySpan<char> MessageText(ReadOnlySpan<char> raw, ref WireKey? key, ref char[] buffer)
    {
        if (raw.Length > 0 && raw[0] == '\\')
        {
            return raw[1..];
        }

        if (buffer.Length < raw.Length)
        {
            buffer = new char[Math.Max(raw.Length, buffer.Length * 2)];
        }

        (key ??= MUDUtils.WireKey).Decode(raw, buffer);
        return buffer.AsSpan(0, raw.Length);
    }

    /// <summary>
    /// The command word: the text up to its first ":" (a field may hold ":" itself), or the whole
    /// text when it has none, in which case the message has no fields.
    /// </summary>
    private static ReadOnlySpan<char> CommandWord(ReadOnlySpan<char> text, out ReadOnlySpan<char> rest, out bool hasFields)
    {
        // Words are short: a plain loop beats a vectorised search here.
        for (var i = 0; i < text.Length; i++)
        {
            if (text[i] == ':')
            {
                rest = text[(i + 1)..];
                hasFields = true;
                return text[..i];
            }
        }

        rest = default;
        hasFields = false;
        return text;
    }

    /// <summary>The line logged when a message can't be handled; the next message is handled all the same.</summary>
    public static string HandlerErrorLine(string raw, string command, IReadOnlyList<string> args, Exception failure)
    {
        ArgumentNullException.ThrowIfNull(args);
        var argumentText = args.Count == 0 ? "(ningún argumento)" : string.Join(", ", args);
        return "Error parseando mensaje del server: " + raw + " decodificado a: " + command + " con argumentos " + argumentText + ": " + failure;
    }

    private static void SplitFields(ReadOnlySpan<char> rest, List<string> into)
    {
        var start = 0;
        for (var i = 0; i < rest.Length; i++)
        {
            if (rest[i] == '|')
            {
                into.Add(new string(rest[start..i]));
                start = i + 1;
            }
        }

        into.Add(new string(rest[start..]));
    }

    /// <summary>
    /// A message as command word and fields, by the same rule the queue routine applies: a leading
    /// backslash marks plain text (and is dropped), anything else is decoded first; the word ends at
    /// the first ":", the fields are split at every "|" with empty fields kept, and a message without
    /// ":" has no fields.
    /// </summary>
    public static (string Command, List<string> Args) DecodeMessage(string message)
    {
        ArgumentNullException.ThrowIfNull(message);
        WireKey? key = null;
        var buffer = Array.Empty<char>();
        var word = CommandWord(MessageText(message, ref key, ref buffer), out var rest, out var hasFields);
        var args = new List<string>();
        if (hasFields)
        {
            SplitFields(rest, args);
        }

        return (word.ToString(), args);
    }

    /// <summary>Calls the handler of a command word; an unknown word is counted and, from the tenth on, is a connection error.</summary>
    public void parseServerMessage(string command, List<string> args)
    {
        ArgumentNullException.ThrowIfNull(command);
        if (!ServerCommandTable.TryGet(command, out var handler))
        {
            UnrecognizedCommand(command);
            return;
        }

        handler?.Invoke(this, args);
    }

    private void UnrecognizedCommand(string word)
    {
        Log.Error("UNRECOGNIZED COMMAND: " + word);
        UnrecognizedCommandCount++;
        if (UnrecognizedCommandCount >= 10)
        {
            HandleConnectionError();
        }
    }

    /// <summary>
    /// Sends one command: trimmed (a blank one is dropped), encoded unless <paramref name="force_no_encoding"/>,
    /// ended by the delimiter and written as UTF-8 in one write, or collected while a batch is open.
    /// Never throws; failures are logged.
    /// </summary>
    public void send_message_to_server(string message, bool force_no_encoding = false) =>
        send_message_to_server((message ?? string.Empty).AsSpan(), force_no_encoding);

    /// <summary>The same for a command held in a buffer, for senders that build their commands without allocating.</summary>
    public void send_message_to_server(ReadOnlySpan<char> message, bool force_no_encoding = false)
    {
        var text = message.Trim();
        if (text.IsEmpty)
        {
            return;
        }

        if (link == null)
        {
            Log.Info(NotConnectedMessage);
            return;
        }

        if (text.Contains(MUDConstants.MESSAGE_DELIMITER))
        {
            Log.Error("A message to the server can't hold the message delimiter; it was not sent.");
            return;
        }

        if (sendChars.Length < text.Length + 1)
        {
            sendChars = new char[Math.Max(text.Length + 1, sendChars.Length * 2)];
        }

        if (force_no_encoding)
        {
            text.CopyTo(sendChars);
        }
        else
        {
            (wireKey ??= MUDUtils.WireKey).Encode(text, sendChars);
        }

        sendChars[text.Length] = MUDConstants.MESSAGE_DELIMITER;
        var framed = sendChars.AsSpan(0, text.Length + 1);
        if (multimessage_mode)
        {
            multimessage_messages.Append(framed);
            multimessage_count++;
            Log.Info($"Multimessage mode: {multimessage_count} messages awaiting send.");
            return;
        }

        Write(framed);
    }

    /// <summary>
    /// Opens (true) or closes (false) a batch; calls come in pairs and may nest. When the outermost
    /// batch closes, the collected commands leave in one write, followed by one more delimiter.
    /// </summary>
    public void set_multimessage_mode(bool enabled)
    {
        if (enabled)
        {
            multimessage_requests++;
            multimessage_mode = true;
            return;
        }

        multimessage_requests--;
        if (multimessage_requests >= 1)
        {
            Log.Info($"Not flushing multimessage mode yet. Nested requets remaining: {multimessage_requests}");
            return;
        }

        multimessage_mode = false;
        if (multimessage_count > 0)
        {
            // Written as collected: trimming could eat an encoded blank at the start of the first command.
            if (link == null)
            {
                Log.Info(NotConnectedMessage);
            }
            else
            {
                multimessage_messages.Append(MUDConstants.MESSAGE_DELIMITER);
                var batch = multimessage_messages.ToString();
                Write(batch);
            }

            multimessage_messages.Clear();
            multimessage_count = 0;
        }

        multimessage_requests = 0;
    }

    private void Write(ReadOnlySpan<char> framed)
    {
        try
        {
            var stream = link!;
            if (!stream.CanWrite)
            {
                return;
            }

            var needed = Encoding.UTF8.GetMaxByteCount(framed.Length);
            if (sendBytes.Length < needed)
            {
                sendBytes = new byte[Math.Max(needed, sendBytes.Length * 2)];
            }

            var count = Encoding.UTF8.GetBytes(framed, sendBytes);
            stream.Write(sendBytes, 0, count);
        }
        catch (Exception e)
        {
            Log.Warning("Socket exception: " + e);
        }
    }

    /// <summary>Logging out: with the flag, the disconnect motive becomes "Logged out." and "disc" is sent; then the link closes.</summary>
    public void logout(bool send_disc_message)
    {
        if (send_disc_message)
        {
            MUDPlayerStats.disconnect_motive = "Logged out.";

            // The link ends on this side from here: the server may close it as soon as "disc" is in,
            // before the socket is closed below, and that close is no socket error.
            command_queue.Clear();
            send_message_to_server("disc");
        }

        disconnectServer();
    }

    /// <summary>Closes the link here: the current pass over the queue stops after its message, the socket closes, the session completes its end.</summary>
    public void disconnectServer()
    {
        pauseParsingOfMessagesUntilNextFrame = true;
        CloseSocket();
        completeDisconnection();
    }

    /// <summary>Stops the link's routines, abandons a running attempt, empties the queue and marks the link idle.</summary>
    public virtual void completeDisconnection()
    {
        if (connectionRoutine != null)
        {
            StopCoroutine(connectionRoutine);
            connectionRoutine = null;
        }

        if (queueRoutine != null)
        {
            StopCoroutine(queueRoutine);
            queueRoutine = null;
        }

        ReleaseConnection();
        command_queue.Clear();
        if (decodeBuffer.Length > KeptDecodeChars)
        {
            decodeBuffer = new char[1024];
        }

        ConnectionOngoing = false;
    }

    private void ReleaseConnection()
    {
        attempt?.Abandon();
        attempt = null;
        CloseSocket();
    }

    private void CloseSocket()
    {
        var client = link;
        link = null;
        polledReader = null;
        if (client == null)
        {
            return;
        }

        // A new generation first: the reader of a link closed on this side is stale before its read
        // fails, so it ends without queueing or reporting anything.
        command_queue.Clear();

        try
        {
            // What was written still leaves before the connection ends.
            (client as NetworkStream)?.Socket.Shutdown(SocketShutdown.Send);
        }
        catch (Exception)
        {
            // Already broken: closing is all that is left.
        }

        try
        {
            client.Dispose();
        }
        catch (Exception)
        {
            // Nothing more to release.
        }
    }
}
