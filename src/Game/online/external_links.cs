namespace Pebblonia.Game;

/// <summary>The maker's pages, the app's store page and a mail to the maker; each link is a deployment setting.</summary>
public sealed class external_links : NodeScript
{
    public void playstore() => openLink(deployment.developerPageUrl);
    public void blog() => openLink(deployment.makerSiteUrl);
    public void app_rate() => openLink(deployment.appStorePageUrl);
    public void email() => openLink(deployment.contactMailUrl);
    public void update_app() => openLink(deployment.appStorePageUrl);
}
