namespace Pebblonia.Game;

/// <summary>
/// The settings a deployment of the game may give: the version file and the probed address, the push service and
/// its login (read by the push client), the maker's four links, the ad server and the three ad units. The copy in
/// the repository points at loopback; <c>tools/package.sh</c> checks a shipped one against <see cref="names"/>.
/// </summary>
public static class DeploymentSettings
{
    /// <summary>Every setting the game knows, by the name the file uses.</summary>
    public static readonly IReadOnlyList<string> names =
    [
        "versionFileUrl", "pingAddress",
        "pushBroker", "pushRegistration", "pushProtocol", "pushUser", "pushPassword",
        "appStorePageUrl", "developerPageUrl", "makerSiteUrl", "contactMailUrl",
        "adServerUrl", "bannerAdUnitId", "interstitialAdUnitId", "rewardedAdUnitId",
    ];

    public static readonly IReadOnlyList<string> secretNames = ["pushPassword"];

    /// <summary>Every setting known and empty: no service is reached.</summary>
    public static Deployment offline { get; } = new(names, secretNames);

    public static Deployment load(string path, Log log) => Deployment.load(path, offline, log);

    extension(Deployment deployment)
    {
        public string versionFileUrl => deployment["versionFileUrl"];
        public string pingAddress => deployment["pingAddress"];
        public string appStorePageUrl => deployment["appStorePageUrl"];
        public string developerPageUrl => deployment["developerPageUrl"];
        public string makerSiteUrl => deployment["makerSiteUrl"];
        public string contactMailUrl => deployment["contactMailUrl"];
        public string adServerUrl => deployment["adServerUrl"];
        public string bannerAdUnitId => deployment["bannerAdUnitId"];
        public string interstitialAdUnitId => deployment["interstitialAdUnitId"];
        public string rewardedAdUnitId => deployment["rewardedAdUnitId"];
    }
}
