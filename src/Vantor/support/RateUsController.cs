using System.Collections;
using System.Globalization;
using Engine;
using Quarnel;
using Vantor;

namespace Vantor;

/// <summary>
/// The rules of the rate-us prompt and the work that outlives it. When it starts it decides,
/// once, whether to open the prompt: the application has run a while, the player never chose
/// to rate, the prompt last showed long enough ago and the player has played enough.
/// </summary>
public class RateUsController : MyDebugableComponent
{
    public const string KeyLastShown = "lastDateTimeRateUsScreenHappened";
    public const string KeyDisliked = "dislikedUs";
    public const string KeyRated = "hadRatedUsInThePast";
    public const string KeyMatchesWon = "matchesWon";
    public const string KeyMatchesFinalized = "matchesFinalized";
    public const string KeyMatchesEntered = "matchesEntered";
    public const string PopupName = "PopupAvalie";
    public const string SuggestionPopup = "PopupReportErrorClassic";
    public const string StorePath = "/store/apps/details";
    public const string PackageId = "br.com.vantor.zolt";
    public const double MinSecondsRunning = 100;
    public const double DaysBetween = 3;
    public const double DaysAfterDislike = 30;

    /// <summary>The newest controller.</summary>
    public static RateUsController? instance { get => instanceSlot.Value; set => instanceSlot.Value = value; }
    private static readonly HostLocal<RateUsController?> instanceSlot = new();

    /// <summary>The local date and time; replaceable in tests.</summary>
    public static Func<DateTime> LocalNow { get => LocalNowSlot.Value; set => LocalNowSlot.Value = value; }
    private static readonly HostLocal<Func<DateTime>> LocalNowSlot = new(() => () => TimeProvider.System.GetLocalNow().DateTime);

    /// <summary>Real seconds since the application started; replaceable in tests.</summary>
    public static Func<double> SinceStart { get => SinceStartSlot.Value; set => SinceStartSlot.Value = value; }
    private static readonly HostLocal<Func<double>> SinceStartSlot = new(() => () => Time.RealtimeSinceStartup);

    /// <summary>The app store's web address, the store page's origin; empty opens nothing.</summary>
    public static string StoreWebAddress { get => StoreWebAddressSlot.Value; set => StoreWebAddressSlot.Value = value; }
    private static readonly HostLocal<string> StoreWebAddressSlot = new(() => "https://play.google.com");

    /// <summary>Opens an outside address; replaceable in tests.</summary>
    public static Func<string, bool> UrlOpener { get => UrlOpenerSlot.Value; set => UrlOpenerSlot.Value = value; }
    private static readonly HostLocal<Func<string, bool>> UrlOpenerSlot = new(() => Application.OpenUrl);

    protected override void Start()
    {
        if (instance.Exists() && !ReferenceEquals(instance, this)) SceneObject.Destroy(instance.SceneObject);
        instance = this;
        InitializeVariables();
        VerifyRateUs(false);
    }

    protected override void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static void InitializeVariables()
    {
        if (Storage.Load<string>(KeyLastShown, FormatType.Prefs) is null or "") UpdateLastDateTimeScreenShowed(LocalNow());
        foreach (var key in new[] { KeyMatchesWon, KeyMatchesFinalized, KeyMatchesEntered, KeyDisliked, KeyRated })
            if (!Prefs.HasKey(key)) SaveInt(key, 0);
    }

    /// <summary>Opens the prompt when forced, or when every rule lets it; true when it opened.</summary>
    public bool VerifyRateUs(bool force)
    {
        if (!force && !ShouldAsk()) return false;
        try
        {
            PopupManager.instance.OpenPopup(PopupName, true);
            return true;
        }
        catch (InvalidOperationException e)
        {
            error(e.Message);
            return false;
        }
    }

    /// <summary>The rules, in order; the first that holds keeps the prompt closed.</summary>
    public static bool ShouldAsk()
    {
        if (SinceStart() < MinSecondsRunning) return false;
        if (LoadInt(KeyRated) == 1) return false;
        string stored = Storage.Load<string>(KeyLastShown, FormatType.Prefs) ?? "";
        if (!DateTime.TryParseExact(stored, "d", CultureInfo.InvariantCulture, DateTimeStyles.None, out var last))
        {
            DebugablePrimitive.error("[RateUsController.VerifyRateUs] unreadable date: " + stored);
            return false;
        }
        double days = (LocalNow() - last.Date).TotalDays;
        if (LoadInt(KeyDisliked) == 1 && days < DaysAfterDislike) return false;
        if (days < DaysBetween) return false;
        if (LoadInt(KeyMatchesWon) <= 0 && LoadInt(KeyMatchesFinalized) <= 2 && LoadInt(KeyMatchesEntered) < 5) return false;
        return true;
    }

    public static void UpdateLastDateTimeScreenShowed(DateTime when) =>
        Storage.Save(KeyLastShown, when.ToString("d", CultureInfo.InvariantCulture), null, FormatType.Prefs);

    public static void UserDislikedUs(bool disliked) => SaveInt(KeyDisliked, disliked ? 1 : 0);

    public static void UserRatedUs() => SaveInt(KeyRated, 1);

    /// <summary>Asks the platform for its review; when it cannot show one, the store page opens.</summary>
    public void AndroidAvaliar() => StartRoutine(Review(SupportPlatform.Review));

    private IEnumerator Review(IReviewService service)
    {
        var request = service.RequestReviewFlow();
        yield return new WaitUntil(() => request.IsDone);
        if (request.Error is not null)
        {
            log("review request failed: " + request.Error);
            yield break;
        }
        var launch = service.LaunchReviewFlow(request.Info);
        yield return new WaitUntil(() => launch.IsDone);
        if (launch.Error is not null)
        {
            log("review launch failed: " + launch.Error);
            OpenStoreApp();
        }
    }

    /// <summary>Opens the support form after the given seconds and one end of frame.</summary>
    public void OpenSugestaoPopup(float seconds) => StartRoutine(Suggestion(seconds));

    private IEnumerator Suggestion(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        yield return new WaitForEndOfFrame();
        try
        {
            PopupManager.instance.OpenPopup(SuggestionPopup, true);
        }
        catch (InvalidOperationException e)
        {
            error(e.Message);
        }
    }

    /// <summary>The store address of this app, or null when no store address is set.</summary>
    public static string? StoreAddress()
    {
        string origin = StoreWebAddress.TrimEnd('/');
        if (origin.Length == 0) return null;
        return origin + StorePath + "?id=" + Uri.EscapeDataString(PackageId);
    }

    public void OpenStoreApp()
    {
        if (StoreAddress() is not { } address)
        {
            log("no store address set");
            return;
        }
        UrlOpener(address);
    }

    private static int LoadInt(string key) => Storage.Load<int>(key, FormatType.Prefs);

    private static void SaveInt(string key, int value) => Storage.Save(key, value, null, FormatType.Prefs);
}
