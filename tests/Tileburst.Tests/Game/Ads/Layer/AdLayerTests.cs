/*
 * Drives an AdLayer without a game around it: the test thread stands in for the frames by passing
 * game times to Update, while the layer raises its events on a thread of its own. A test creates
 * its ads, subscribes, calls LoadAd, and then Update, which finishes the loads that are due.
 * WaitForEvents comes next wherever a handler's result is read, because handlers run on the other
 * thread and may still be busy when Update returns. Whatever a handler and the test share is
 * therefore a concurrent queue, an interlocked counter, or a value read only after that wait.
 */
using System.Collections.Concurrent;
using Tileburst.Game.Ads;

namespace Tileburst.Tests.Game.Ads.Layer;

/// <summary>The layer on its own, driven by hand: this thread plays the main thread and calls Update.</summary>
public sealed class AdLayerTests
{
    private static AdRequest Empty() => new AdRequest.Builder().Build();

    [Fact]
    public void Events_are_raised_on_the_layers_one_thread_with_the_ad_as_sender()
    {
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 0 });
        var seen = new ConcurrentQueue<(object? Sender, int Thread)>();
        var banner = new BannerView(layer, "banner", AdSize.Banner, AdPosition.Bottom);
        var interstitial = new InterstitialAd(layer, "interstitial");
        banner.OnAdLoaded += (sender, _) => seen.Enqueue((sender, Environment.CurrentManagedThreadId));
        interstitial.OnAdLoaded += (sender, _) => seen.Enqueue((sender, Environment.CurrentManagedThreadId));
        layer.RewardBasedVideoAd.OnAdLoaded += (sender, _) => seen.Enqueue((sender, Environment.CurrentManagedThreadId));

        banner.LoadAd(Empty());
        interstitial.LoadAd(Empty());
        layer.RewardBasedVideoAd.LoadAd(Empty(), "video");
        // With a LoadDelay of 0 one Update finishes all three loads. The wait makes the queue
        // complete before it is read.
        layer.Update(0);
        Assert.True(layer.WaitForEvents());

        // Compared as a sequence, so events must also arrive in the order of the LoadAd calls. The
        // sender has to be the ad object itself, which is how a shared handler can tell the ads
        // apart.
        Assert.Equal([banner, interstitial, layer.RewardBasedVideoAd], seen.Select(s => s.Sender));
        Assert.All(seen, s => Assert.Equal(layer.EventThreadId, s.Thread));
        Assert.NotEqual(Environment.CurrentManagedThreadId, layer.EventThreadId);
    }

    [Fact]
    public void A_load_finishes_once_its_delay_of_game_time_has_passed_from_the_first_frame_that_saw_it()
    {
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 1 });
        var banner = new BannerView(layer, "banner", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(Empty());

        // The delay counts from the first Update after LoadAd, not from time zero. Seen at 10 with
        // a delay of 1, the load is due at 11: 10.99 is still too early, and 11 itself is enough.
        layer.Update(10);
        layer.Update(10.99);
        Assert.False(banner.IsLoaded);
        layer.Update(11);
        // Show is not called here: under these options a loaded banner goes onto the screen by
        // itself. There is no wait for events either, since Update has already changed this state
        // when it returns.
        Assert.True(banner.IsShowing);
        Assert.Same(banner, layer.Screen.Banner);
    }

    /// <summary>
    /// FailBanner touches banners only, which is why the interstitial in the third row still loads.
    /// FailRate is a chance, so the rows use just 0.0 and 1.0 to keep the outcome certain.
    /// </summary>
    [Theory]
    [InlineData(AdFormat.Banner, false, 0.0, true)]
    [InlineData(AdFormat.Banner, true, 0.0, false)]
    [InlineData(AdFormat.Interstitial, true, 0.0, true)]
    [InlineData(AdFormat.Interstitial, false, 1.0, false)]
    [InlineData(AdFormat.RewardedVideo, false, 1.0, false)]
    public void Failure_options_decide_which_loads_fail(AdFormat format, bool failBanner, double failRate, bool loads)
    {
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 0, FailBanner = failBanner, FailRate = failRate });
        var failed = 0;
        // The banner exposes IsLoaded as a property and the other two as a method. The delegate
        // evens that out and puts off the question until Update has run.
        Func<bool> isLoaded;
        switch (format)
        {
            case AdFormat.Banner:
                var banner = new BannerView(layer, "banner", AdSize.Banner, AdPosition.Bottom);
                banner.OnAdFailedToLoad += (_, _) => Interlocked.Increment(ref failed);
                banner.LoadAd(Empty());
                isLoaded = () => banner.IsLoaded;
                break;
            case AdFormat.Interstitial:
                var interstitial = new InterstitialAd(layer, "interstitial");
                interstitial.OnAdFailedToLoad += (_, _) => Interlocked.Increment(ref failed);
                interstitial.LoadAd(Empty());
                isLoaded = interstitial.IsLoaded;
                break;
            default:
                layer.RewardBasedVideoAd.OnAdFailedToLoad += (_, _) => Interlocked.Increment(ref failed);
                layer.RewardBasedVideoAd.LoadAd(Empty(), "video");
                isLoaded = layer.RewardBasedVideoAd.IsLoaded;
                break;
        }

        layer.Update(0);
        Assert.True(layer.WaitForEvents());

        Assert.Equal(loads, isLoaded());
        // A failed load must report exactly once, and a successful one must not raise the failure
        // event at all.
        Assert.Equal(loads ? 0 : 1, failed);
    }

    [Fact]
    public void A_view_destroyed_before_its_event_is_delivered_reports_nothing()
    {
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 0 });
        using var gate = new ManualResetEventSlim();
        var first = new BannerView(layer, "first", AdSize.Banner, AdPosition.Bottom);
        var second = new BannerView(layer, "second", AdSize.Banner, AdPosition.Bottom);
        var secondHeard = false;
        // The first delivery holds the event thread until the second view has been destroyed.
        first.OnAdLoaded += (_, _) => gate.Wait();
        second.OnAdLoaded += (_, _) => secondHeard = true;
        first.LoadAd(Empty());
        second.LoadAd(Empty());
        // Finishes both loads in one go, so the second view's event is already due while the first
        // handler blocks the event thread.
        layer.Update(0);

        second.Destroy();
        // Has to come before WaitForEvents: the first handler waits without a timeout, so with the
        // gate shut the events would never be finished.
        gate.Set();
        Assert.True(layer.WaitForEvents());

        Assert.False(secondHeard);
        Assert.Equal([first], layer.LiveBannerViews);
        // Both views had loaded, so removing the second must leave the first as the banner on
        // screen.
        Assert.Same(first, layer.Screen.Banner);
    }

    [Fact]
    public void A_view_destroyed_during_its_delay_never_loads()
    {
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 0.5 });
        var banner = new BannerView(layer, "banner", AdSize.Banner, AdPosition.Bottom);
        banner.LoadAd(Empty());
        // Starts the delay at 0, which makes the load due at 0.5. The view is destroyed in
        // between, so the Update at 1 is past the due time and must find nothing to finish.
        layer.Update(0);
        banner.Destroy();
        layer.Update(1);
        Assert.True(layer.WaitForEvents());

        Assert.False(banner.IsLoaded);
        Assert.Empty(layer.DeliveredEvents);
        Assert.Null(layer.Screen.Banner);
    }

    [Fact]
    public void Ad_operations_from_many_threads_while_frames_run_keep_the_layer_consistent()
    {
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 0, FailRate = 0.3 });
        var destroyed = 0;
        var errors = new ConcurrentQueue<Exception>();
        var workers = Enumerable.Range(0, 4).Select(w => new Thread(() =>
        {
            try
            {
                for (var i = 0; i < 300; i++)
                {
                    var banner = new BannerView(layer, "banner", AdSize.Banner, AdPosition.Bottom);
                    // Runs on the event thread, so LoadAd is called there while workers and frames
                    // use the layer too. The banner may already be destroyed by then, and a retry
                    // can fail again at the same rate.
                    banner.OnAdFailedToLoad += (_, _) => banner.LoadAd(Empty());
                    banner.LoadAd(Empty());
                    if (i % 2 == 0) banner.Hide();
                    banner.Show();
                    if (i % 3 != 0)
                    {
                        banner.Destroy();
                        Interlocked.Increment(ref destroyed);
                    }
                    // Shown without ever being loaded, so it must not open anything; the check for
                    // FullScreenKind.None at the end relies on that.
                    new InterstitialAd(layer, "interstitial").Show();
                }
            }
            catch (Exception e)
            {
                // An exception that escaped a worker would bring down the test process, so it is
                // kept and reported by the assertion below.
                errors.Enqueue(e);
            }
        })).ToList();
        workers.ForEach(t => t.Start());
        var now = 0.0;
        while (workers.Any(t => t.IsAlive))
        {
            layer.Update(now += 1.0 / 60);
            // The value is dropped on purpose: the read itself is the exercise, taken while other
            // threads show, hide and destroy banners.
            _ = layer.Screen;
        }
        // Picks up loads requested after the loop's last Update, when the workers have all ended.
        layer.Update(now += 1.0 / 60);
        Assert.True(layer.WaitForEvents());

        Assert.Empty(errors);
        Assert.Equal(4 * 300, layer.BannerViewsCreated);
        // Each worker destroys the banners whose index is not a multiple of 3, which is 200 of its
        // 300. Of 1200 created, 800 are destroyed and 400 must still be live.
        Assert.Equal(layer.BannerViewsCreated - destroyed, layer.LiveBannerViews.Length);
        Assert.All(layer.LiveBannerViews, b => Assert.False(b.IsDestroyed));
        Assert.Equal(FullScreenKind.None, layer.Screen.FullScreen);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_thread_goes_on_delivering()
    {
        var log = new Tileburst.Engine.Log();
        using var layer = new AdLayer(new AdLayerOptions { LoadDelay = 0 }, log);
        var first = new BannerView(layer, "first", AdSize.Banner, AdPosition.Bottom);
        var second = new BannerView(layer, "second", AdSize.Banner, AdPosition.Bottom);
        var secondHeard = false;
        // Thrown on the event thread ahead of the second view's event, so secondHeard can only
        // turn true if delivery outlives the exception.
        first.OnAdLoaded += (_, _) => throw new InvalidOperationException("boom");
        second.OnAdLoaded += (_, _) => secondHeard = true;
        first.LoadAd(Empty());
        second.LoadAd(Empty());
        layer.Update(0);
        Assert.True(layer.WaitForEvents());

        Assert.True(secondHeard);
        Assert.Contains(log.Lines, l => l.Contains("boom", StringComparison.Ordinal));
    }
}
