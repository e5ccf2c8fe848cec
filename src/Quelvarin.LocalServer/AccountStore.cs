using System.Collections.Concurrent;
using System.Security.Cryptography;
using System.Text;

namespace Quelvarin.LocalServer;

/// <summary>
/// The server's accounts, in memory. A client proves its password with the SHA-256 digest of it
/// (64 lower-case hexadecimal digits); the store keeps only a salted PBKDF2 hash of that digest, so
/// neither the password nor the digest rests here.
/// </summary>
public sealed class AccountStore
{
    private const int SaltBytes = 16;
    private const int HashBytes = 32;

    private readonly ConcurrentDictionary<string, Entry> accounts = new(StringComparer.Ordinal);
    private readonly int iterations;

    public AccountStore(int iterations)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(iterations, 1);
        this.iterations = iterations;
    }

    public int Count => accounts.Count;

    /// <summary>The digest a client sends for a typed password.</summary>
    public static string ClientDigest(string password) =>
        Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(password)));

    /// <summary>Adds an account from the digest its client will send; false when the name is taken.</summary>
    public bool Add(string name, string clientDigest)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return accounts.TryAdd(Normalise(name), new Entry(salt, Hash(clientDigest, salt)));
    }

    /// <summary>True when the account exists and the digest is its password's.</summary>
    public bool Verify(string name, string clientDigest)
    {
        if (!accounts.TryGetValue(Normalise(name), out var entry))
        {
            // The same work as a real check, so a missing account takes as long as a wrong password.
            Hash(clientDigest, new byte[SaltBytes]);
            return false;
        }

        return CryptographicOperations.FixedTimeEquals(Hash(clientDigest, entry.Salt), entry.Hash);
    }

    public bool Exists(string name) => accounts.ContainsKey(Normalise(name));

    public static string Normalise(string name) => name.Trim().ToLowerInvariant();

    private byte[] Hash(string clientDigest, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(clientDigest), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    private sealed record Entry(byte[] Salt, byte[] Hash);
}
