using System.Security.Cryptography;
using System.Text;

namespace Quelvarin.LocalServer;

/// <summary>
/// The server's accounts. A client proves its password with the SHA-256 digest of it (64 lower-case
/// hexadecimal digits); the store keeps only a salted PBKDF2 hash of that digest, so neither the
/// password nor the digest rests here. Each account may carry an e-mail address (unique, compared
/// without regard to case), the way to a password-recovery code. Thread-safe; the slow hashing runs
/// outside the lock.
/// </summary>
public sealed class AccountStore
{
    public const int SaltBytes = 16;
    public const int HashBytes = 32;

    /// <summary>
    /// Wrong tries a recovery code survives; the next wrong one voids it. Above the tries one address
    /// may make (<see cref="LocalServerSettings.RecoveryTriesPerAddress"/>), so nobody voids another
    /// player's code from one place.
    /// </summary>
    public const int RecoveryTries = 10;

    private const string RecoveryAlphabet = "ABCDEFGHJKLMNPQRSTUVWXYZ23456789";
    private const int RecoveryCodeLength = 8;

    private readonly object gate = new();
    private readonly Dictionary<string, StoredAccount> accounts = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Recovery> recoveries = new(StringComparer.Ordinal);
    private readonly int iterations;

    public AccountStore(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
    }

    /// <summary>
    /// Where accounts are kept between runs; null keeps them in memory only. A new account or password
    /// is committed there before the store changes and the caller hears of it.
    /// </summary>
    public ServerDatabase? Database { get; set; }

    public int Count
    {
        get
        {
            lock (gate)
            {
                return accounts.Count;
            }
        }
    }

