/*
 * Plays the part of an ad network inside the game, with timers for loading and HouseAdPanel for
 * showing. LoadAd records the request and queues a callback in DueCallbacks; nothing finishes
 * loading until the owner calls Tick with a late enough time. The callback then raises Loaded or
 * FailedToLoad on the ad. Show uses up the loaded ad, so each showing needs another LoadAd first.
 */
using JointBrawl.Engine;

namespace JointBrawl.Game;

/// <summary>Callbacks due at a real time, run by the owner's <see cref="Tick"/> on the main thread.</summary>
internal sealed class DueCallbacks
{
    /// <summary>
    /// Kept in the order added. A callback that calls After while Tick runs adds here, not to
    /// ready, so its own callback waits for a later Tick.
    /// </summary>
    private readonly List<(float Due, Action Run)> pending = new();
    private readonly List<(float Due, Action Run)> ready = new();
    public float Now { get; private set; }

    /// <summary>
    /// Counts from the time of the last Tick, not from the clock: after Tick(10), a delay of 2 is
    /// due at 12. Negative delays count as 0.
    /// </summary>
    public void After(float seconds, Action run) => pending.Add((Now + Math.Max(0f, seconds), run));

    public void Tick(float realNow)
    {
        Now = realNow;
        ready.Clear();
        // Going backwards keeps RemoveAt from shifting entries not yet visited, and leaves ready
        // in reverse. With A, B, C pending and A and C due, ready holds C, A, and the second loop
        // runs A, then C.
        for (int i = pending.Count - 1; i >= 0; i--)
            if (pending[i].Due <= realNow) { ready.Add(pending[i]); pending.RemoveAt(i); }
        // Oldest first, so callbacks keep the order they were asked for.
        for (int i = ready.Count - 1; i >= 0; i--)
        {
            // A callback that throws is logged and the rest still run. It has already left
            // pending, so it is not tried again.
            try { ready[i].Run(); }
            catch (Exception e) { Log.Error($"Ad network callback failed: {e}"); }
        }
    }

    public int Count => pending.Count;
}

/// <summary>
/// The local request-based network: an ad loads <see cref="AdNetworkSettings.LoadSeconds"/>
/// after its request (or fails to, when the settings say so) and is shown as a house ad on the
/// <see cref="HouseAdPanel"/>. It keeps the request of every load, consent extra included.
/// </summary>
public sealed class LocalRequestAdNetwork : IRequestAdNetwork
{
    private readonly AdNetworkSettings settings;
    private readonly DueCallbacks due = new();
    private readonly Dictionary<string, Rewarded> rewarded = new(StringComparer.Ordinal);

    public LocalRequestAdNetwork(AdNetworkSettings settings) { this.settings = settings; }

    /// <summary>Every request loaded so far (tests read the consent extra here).</summary>
    public List<AdRequest> Requests { get; } = new();

    /// <summary>
    /// Even with no delay this goes through the queue, so completed runs in a later Tick and not
    /// inside this call.
    /// </summary>
    public void Initialize(Action<bool> completed) => due.After(0f, () => completed(true));

    public IInterstitialAd NewInterstitial(string unitId) => new Interstitial(this, unitId);

    public IRewardedVideoAd RewardedVideo(string unitId)
    {
        // One object per unit id, so handlers a caller has attached stay in place when it asks for
        // the same id again.
        if (!rewarded.TryGetValue(unitId, out var r)) rewarded[unitId] = r = new Rewarded(this, unitId);
        return r;
    }

    public void Tick(float realNow) => due.Tick(realNow);

    /// <summary>One load: after the load time, "loaded" or "failed to load".</summary>
    private void Load(AdRequest request, Func<bool> stillWanted, Action loaded, Action<string> failed)
    {
        // Recorded before the outcome is known, so loads that fail or are overtaken are listed
        // too.
        Requests.Add(request);
        due.After(settings.LoadSeconds, () =>
        {
            // An unwanted load ends silently, with neither event. FailLoad is read here, when the
            // load falls due, not when it was requested.
            if (!stillWanted()) return;
            if (settings.FailLoad) failed("No fill");
            else loaded();
        });
    }

    private sealed class Interstitial : IInterstitialAd
    {
        private readonly LocalRequestAdNetwork net;
        private bool loaded, destroyed;
        private int loadNumber;
        public string UnitId { get; }
        public AdRequest? LastRequest { get; private set; }
        public event Action? Loaded, Opening, Closed;
        public event Action<string>? FailedToLoad, FailedToShow;

        public Interstitial(LocalRequestAdNetwork net, string unitId) { this.net = net; UnitId = unitId; }

        public void LoadAd(AdRequest request)
        {
            if (destroyed) return;
            LastRequest = request;
            // The local copy marks this load. After two quick calls the first holds 1 while
            // loadNumber is 2, so it is dropped and only the second reports.
            int n = ++loadNumber;
            net.Load(request, () => !destroyed && n == loadNumber,
                () => { loaded = true; Loaded?.Invoke(); },
                why => FailedToLoad?.Invoke(why));
        }

        public bool IsLoaded() => loaded && !destroyed;

        public void Show()
        {
            if (!IsLoaded()) { Log.Debug($"ads: interstitial {UnitId} asked to show before it loaded"); return; }
            // Cleared before the panel is tried, so a failed show uses up the ad as well.
            loaded = false;
            // With FailShow set the panel is never asked. The closing callback checks destroyed
            // when it runs, so an ad destroyed while on screen raises no Closed.
            if (net.settings.FailShow || !HouseAdPanel.TryShow(HouseAdKind.Interstitial, _ => { if (!destroyed) Closed?.Invoke(); }))
            {
                FailedToShow?.Invoke(net.settings.FailShow ? "Internal error" : "No screen to show on");
                return;
            }
            Opening?.Invoke();
        }

        /// <summary>
        /// Also makes a load still in the queue unwanted, and later LoadAd calls return at once.
        /// </summary>
        public void Destroy() { destroyed = true; loaded = false; }
    }

    private sealed class Rewarded : IRewardedVideoAd
    {
        private readonly LocalRequestAdNetwork net;
        private bool loaded;
        private int loadNumber;
        public string UnitId { get; }
        public AdRequest? LastRequest { get; private set; }
        public event Action? Loaded, Opening, Closed;
        public event Action<string>? FailedToLoad;
        public event Action<string, double>? UserEarnedReward;

        public Rewarded(LocalRequestAdNetwork net, string unitId) { this.net = net; UnitId = unitId; }

        public void LoadAd(AdRequest request)
        {
            LastRequest = request;
            int n = ++loadNumber;
            net.Load(request, () => n == loadNumber,
                () => { loaded = true; Loaded?.Invoke(); },
                why => FailedToLoad?.Invoke(why));
        }

        public bool IsLoaded() => loaded;

        public void Show()
        {
            if (!loaded) { Log.Debug($"ads: rewarded video {UnitId} asked to show before it loaded"); return; }
            loaded = false;
            if (net.settings.FailShow || !HouseAdPanel.TryShow(HouseAdKind.RewardVideo, state =>
                {
                    // The reward is raised only for a completed video, and before Closed, so a
                    // Closed handler can already rely on it.
                    if (state == HouseAdResult.Completed) UserEarnedReward?.Invoke("coins", 1);
                    Closed?.Invoke();
                }))
            {
                Log.Debug($"ads: rewarded video {UnitId} could not be shown");
                // There is no failed-to-show event here; Closed tells the caller that the attempt
                // is over, without Opening or a reward.
                Closed?.Invoke();
                return;
            }
            Opening?.Invoke();
        }
    }
}
