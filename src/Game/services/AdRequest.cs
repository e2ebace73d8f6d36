namespace JointBrawl.Game;

// The two advertising networks as the ad layer sees them. The game ships a local network of
// each kind (LocalAdNetworks.cs) that serves the game's own house ads; a real network would sit
// behind the same interfaces. Every callback arrives on the main thread, between frames.

/// <summary>An ad request of the request-based network: the extras it carries (the consent extra "npa").</summary>
public sealed class AdRequest
{
    /// <summary>The extra that marks a request as non-personalised.</summary>
    public const string NonPersonalisedKey = "npa";

    private readonly Dictionary<string, string> extras = new(StringComparer.Ordinal);
    public IReadOnlyDictionary<string, string> Extras => extras;

    public AdRequest AddExtra(string key, string value) { extras[key] = value; return this; }

    /// <summary>True when the request asks for non-personalised ads ("npa" = "1").</summary>
    public bool NonPersonalised => extras.TryGetValue(NonPersonalisedKey, out var v) && v == "1";
}
