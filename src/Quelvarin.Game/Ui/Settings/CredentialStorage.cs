using System.Diagnostics;
using Quelvarin.Engine;

namespace Quelvarin.Game.Ui.Settings;

/// <summary>
/// Where the remembered password rests: the platform's secret store, never a plain file.
/// A store that is not available remembers nothing.
/// </summary>
public interface ICredentialStore
{
    /// <summary>False when this machine has no secret store; nothing is remembered then.</summary>
    bool IsAvailable { get; }

    /// <summary>The stored password, or "" when there is none (or no store).</summary>
    string Read();

    /// <summary>Stores the password; "" removes it. False when the store refused.</summary>
    bool Write(string password);
}

/// <summary>The store of the current host. Headless hosts start with none; the desktop program picks the platform's.</summary>
public static class CredentialStorage
{
    [ThreadStatic] private static ICredentialStore? current;

    public static ICredentialStore Current
    {
        get => current ??= NoCredentialStore.Instance;
        set => current = value ?? NoCredentialStore.Instance;
    }

    [HostReset]
    private static void Reset() => current = NoCredentialStore.Instance;
}

/// <summary>No secret store on this machine: the password is kept for this run only.</summary>
public sealed class NoCredentialStore : ICredentialStore
{
    public static readonly NoCredentialStore Instance = new();

    public bool IsAvailable => false;

    public string Read() => string.Empty;

    public bool Write(string password) => string.IsNullOrEmpty(password);
}

/// <summary>A store in memory, for tests.</summary>
public sealed class InMemoryCredentialStore : ICredentialStore
{
    public string Stored { get; private set; } = string.Empty;

    public int Writes { get; private set; }

    public bool IsAvailable => true;

    public string Read() => Stored;

    public bool Write(string password)
    {
        Stored = password ?? string.Empty;
        Writes++;
        return true;
    }
}

/// <summary>
/// The Secret Service (GNOME Keyring, KWallet) through Debian's <c>secret-tool</c>. The password goes
/// through the tool's standard input, never its command line, and no shell is involved.
/// </summary>
public sealed class SecretToolCredentialStore : ICredentialStore
{
    private static readonly string[] Attributes = { "application", "quelvarin", "key", "last_password" };
    private readonly string tool;
    private bool broken;

    private SecretToolCredentialStore(string tool)
    {
        this.tool = tool;
    }

    public bool IsAvailable => !broken;

    /// <summary>The store when secret-tool and a session bus are there, else null.</summary>
    public static SecretToolCredentialStore? TryCreate()
    {
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
        {
            return null;
        }

        var path = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(':', StringSplitOptions.RemoveEmptyEntries)
            .Select(dir => Path.Combine(dir, "secret-tool"))
            .FirstOrDefault(File.Exists);
        return path == null ? null : new SecretToolCredentialStore(path);
    }

    public string Read()
    {
        if (broken)
        {
            return string.Empty;
        }

        var (code, output) = Run("lookup", null);
        return code == 0 ? output : string.Empty;
    }

    public bool Write(string password)
    {
        if (broken)
        {
            return false;
        }

        var (code, _) = string.IsNullOrEmpty(password) ? Run("clear", null) : Run("store", password);
        if (code != 0 && !string.IsNullOrEmpty(password))
        {
            broken = true;
            Log.Warning("The system's secret store refused the password; it will not be remembered.");
            return false;
        }

        return true;
    }

    private (int Code, string Output) Run(string verb, string? secret)
    {
        try
        {
            var info = new ProcessStartInfo(tool)
            {
                RedirectStandardInput = true,
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            info.ArgumentList.Add(verb);
            if (verb == "store")
            {
                info.ArgumentList.Add("--label=Quelvarin");
            }

            foreach (var a in Attributes)
            {
                info.ArgumentList.Add(a);
            }

            using var process = Process.Start(info);
            if (process == null)
            {
                broken = true;
                return (-1, string.Empty);
            }

            if (secret != null)
            {
                process.StandardInput.Write(secret);
            }

            process.StandardInput.Close();
            var output = process.StandardOutput.ReadToEnd();
            if (!process.WaitForExit(5000))
            {
                process.Kill();
                broken = true;
                return (-1, string.Empty);
            }

            return (process.ExitCode, output.TrimEnd('\n'));
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            broken = true;
            Log.Warning("The system's secret store could not be reached: " + e.Message);
            return (-1, string.Empty);
        }
    }
}
