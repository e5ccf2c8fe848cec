using System.Globalization;
using Quelvarin.Content.Dialogue;
using Quelvarin.Engine;
using Quelvarin.Game.Net;
namespace Quelvarin.Game.Npc.Variables;

/// <summary>
/// The client's copy of the character's server variables: named whole numbers the server sends after
/// entering the world and the client changes. A committed set goes to the server at once
/// ("setvar:NAME|value"). Sets made by a conversation are a transaction under a commit key (the
/// conversation's dialogue id): seen locally at once, sent only when the key is committed, undone
/// locally when it is rolled back.
/// <para>
/// A rollback restores what each variable held before the transaction's first set of it (or removes
/// it when it did not exist then), once per key and name: a name set twice under a key gets back its
/// value from before both, not the first new one. A name that another path sets with a committed set
/// leaves every open transaction, so no later rollback overwrites what the server was told.
/// </para>
/// </summary>
public class Y4_Server_Variables_Controller : Behaviour
{
    [ThreadStatic] private static Y4_Server_Variables_Controller? instance;

    /// <summary>The variables, by normalized name.</summary>
    public Dictionary<string, int> ServerVariables = new(StringComparer.Ordinal);

    /// <summary>Per normalized commit key, the names set under it, in order of their first set.</summary>
    public Dictionary<string, List<string>> UncommitedVariables = new(StringComparer.Ordinal);

    /// <summary>Per commit key and name, the value before the transaction's first set of it (null: it did not exist).</summary>
    public Dictionary<(string Key, string Name), int?> UncommitedVariableValues = new();

    public bool waiting_for_server_vars = true;

    /// <summary>Where committed sets go; the session's connector unless a test gives another.</summary>
    public Action<string>? SendToServer;

    private readonly System.Text.StringBuilder line = new(48);

    [HostReset]
    private static void ResetStatics() => instance = null;

    /// <summary>The controller in use, looked up in the scene when none is kept or its object is gone.</summary>
    public static Y4_Server_Variables_Controller? GetInstance()
    {
        if (!instance.IsAlive())
        {
            instance = FindObjectOfType<Y4_Server_Variables_Controller>();
        }

        return instance;
    }

    protected override void Awake() => SceneSingleton.Claim(ref instance, this);

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    public static string NormalizeVariableName(string? name) => ServerVariableNames.Normalize(name);

    public static string NormalizeCommitKey(string? key) => ServerVariableNames.Normalize(key);

    public static bool isValidName(string normalizedName) => ServerVariableNames.IsValid(normalizedName);

    /// <summary>The variable's value, or −99 when it is not set.</summary>
    public int GetVariable(string name) => ServerVariables.TryGetValue(NormalizeVariableName(name), out var value) ? value : ServerVariableNames.Unset;

    public bool HasVariable(string name) => ServerVariables.ContainsKey(NormalizeVariableName(name));

    /// <summary>The server's set has arrived.</summary>
    public bool Ready() => !waiting_for_server_vars;

    public void ReceivedVariablesFromClient() => waiting_for_server_vars = false;

    /// <summary>A committed set: stored and sent to the server at once.</summary>
    public void SetVariable(string name, int value) => SetVariableInternally(name, value, true, string.Empty);

    /// <summary>A set inside the transaction of a commit key: seen locally, sent when the key is committed.</summary>
    public void SetUncommitedVariable(string commitKey, string name, int value) => SetVariableInternally(name, value, false, commitKey);

    public void SetVariableInternally(string name, int value, bool committed, string commitKey)
    {
        var normalized = NormalizeVariableName(name);
        if (!isValidName(normalized))
        {
            Log.Error(normalized + " is not a valid Server Variable name.");
            return;
        }

        if (committed)
        {
            ServerVariables[normalized] = value;
            LeaveTransactions(normalized);
            CommitVariableToServer(normalized);
            return;
        }

        var key = NormalizeCommitKey(commitKey);
        if (!UncommitedVariables.TryGetValue(key, out var names))
        {
            names = new List<string>();
            UncommitedVariables[key] = names;
        }

        if (!UncommitedVariableValues.ContainsKey((key, normalized)))
        {
            UncommitedVariableValues[(key, normalized)] = ServerVariables.TryGetValue(normalized, out var before) ? before : null;
            names.Add(normalized);
        }

        ServerVariables[normalized] = value;
    }

    /// <summary>Sends "setvar:" with the name and its current value.</summary>
    public void CommitVariableToServer(string normalizedName)
    {
        if (!ServerVariables.TryGetValue(normalizedName, out var value))
        {
            return;
        }

        line.Clear().Append("setvar:").Append(normalizedName).Append('|').Append(value.ToString(CultureInfo.InvariantCulture));
        var text = line.ToString();
        if (SendToServer != null)
        {
            SendToServer(text);
        }
        else
        {
            ServerConnector_PlayerServerConnector.Instance?.send_message_to_server(text);
        }
    }

    /// <summary>Sends everything pending under the key in one batch (inside the caller's batch when it holds one) and ends the transaction.</summary>
    public void CommitVariables(string commitKey)
    {
        var key = NormalizeCommitKey(commitKey);
        if (!UncommitedVariables.Remove(key, out var names))
        {
            return;
        }

        var connector = SendToServer == null ? ServerConnector_PlayerServerConnector.Instance : null;
        connector?.set_multimessage_mode(true);
        foreach (var name in names)
        {
            UncommitedVariableValues.Remove((key, name));
            CommitVariableToServer(name);
        }

        connector?.set_multimessage_mode(false);
    }

    /// <summary>Undoes locally everything pending under the key (nothing is sent: the server never saw it) and ends the transaction.</summary>
    public void UncommitVariables(string commitKey)
    {
        var key = NormalizeCommitKey(commitKey);
        if (!UncommitedVariables.Remove(key, out var names))
        {
            return;
        }

        foreach (var name in names)
        {
            if (!UncommitedVariableValues.Remove((key, name), out var before))
            {
                continue;
            }

            if (before is { } value)
            {
                ServerVariables[name] = value;
            }
            else
            {
                ServerVariables.Remove(name);
            }
        }
    }

    /// <summary>The fields of "servvars" (name, ":", value): each is set and sent back; fields without ":" are skipped; then the set counts as received.</summary>
    public void ReceiveServerVariables(IReadOnlyList<string> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        foreach (var field in fields)
        {
            var colon = field.IndexOf(':', StringComparison.Ordinal);
            if (colon < 0)
            {
                continue;
            }

            var value = TovlParser.ReadInt(field[(colon + 1)..].Trim()) ?? throw new FormatException($"The server variable \"{field}\" has no whole number.");
            SetVariable(field[..colon], value);
        }

        ReceivedVariablesFromClient();
    }

    private void LeaveTransactions(string normalizedName)
    {
        foreach (var (key, names) in UncommitedVariables)
        {
            if (UncommitedVariableValues.Remove((key, normalizedName)))
            {
                names.Remove(normalizedName);
            }
        }
    }
}
