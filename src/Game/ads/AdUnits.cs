namespace Pebblonia.Game;

/// <summary>
/// Which ad unit identifiers may load: a publisher, a slash and exactly ten digits, and the publisher the
/// deployment's three ad units share, so a scene cannot load an advertisement of someone else's unit.
/// </summary>
public sealed class AdUnits(Deployment deployment)
{
    /// <summary>The digits after the publisher and the slash in an ad unit identifier.</summary>
    public const int UnitDigits = 10;

    string? publisher;
    bool publisherKnown;

    /// <summary>Why an identifier cannot be loaded, or null when it can.</summary>
    public string? refusal(string adUnitId)
    {
        if (publisherOf(adUnitId) is not { } owner) return $"Ad unit '{adUnitId}' is not a publisher, a slash and {UnitDigits} digits";
        var house = housePublisher();
        if (house is null) return "The deployment's ad units do not share one publisher";
        if (owner != house) return $"Ad unit '{adUnitId}' does not belong to the deployment's publisher";
        return null;
    }

    /// <summary>The publisher part of a well-formed identifier, or null.</summary>
    static string? publisherOf(string adUnitId)
    {
        int slash = adUnitId.IndexOf('/');
        if (slash <= 0 || adUnitId.Length - slash - 1 != UnitDigits) return null;
        for (int i = 0; i < slash; i++)
            if (adUnitId[i] is not ((>= 'a' and <= 'z') or (>= 'A' and <= 'Z') or (>= '0' and <= '9') or '-' or '_' or '.')) return null;
        for (int i = slash + 1; i < adUnitId.Length; i++)
            if (adUnitId[i] is not (>= '0' and <= '9')) return null;
        return adUnitId[..slash];
    }

    /// <summary>The publisher of the deployment's well-formed ad units when they agree; null when they do not, or there are none.</summary>
    string? housePublisher()
    {
        if (publisherKnown) return publisher;
        publisherKnown = true;
        foreach (var id in (ReadOnlySpan<string>)[deployment.bannerAdUnitId, deployment.interstitialAdUnitId, deployment.rewardedAdUnitId])
        {
            if (publisherOf(id) is not { } p) continue;
            if (publisher is null) publisher = p;
            else if (publisher != p) { publisher = null; break; }
        }
        return publisher;
    }
}
