using Quelvarin.Engine;
using Quelvarin.Game.Session;

namespace Quelvarin.Game.Ui.Ads;

/// <summary>What the advertisement service answers the initialisation with.</summary>
public interface IAdsInitializationListener
{
    void OnInitializationComplete();

    void OnInitializationFailed(string error, string message);
}

/// <summary>What the advertisement service answers a load or show with.</summary>
public interface IAdsLoadListener
{
    void OnAdLoaded(string placement);

    void OnAdFailedToLoad(string placement, string error, string message);
}

/// <summary>The platform's advertisement service: full-screen ads and banners by placement name.</summary>
public interface IAdvertisementService
{
    bool IsInitialized { get; }

    bool IsBannerLoaded { get; }

    void Initialize(string gameId, bool testMode, IAdsInitializationListener listener);

    void Load(string placement, IAdsLoadListener listener);

    void Show(string placement);

    void SetBannerPosition(string position);

    void LoadBanner(string placement, Action loaded, Action<string> failed);

    void ShowBanner(string placement);

    void HideBanner(bool destroy);
}

/// <summary>
/// The stand-in advertisement service of this desktop game, which has no ad network: it initialises at
/// once, counts and logs every ad and banner that would have been loaded or shown, and answers every
/// load with "no ad available", so nothing is ever shown.
/// </summary>
public sealed class StandInAdvertisementService : IAdvertisementService
{
    public const string NoFill = "NO_FILL";
    public const string NoAdAvailable = "no ad available";

    public bool IsInitialized { get; private set; }

    public bool IsBannerLoaded => false;

    /// <summary>Ads the game asked to load (each answered "no ad available").</summary>
    public int LoadsAsked { get; private set; }

    public int BannersAsked { get; private set; }

    public int Shown { get; private set; }

    public void Initialize(string gameId, bool testMode, IAdsInitializationListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        Log.Info("[ads] no ad network here: the stand-in service stands for game " + gameId + (testMode ? " (test ads)" : string.Empty));
        IsInitialized = true;
        listener.OnInitializationComplete();
    }

    public void Load(string placement, IAdsLoadListener listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        LoadsAsked++;
        Log.Info("[ads] would show the interstitial " + placement + " (" + LoadsAsked.ToString(MUDUtils.Culture) + " so far): " + NoAdAvailable);
        listener.OnAdFailedToLoad(placement, NoFill, NoAdAvailable);
    }

    public void Show(string placement)
    {
        Shown++;
        Log.Info("[ads] asked to show " + placement + ", which never loaded");
    }

    public void SetBannerPosition(string position)
    {
    }

    public void LoadBanner(string placement, Action loaded, Action<string> failed)
    {
        ArgumentNullException.ThrowIfNull(failed);
        BannersAsked++;
        Log.Info("[ads] would show the banner " + placement + ": " + NoAdAvailable);
        failed(NoAdAvailable);
    }

    public void ShowBanner(string placement) => Log.Info("[ads] would show the banner " + placement);

    public void HideBanner(bool destroy)
    {
    }
}

/// <summary>
/// Interstitial advertisements: on the first respawn and every second one after it, and after a
/// number of warps, unless the server's "no_ads" says the account plays without them. One lives
/// across scene changes (later ones remove themselves). Failures are only logged.
/// </summary>
public sealed class AdsController : Behaviour, IAdsInitializationListener, IAdsLoadListener, Player.IRespawnAdvertisements
{
    public string _androidAdUnitId = "Interstitial_Android";
    public string _iOsAdUnitId = "Interstitial_iOS";
    public string _adUnitId = string.Empty;
    public string _androidGameId = "quelvarin-desktop";
    public string _iOSGameId = "quelvarin-desktop";
    public bool _testMode;
    public string _gameId = string.Empty;
    public int numberOfWarps;
    public int numberOfWarpsToShow = 8;
    public int lastNumberOfWarpsComputed;
    public bool initialized;
    public bool showOnDeath = true;
    public bool showAds = true;

    /// <summary>The platform's service (this game's stand-in unless set otherwise).</summary>
    public IAdvertisementService Service = new StandInAdvertisementService();

