namespace Pebblonia.Platform;

/// <summary>How the machine reaches the internet, as <see cref="INetwork.networkReachability"/> reports it.</summary>
public static class Reachability
{
    public const int NotReachable = 0;
    public const int CarrierDataNetwork = 1;
    public const int LocalAreaNetwork = 2;
}
