namespace Pebblonia.Game;

/// <summary>
/// What a load asks for. House advertisements are never targeted, so a request carries nothing; it exists so a load
/// reads the way it would against any ad server.
/// </summary>
public sealed class AdRequest
{
    AdRequest() { }

    public sealed class Builder
    {
        public AdRequest build() => new();
    }
}