    /// <summary>Whether this platform is an iPhone (it never is here).</summary>
    public bool IsIPhone;

    [ThreadStatic] private static AdsController? instance;

    public static AdsController? Instance => instance.IsAlive() ? instance : null;

    [HostReset]
    private static void ResetStatics() => instance = null;

    protected override void Awake()
    {
        if (SceneSingleton.Claim(ref instance, this) && Transform.Parent == null)
        {
            DontDestroyOnLoad(GameObject);
        }
    }

    protected override void OnDestroy() => SceneSingleton.Release(ref instance, this);

    /// <summary>The server's "no_ads": off, or on with the service initialised and the warp threshold at half the warp interval.</summary>
    public void LoadAds(bool noAds)
    {
        showAds = !noAds;
        if (!showAds)
        {
            return;
        }

        InitializeAds();
        SetAdUnitId();
        _testMode = MUDConstants.ADS_TEST_MODE;
        lastNumberOfWarpsComputed = numberOfWarpsToShow / 2;
    }

    public void InitializeAds()
    {
        if (!MUDConstants.MOBILE_MODE || !showAds)
        {
            return;
        }

        if (Service.IsInitialized)
        {
            initialized = true;
            return;
        }

        _gameId = IsIPhone ? _iOSGameId : _androidGameId;
        Service.Initialize(_gameId, _testMode, this);
    }

    public void SetAdUnitId() => _adUnitId = IsIPhone ? _iOsAdUnitId : _androidAdUnitId;

    public bool AreInitilized() => initialized;

    public void OnInitializationComplete()
    {
        initialized = true;
        Log.Info("Ads initialized");
    }

    public void OnInitializationFailed(string error, string message) => Log.Warning("Unity Ads Initialization Failed: " + error + " - " + message);

    /// <summary>The local player respawned: the first time an ad, then every second time.</summary>
    public void ShowAdOnRespawn()
    {
        if (showOnDeath)
        {
            ShowAd();
            showOnDeath = false;
        }
        else
        {
            showOnDeath = true;
        }
    }

    /// <summary>A warp taken: the first ad at half the interval after "no_ads", then every interval.</summary>
    public void RegisterWarpAndEvaluateAd()
    {
        if (!showAds)
        {
            return;
        }

        numberOfWarps++;
        if (numberOfWarps >= lastNumberOfWarpsComputed)
        {
            ShowAd();
            numberOfWarps = 0;
            lastNumberOfWarpsComputed = numberOfWarpsToShow;
        }
    }

    public void ShowAd()
    {
        if (MUDConstants.MOBILE_MODE && initialized && showAds)
        {
            LoadAd();
        }
    }

    public void LoadAd() => Service.Load(_adUnitId, this);

    public void OnAdLoaded(string placement) => Service.Show(_adUnitId);

    public void OnAdFailedToLoad(string placement, string error, string message) =>
        Log.Info("Error loading Ad Unit: " + placement + " - " + error + " - " + message);
}

/// <summary>A banner that scene buttons show and hide (through the same service).</summary>
public sealed class BannerAds : Behaviour
{
    public string _androidAdUnitId = "Banner_Android";
    public string _iOSAdUnitId = "Banner_iOS";
    public string _adUnitId = string.Empty;
    public string Position = "BOTTOM_CENTER";

    private IAdvertisementService? Service => AdsController.Instance?.Service;

    protected override void Start() => _adUnitId = _androidAdUnitId;

    public void ShowBannerAd()
    {
        if (!MUDConstants.MOBILE_MODE || Service is not { IsInitialized: true } service)
        {
            return;
        }

        if (service.IsBannerLoaded)
        {
            service.ShowBanner(_adUnitId);
            return;
        }

        service.SetBannerPosition(Position);
        service.LoadBanner(_adUnitId, () => service.ShowBanner(_adUnitId), OnBannerError);
    }

    public void OnBannerError(string message)
    {
        Log.Info("Banner Error: " + message);
        Service?.HideBanner(true);
    }

    public void HideBannerAd()
    {
        if (MUDConstants.MOBILE_MODE)
        {
            Service?.HideBanner(false);
        }
    }
}