    /// <summary>The digest a client sends for a typed password.</summary>
    public static string ClientDigest(string password) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(password)));

    public static string Normalise(string name) => name.Trim().ToLowerInvariant();

    public static string NormaliseEmail(string email) => email.Trim().ToLowerInvariant();

    /// <summary>Adds an account from the digest its client will send; false when the name is taken.</summary>
    public bool Add(string name, string clientDigest) => SignUp(name, clientDigest, null) == SignUpOutcome.Created;

    /// <summary>Adds an account with an optional e-mail address; the name and the address must both be free.</summary>
    public SignUpOutcome SignUp(string name, string clientDigest, string? email)
    {
        var key = Normalise(name);
        var mail = string.IsNullOrWhiteSpace(email) ? null : NormaliseEmail(email);
        lock (gate)
        {
            var early = Check(key, mail);
            if (early != SignUpOutcome.Created)
            {
                return early;
            }
        }

        var stored = NewHash(clientDigest, mail);
        lock (gate)
        {
            // Checked again: another sign-up may have taken the name while the hash was made.
            var late = Check(key, mail);
            if (late != SignUpOutcome.Created)
            {
                return late;
            }

            Database?.AddAccount(Record(key, stored));
            accounts.Add(key, stored);
        }

        return SignUpOutcome.Created;
    }

    private SignUpOutcome Check(string key, string? mail)
    {
        if (accounts.ContainsKey(key))
        {
            return SignUpOutcome.NameTaken;
        }

        if (mail != null && FindByEmail(mail) != null)
        {
            return SignUpOutcome.EmailTaken;
        }

        return SignUpOutcome.Created;
    }

    /// <summary>True when the account exists and the digest is its password's.</summary>
    public bool Verify(string name, string clientDigest)
    {
        StoredAccount? entry;
        lock (gate)
        {
            accounts.TryGetValue(Normalise(name), out entry);
        }

        if (entry == null)
        {
            // The same work as a real check, so a missing account takes as long as a wrong password.
            Hash(clientDigest, new byte[SaltBytes], iterations);
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Hash(clientDigest, entry.Salt, entry.Iterations), entry.Hash);
    }

    public bool Exists(string name)
    {
        lock (gate)
        {
            return accounts.ContainsKey(Normalise(name));
        }
    }

    public bool EmailInUse(string email)
    {
        lock (gate)
        {
            return FindByEmail(NormaliseEmail(email)) != null;
        }
    }

    /// <summary>Replaces the password when the old digest is right; false for a wrong digest or an unknown account.</summary>
    public bool ChangePassword(string name, string oldDigest, string newDigest)
    {
        if (!Verify(name, oldDigest))
        {
            return false;
        }

        return SetPassword(Normalise(name), newDigest);
    }

    /// <summary>
    /// Starts a password recovery for the account of an e-mail address: a fresh code (replacing any
    /// earlier one) that <see cref="ConfirmRecovery"/> accepts until it expires. Null when no account
    /// has that address.
    /// </summary>
    public (string Account, string Code)? StartRecovery(string email, DateTime nowUtc, TimeSpan lifetime)
    {
        var mail = NormaliseEmail(email);
        lock (gate)
        {
            var account = FindByEmail(mail);
            if (account == null)
            {
                return null;
            }

            var code = RandomNumberGenerator.GetString(RecoveryAlphabet, RecoveryCodeLength);
            recoveries[account] = new Recovery(CodeHash(code), nowUtc + lifetime, RecoveryTries);
            return (account, code);
        }
    }

    /// <summary>Sets a new password with a recovery code; the code works once, for a limited time and a few tries.</summary>
    public RecoveryOutcome ConfirmRecovery(string name, string code, string newDigest, DateTime nowUtc)
    {
        var key = Normalise(name);
        lock (gate)
        {
            if (!accounts.ContainsKey(key))
            {
                return RecoveryOutcome.UnknownAccount;
            }

            if (!recoveries.TryGetValue(key, out var pending) || pending.ExpiresUtc <= nowUtc)
            {
                recoveries.Remove(key);
                return RecoveryOutcome.WrongCode;
            }

            if (!CryptographicOperations.FixedTimeEquals(CodeHash(code.Trim().ToUpperInvariant()), pending.CodeHash))
            {
                if (pending.TriesLeft <= 1)
                {
                    recoveries.Remove(key);
                }
                else
                {
                    recoveries[key] = pending with { TriesLeft = pending.TriesLeft - 1 };
                }

                return RecoveryOutcome.WrongCode;
            }

            recoveries.Remove(key);
        }

        return SetPassword(key, newDigest) ? RecoveryOutcome.Changed : RecoveryOutcome.UnknownAccount;
    }

    private bool SetPassword(string key, string newDigest)
    {
        string? mail;
        lock (gate)
        {
            if (!accounts.TryGetValue(key, out var old))
            {
                return false;
            }

            mail = old.Email;
        }

        var stored = NewHash(newDigest, mail);
        lock (gate)
        {
            if (!accounts.ContainsKey(key))
            {
                return false;
            }

            Database?.SetPassword(Record(key, stored));
            accounts[key] = stored;
        }

        return true;
    }

    /// <summary>Every account as stored (name, address, salt, hash and work factor), in name order.</summary>
    public IReadOnlyList<AccountRecord> Snapshot()
    {
        lock (gate)
        {
            return accounts.OrderBy(a => a.Key, StringComparer.Ordinal)
                .Select(a => Record(a.Key, a.Value))
                .ToArray();
        }
    }

    /// <summary>Puts back accounts read from a data file; a record that breaks the rules is refused with the reason.</summary>
    public void Restore(IEnumerable<AccountRecord> records)
    {
        lock (gate)
        {
            foreach (var r in records)
            {
                var key = Normalise(r.Name ?? string.Empty);
                byte[] salt, hash;
                try
                {
                    salt = Convert.FromBase64String(r.Salt ?? string.Empty);
                    hash = Convert.FromBase64String(r.Hash ?? string.Empty);
                }
                catch (FormatException)
                {
                    throw new FormatException($"the account \"{key}\" has a damaged hash.");
                }

                if (key.Length == 0 || salt.Length != SaltBytes || hash.Length != HashBytes || r.Iterations < 1)
                {
                    throw new FormatException($"the account \"{key}\" is incomplete.");
                }

                var mail = string.IsNullOrWhiteSpace(r.Email) ? null : NormaliseEmail(r.Email);
                if (accounts.ContainsKey(key) || (mail != null && FindByEmail(mail) != null))
                {
                    throw new FormatException($"the account \"{key}\" or its address appears twice.");
                }

                accounts.Add(key, new StoredAccount(salt, hash, r.Iterations, mail));
            }
        }
    }

    private static AccountRecord Record(string key, StoredAccount a) =>
        new(key, a.Email, Convert.ToBase64String(a.Salt), Convert.ToBase64String(a.Hash), a.Iterations);

    private string? FindByEmail(string mail)
    {
        foreach (var (name, account) in accounts)
        {
            if (account.Email == mail)
            {
                return name;
            }
        }

        return null;
    }

    private StoredAccount NewHash(string clientDigest, string? mail)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new StoredAccount(salt, Hash(clientDigest, salt, iterations), iterations, mail);
    }

    private static byte[] Hash(string clientDigest, byte[] salt, int rounds) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(clientDigest), salt, rounds, HashAlgorithmName.SHA256, HashBytes);

    private static byte[] CodeHash(string code) => SHA256.HashData(Encoding.UTF8.GetBytes(code));

    private sealed record StoredAccount(byte[] Salt, byte[] Hash, int Iterations, string? Email);

    private sealed record Recovery(byte[] CodeHash, DateTime ExpiresUtc, int TriesLeft);
}

public enum SignUpOutcome
{
    Created,
    NameTaken,
    EmailTaken,
}

public enum RecoveryOutcome
{
    Changed,
    UnknownAccount,
    WrongCode,
}

/// <summary>An account as the database keeps it: never a password or a digest, only the salted hash.</summary>
public sealed record AccountRecord(string Name, string? Email, string Salt, string Hash, int Iterations);
