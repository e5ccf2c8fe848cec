using Quelvarin.Engine;

namespace Quelvarin.Game.Session;

/// <summary>A developer component: logs the SHA-256 digest of its text once, before its first frame.</summary>
public sealed class HashTest : Behaviour
{
    public string hashText = string.Empty;

    protected override void Start() => Log.Info(MUDUtils.ComputeSha256Hash(hashText));
}

/// <summary>The game's formula holder; it has no formulas of its own.</summary>
public sealed class MUDFormulas : Behaviour
{
}
