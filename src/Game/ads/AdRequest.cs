namespace Pebblonia.Game;

/// <summary>
/// What a load asks for. House advertisements are never targeted, so a request carries no keywords and no extras;
/// it exists so a load reads the way it would against any ad server.
/// </summary>
public sealed class AdRequest
{
    AdRequest() { }

    public IReadOnlyList<string> keywords { get; } = [];
    public IReadOnlyDictionary<string, string> extras { get; } = new Dictionary<string, string>();

    public sealed class Builder
    {
        public AdRequest build() => new();
    }
}
