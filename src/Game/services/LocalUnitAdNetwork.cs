/*
 * Tracks each unit through two sets of identifiers, from loading to loaded, until a show takes it
 * out again. Initialize comes first because it supplies the listener; without one, Load and Show
 * return silently. Failures and load results are queued in due and delivered through Tick, while a
 * successful show reports directly from Show and the house ad panel's callbacks.
 */
namespace JointBrawl.Game;

/// <summary>
/// The local unit-based network: initialised with a game identifier, it loads a unit
/// <see cref="AdNetworkSettings.LoadSeconds"/> after asking and shows it as a house ad; the
/// units named as rewarded play as reward videos (skippable) and the others as interstitials.
/// </summary>
public sealed class LocalUnitAdNetwork : IUnitAdNetwork
{
    public const string ErrorNotInitialized = "NOT_INITIALIZED";
    public const string ErrorNoFill = "NO_FILL";
    public const string ErrorNotReady = "NOT_READY";
    public const string ErrorInternal = "INTERNAL_ERROR";

    private readonly AdNetworkSettings settings;
    private readonly HashSet<string> rewardedUnits;
    private readonly DueCallbacks due = new();
    private readonly HashSet<string> loaded = new(StringComparer.Ordinal);
    private readonly HashSet<string> loading = new(StringComparer.Ordinal);
    private IUnitAdsListener? listener;

    public LocalUnitAdNetwork(AdNetworkSettings settings, IEnumerable<string> rewardedUnits)
    {
        this.settings = settings;
        this.rewardedUnits = new HashSet<string>(rewardedUnits, StringComparer.Ordinal);
    }

    public bool IsInitialized { get; private set; }
    public string GameId { get; private set; } = "";
    /// <summary>How many loads were asked for (tests).</summary>
    public int LoadRequests { get; private set; }

    public void Initialize(string gameId, bool testMode, IUnitAdsListener l)
    {
        listener = l;
        GameId = gameId;
        // IsInitialized turns true only inside this queued callback, so a Load made right after
        // Initialize, before the next Tick, still ends in NOT_INITIALIZED.
        due.After(0f, () =>
        {
            if (settings.FailInit || string.IsNullOrEmpty(gameId))
            {
                l.OnInitializationFailed(ErrorInternal, string.IsNullOrEmpty(gameId) ? "no game identifier" : "initialisation refused");
                return;
            }
            IsInitialized = true;
            l.OnInitializationComplete();
        });
    }

    public void Load(string unitId)
    {
        var l = listener;
        if (l is null) return;
        // Counted before the checks below, so refused and repeated requests count too.
        LoadRequests++;
        if (!IsInitialized)
        {
            due.After(0f, () => l.OnAdFailedToLoad(unitId, ErrorNotInitialized, "the network is not initialised"));
            return;
        }
        if (loaded.Contains(unitId)) { due.After(0f, () => l.OnAdLoaded(unitId)); return; }
        if (!loading.Add(unitId)) return; // already on its way
        due.After(settings.LoadSeconds, () =>
        {
            // Cleared before the outcome is decided, so a unit that got NO_FILL can be requested
            // again instead of being taken for one still on its way.
            loading.Remove(unitId);
            if (settings.FailLoad) { l.OnAdFailedToLoad(unitId, ErrorNoFill, "no ad to serve"); return; }
            loaded.Add(unitId);
            l.OnAdLoaded(unitId);
        });
    }

    public void Show(string unitId)
    {
        var l = listener;
        if (l is null) return;
        // Remove both checks and spends the load: one load gives one show, and a unit whose show
        // fails below must be loaded again.
        if (!loaded.Remove(unitId))
        {
            due.After(0f, () => l.OnAdShowFailure(unitId, ErrorNotReady, "the unit is not loaded"));
            return;
        }
        var kind = rewardedUnits.Contains(unitId) ? HouseAdKind.RewardVideo : HouseAdKind.Interstitial;
        // FailShow is tested first, so a forced failure never opens the panel. Any result other
        // than Completed is reported as Skipped.
        if (settings.FailShow || !HouseAdPanel.TryShow(kind, r =>
                l.OnAdShowComplete(unitId, r == HouseAdResult.Completed ? UnitAdShowState.Completed : UnitAdShowState.Skipped),
                () => l.OnAdShowClick(unitId)))
        {
            due.After(0f, () => l.OnAdShowFailure(unitId, ErrorInternal, settings.FailShow ? "the player failed" : "no screen to show on"));
            return;
        }
        l.OnAdShowStart(unitId);
    }

    public void Tick(float realNow) => due.Tick(realNow);
}
