namespace Pebblonia.Services;

/// <summary>A device's own push login: the token the service addresses it by is its login name.</summary>
public sealed record PushCredentials(string login, string password);
