namespace Tileburst.Game.Ads;

/// <summary>One request for an advertisement. The game only ever sends empty ones.</summary>
public sealed class AdRequest
{
    private AdRequest()
    {
    }

    /// <summary>Builds a request; with nothing added the request is empty.</summary>
    public sealed class Builder
    {
        public AdRequest Build() => new();
    }
}
