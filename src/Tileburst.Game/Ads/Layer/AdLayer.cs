using Tileburst.Engine;

namespace Tileburst.Game.Ads;

/// <summary>
/// The game's own advertising layer, in place of a mobile SDK: it serves house ads and never touches
/// the network. Ad objects may be used from any thread; they record what they want under one lock.
/// The main thread drives it once a frame through <see cref="Update"/> (loads finish after a delay of
/// game time, the video counts down), and every event is raised on the layer's own thread.
/// </summary>
public sealed class AdLayer : IDisposable
{
    public static readonly TimeSpan DefaultEventWait = TimeSpan.FromSeconds(10);

    private const int KeptEvents = 1000;
    private const string NoFill = "No fill";

    internal readonly object Gate = new();

    private readonly AdEventThread events = new();
    private readonly Log? log;
    private readonly Random chance;
    private readonly List<PendingLoad> pending = new();
    private readonly List<BannerView> banners = new();
    private readonly Dictionary<AdFormat, int> loadNumbers = new();
    private readonly Queue<AdEventRecord> delivered = new();
    private ILayerAd? onScreen;
    private FullScreenKind screenKind;
    private double? countdownStart;
    private bool rewardGranted;
    private double lastNow;
    private string? applicationId;
    private int bannerViewsCreated;
    private bool disposed;

    public AdLayer(AdLayerOptions? options = null, Log? log = null)
    {
        Options = options ?? new AdLayerOptions();
        this.log = log;
        chance = new Random(Options.Seed);
        RewardBasedVideoAd = new RewardBasedVideoAd(this);
    }

    public AdLayerOptions Options { get; }

    /// <summary>The one shared rewarded-video object.</summary>
    public RewardBasedVideoAd RewardBasedVideoAd { get; }

    /// <summary>The application identifier of the first initialisation; null before it.</summary>
    public string? ApplicationId
    {
        get { lock (Gate) return applicationId; }
    }

    public int BannerViewsCreated
    {
        get { lock (Gate) return bannerViewsCreated; }
    }

    /// <summary>The banner views created and not destroyed, oldest first.</summary>
    public BannerView[] LiveBannerViews
    {
        get { lock (Gate) return banners.ToArray(); }
    }

    /// <summary>The latest events raised, oldest first, with the thread each was raised on.</summary>
    public AdEventRecord[] DeliveredEvents
    {
        get { lock (Gate) return delivered.ToArray(); }
    }

    /// <summary>The id of the layer's event thread; null until it first had something to report.</summary>
    public int? EventThreadId => events.ThreadId;

    /// <summary>What the overlay should draw now.</summary>
    public AdScreen Screen
    {
        get
        {
            lock (Gate)
            {
                BannerView? shown = null;
                for (var i = banners.Count - 1; i >= 0; i--)
                {
                    var state = ((ILayerAd)banners[i]).State;
                    if (!state.Loaded || !state.Visible) continue;
                    shown = banners[i];
                    break;
                }
                var length = Options.RewardCountdown;
                var elapsed = screenKind == FullScreenKind.RewardedVideo && countdownStart is { } start ? lastNow - start : 0;
                var left = Math.Max(0, length - elapsed);
                var progress = length <= 0 ? 1f : (float)Math.Clamp(elapsed / length, 0, 1);
                var canClose = screenKind != FullScreenKind.None && (screenKind != FullScreenKind.RewardedVideo || rewardGranted);
                return new AdScreen(shown, screenKind, (int)Math.Ceiling(left - GameClock.Tolerance), progress, canClose);
            }
        }
    }

    /// <summary>Initialises the layer for an application; later calls keep the first identifier.</summary>
    public void Initialize(string applicationId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(applicationId);
        lock (Gate) this.applicationId ??= applicationId;
    }

    /// <summary>
    /// Main thread, once a frame: starts the delay of loads asked for since the last frame, finishes
    /// those that are due, and runs the rewarded video's countdown.
    /// </summary>
    public void Update(double now)
    {
        lock (Gate)
        {
            if (disposed) return;
            lastNow = now;
            foreach (var load in pending) load.Due ??= now + Options.LoadDelay;
            for (var i = 0; i < pending.Count;)
            {
                var load = pending[i];
                if (now + GameClock.Tolerance < load.Due)
                {
                    i++;
                    continue;
                }
                pending.RemoveAt(i);
                Finish(load);
            }
            if (screenKind == FullScreenKind.RewardedVideo && !rewardGranted)
            {
                countdownStart ??= now;
                if (now + GameClock.Tolerance >= countdownStart + Options.RewardCountdown)
                {
                    rewardGranted = true;
                    var video = RewardBasedVideoAd;
                    var reward = new Reward(Options.RewardType, Options.RewardAmount);
                    Deliver(video, "OnAdRewarded", () => video.RaiseRewarded(reward));
                }
            }
        }
    }

