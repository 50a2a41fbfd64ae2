namespace Pebblonia.Game;

/// <summary>
/// Where the house advertisements come from: the catalogue that ships in the assets, or the ad server's when the
/// deployment names one. The server's is fetched once and preferred, format by format; a failure there, or no answer
/// within <see cref="ServerWaitSeconds"/> of frame time, falls back to the shipped one. Each format's entries are
/// handed out in turn.
/// </summary>
public sealed class HouseAdSource(Engine engine, string catalogueFile)
{
    /// <summary>Frame time loads wait for the ad server's catalogue before the shipped one is used.</summary>
    public const double ServerWaitSeconds = 4;

    readonly int[] nextEntry = new int[3];
    AdCatalogue? shipped;
    AdCatalogue? served;
    Download? fetch;
    double fetchStarted;
    bool started;

    /// <summary>Whether the question of the ad server's catalogue is settled: there is none, it came, or it failed.</summary>
    public bool settled { get; private set; }

    /// <summary>Whether the ad server's catalogue came and is preferred to the shipped one.</summary>
    public bool usingServer => served is not null;

    /// <summary>Starts fetching the ad server's catalogue, once, if the deployment names one.</summary>
    public void start()
    {
        if (started) return;
        started = true;
        string url = engine.setup.deployment.adServerUrl;
        if (url.Length == 0) { settled = true; return; }
        fetch = engine.services.get<IDownloader>().startDownload(url);
        fetchStarted = engine.frameTime;
    }

    /// <summary>Settles the question once the fetch has ended or waited too long.</summary>
    public void poll(double now)
    {
        if (settled) return;
        if (fetch is { isDone: true } d)
        {
            settled = true;
            if (d.error is { } error) { fallBack($"the ad server did not answer ({error})"); return; }
            try
            {
                served = AdCatalogue.parse(d.downloadText, engine.setup.assetsRoot, engine.setup.deployment);
            }
            catch (FormatException e)
            {
                fallBack(e.Message);
            }
        }
        else if (now - fetchStarted >= ServerWaitSeconds - Engine.TimeEpsilon)
        {
            settled = true;
            fallBack("the ad server took too long");
        }
    }

    void fallBack(string why) => engine.log.line($"The shipped advertisements are used: {why}.");

    /// <summary>The next entry of the format, in turn: the server's when it has any, else the shipped ones.</summary>
    public HouseAd? pick(AdFormat format)
    {
        var list = served?.of(format) is { Count: > 0 } fromServer ? fromServer : shippedCatalogue().of(format);
        if (list.Count == 0) return null;
        int f = (int)format;
        var ad = list[nextEntry[f] % list.Count];
        nextEntry[f]++;
        // The window may decode the picture between now and the frame that first draws it.
        engine.pictureSoon(ad.picture);
        return ad;
    }

    AdCatalogue shippedCatalogue()
    {
        if (shipped is not null) return shipped;
        string path = Path.Combine(engine.setup.assetsRoot, catalogueFile);
        try
        {
            shipped = AdCatalogue.parse(File.ReadAllText(path), engine.setup.assetsRoot, engine.setup.deployment);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException)
        {
            engine.log.line($"The shipped advertisements {Path.GetFileName(path)} could not be read ({e.Message}).");
            shipped = AdCatalogue.empty;
        }
        return shipped;
    }
}