    /// <summary>A press on the banner the overlay shows: it opens the page the banner leads to.</summary>
    public void ClickBanner(BannerView banner)
    {
        lock (Gate)
        {
            var state = ((ILayerAd)banner).State;
            if (!state.Loaded || !state.Visible || state.Destroyed) return;
        }
        Present(banner, FullScreenKind.BannerLanding);
    }

    /// <summary>The close button of the full-screen card; a video can be closed once its countdown is over.</summary>
    public void CloseFullScreen()
    {
        lock (Gate)
        {
            if (onScreen is not { } ad) return;
            if (screenKind == FullScreenKind.RewardedVideo && !rewardGranted) return;
            onScreen = null;
            screenKind = FullScreenKind.None;
            Deliver(ad, "OnAdClosed", ad.RaiseClosed);
        }
    }

    /// <summary>Waits until every event raised so far has been delivered, and those its handlers caused.</summary>
    public bool WaitForEvents(TimeSpan? timeout = null) => events.WaitForIdle(timeout ?? DefaultEventWait);

    /// <summary>Stops the event thread; events not yet delivered are dropped and the layer does nothing more.</summary>
    public void Dispose()
    {
        lock (Gate)
        {
            if (disposed) return;
            disposed = true;
            pending.Clear();
        }
        events.Dispose();
    }

    internal void Register(BannerView banner)
    {
        lock (Gate)
        {
            bannerViewsCreated++;
            if (!disposed) banners.Add(banner);
        }
    }

    /// <summary>Queues a load; a new load of the same object replaces one still under way.</summary>
    internal void RequestLoad(ILayerAd ad, string adUnitId)
    {
        lock (Gate)
        {
            if (disposed || ad.State.Destroyed) return;
            pending.RemoveAll(p => p.Ad == ad);
            pending.Add(new PendingLoad(ad, adUnitId));
        }
    }

    internal void SetVisible(BannerView banner, bool visible)
    {
        lock (Gate) ((ILayerAd)banner).State.Visible = visible;
    }

    /// <summary>A destroyed object loses its load under way and reports nothing more.</summary>
    internal void Destroy(ILayerAd ad)
    {
        lock (Gate)
        {
            ad.State.Destroyed = true;
            ad.State.Loaded = false;
            pending.RemoveAll(p => p.Ad == ad);
            if (ad is BannerView banner) banners.Remove(banner);
            if (onScreen == ad)
            {
                onScreen = null;
                screenKind = FullScreenKind.None;
            }
        }
    }

    /// <summary>Covers the screen with an ad, when nothing covers it yet; a full-screen ad must have loaded and is used up.</summary>
    internal void Present(ILayerAd ad, FullScreenKind kind)
    {
        lock (Gate)
        {
            if (disposed || onScreen is not null || ad.State.Destroyed) return;
            if (kind != FullScreenKind.BannerLanding)
            {
                if (!ad.State.Loaded) return;
                ad.State.Loaded = false;
            }
            onScreen = ad;
            screenKind = kind;
            countdownStart = null;
            rewardGranted = false;
            Deliver(ad, "OnAdOpening", ad.RaiseOpening);
            if (ad is RewardBasedVideoAd video) Deliver(ad, "OnAdStarted", video.RaiseStarted);
        }
    }

    // Under the lock: the outcome is decided on the main thread, the event goes to the event thread.
    private void Finish(PendingLoad load)
    {
        var ad = load.Ad;
        var format = ad.Format;
        var number = loadNumbers.GetValueOrDefault(format) + 1;
        loadNumbers[format] = number;
        var drawn = Options.FailRate > 0 && chance.NextDouble() < Options.FailRate;
        var fails = drawn
            || (format == AdFormat.Banner && Options.FailBanner)
            || Options.FailWhen?.Invoke(new AdLoadAttempt(format, load.AdUnitId, number)) == true;
        ad.State.Loaded = !fails;
        if (fails)
        {
            var args = new AdFailedToLoadEventArgs(NoFill);
            Deliver(ad, "OnAdFailedToLoad", () => ad.RaiseFailedToLoad(args));
        }
        else
        {
            Deliver(ad, "OnAdLoaded", ad.RaiseLoaded);
        }
    }

    private void Deliver(ILayerAd ad, string name, Action raise)
    {
        var format = ad.Format;
        events.Post(() =>
        {
            lock (Gate)
            {
                if (disposed || ad.State.Destroyed) return;
                if (delivered.Count == KeptEvents) delivered.Dequeue();
                delivered.Enqueue(new AdEventRecord(format, name, Environment.CurrentManagedThreadId));
            }
            try
            {
                raise();
            }
            catch (Exception e)
            {
                // A failing handler must not take the layer's thread down with it.
                log?.Write($"An advertising event handler failed ({format} {name}): {e.Message}");
            }
        });
    }

    private sealed class PendingLoad(ILayerAd ad, string adUnitId)
    {
        public ILayerAd Ad { get; } = ad;
        public string AdUnitId { get; } = adUnitId;
        public double? Due { get; set; }
    }
}
