using System.Collections;
using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Routines;
using Tarn.Local;
using Tarn.Common.Initialization;
using Tarn.Common.Interfaces;
using Tarn.Core;

namespace Tarn.Startup;

/// <summary>
/// The consent step, and the consent manager. It decides from the stored answer, the show count and the day
/// of the last showing whether the pre-permission popup is due; when it is not, the step ends at once with
/// the tracking status "Incompatible" (this desktop game cannot ask the system question).
/// </summary>
public sealed class ConsentInitializer : BaseInitializer, IConsentManager
{
    public const string PrePopupAcceptKey = "tarn-prepopup-accepted";
    public const string PrePopupShowCountKey = "tarn-prepopup-show-count";
    public const string PrePopupShowDateKey = "tarn-prepopup-show-date";
    public const float PrePopupOpenDelay = 1.0f;
    public const int PrePopupMaxCount = 2;

    /// <summary>The popup to create when it is due (template data).</summary>
    [Serialized] Template? _prePopupTemplate = null;

    /// <summary>Never raised: the system question is not asked on this platform.</summary>
#pragma warning disable CS0067
    public event Action<ATTResponseStatus>? ATTResponse;
#pragma warning restore CS0067
    public event ManagerInitialization? Initialized;

    ATTResponseStatus _attStatus = ATTResponseStatus.Authorized;
    bool _preInit;
    PrePermissionPopup? _prePermissionPopup;

    public override TarnModuleKey ModuleKey => TarnModuleKey.ConsentInitializer;
    public override TarnModuleKey[] ModuleDependencies => new TarnModuleKey[0];

    public ATTResponseStatus ATTStatus => _attStatus;

    /// <summary>The popup of this launch while it is up, or none.</summary>
    public PrePermissionPopup? Popup => _prePermissionPopup is { IsDestroyed: false } p ? p : null;

    public void Initialize() { }

    public bool IsInitalized() => _preInit;

    public void Dispose() { }

    /// <summary>The local time of the last showing, in a form <see cref="TryParseShowDate"/> reads back.</summary>
    public static string FormatShowDate(DateTime localTime) => localTime.ToString("O", CultureInfo.InvariantCulture);

    public static bool TryParseShowDate(string text, out DateTime localTime) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out localTime);

    protected override void InitStep()
    {
        if (_prePermissionPopup != null && !_prePermissionPopup.IsDestroyed) SceneObject.Destroy(_prePermissionPopup.SceneObject);
        _prePermissionPopup = null;
        var prefs = SceneObject.Runtime.Prefs;
        int accepted = prefs.GetInt(PrePopupAcceptKey, 0);
        int count = prefs.GetInt(PrePopupShowCountKey, 0);
        Log.Info($"[TARN][CONSENT] Checking consent. isPrePopupAccepted: {accepted}");
        bool wanted = TarnCore.Instance?.Configuration?.ShowPrePermissionPopup ?? false;
        if (accepted == 0 && wanted)
        {
            Log.Info($"[TARN][CONSENT] Checking show count. count: {count}, max: {PrePopupMaxCount}");
            if (count < PrePopupMaxCount && !ShownToday(prefs.GetString(PrePopupShowDateKey, "")) && TryShowPrePopup(prefs, count))
                return; // the step ends when the player answers
        }
        FinalizeIncompatible();
    }

    bool ShownToday(string saved)
    {
        if (saved.Length == 0) return false;
        // The whole date counts: the same day of another month is another day.
        if (TryParseShowDate(saved, out var shown)) return shown.Date == LocalServices.Current.LocalNow().Date;
        Log.Warning("[TARN][CONSENT] Saved date for the pre permission popup is corrupted.");
        return false;
    }

    bool TryShowPrePopup(PrefStore prefs, int count)
    {
        if (!LocalServices.Current.CanAsk)
        {
            // Nobody could answer: asking would hold the game for good and spend a showing.
            Log.Info("[TARN][CONSENT] No window and no bot can answer the pre-permission popup in this run; the step ends without asking.");
            return false;
        }
        if (_prePopupTemplate == null)
        {
            Log.Warning("[TARN][CONSENT] The pre-permission popup is due but no popup is set on the consent module; the step ends without asking.");
            return false;
        }
        prefs.SetString(PrePopupShowDateKey, FormatShowDate(LocalServices.Current.LocalNow()));
        prefs.SetInt(PrePopupShowCountKey, count + 1);
        var obj = _prePopupTemplate.Instantiate(Transform);
        _prePermissionPopup = obj?.GetComponent<PrePermissionPopup>();
        if (_prePermissionPopup == null)
        {
            Log.Error("[TARN][CONSENT] The pre-permission popup template has no PrePermissionPopup; the step ends without asking.");
            if (obj != null) SceneObject.Destroy(obj);
            return false;
        }
        _prePermissionPopup.DestroyedUnanswered += OnPopupGone;
        StartRoutine(DelayOpenPrePopup(PrePopupOpenDelay));
        return true;
    }

    public IEnumerator DelayOpenPrePopup(float duration)
    {
        Log.Info(string.Format(CultureInfo.InvariantCulture, "[CONSENT] waiting {0} seconds for prepopup.", duration));
        yield return Wait.RealSeconds(duration);
        var popup = Popup;
        if (popup == null) yield break;
        Log.Info("[TARN][CONSENT] Opening pre-permission popup.");
        // The game stands still behind the question until it is answered (or goes unanswered).
        Time.Pause.Hold(this);
        popup.Open(0.25f, OnRefused, OnAccepted);
    }

    void OnRefused()
    {
        Log.Info("[CONSENT] OPT-OUT");
        SceneObject.Runtime.Prefs.SetInt(PrePopupAcceptKey, 0);
        FinalizeIncompatible();
        ReleaseGame();
    }

    void OnAccepted()
    {
        ReleaseGame();
        Log.Info("[CONSENT] OPT-IN");
        SceneObject.Runtime.Prefs.SetInt(PrePopupAcceptKey, 1);
        FinalizeIncompatible();
    }

    // A popup gone without an answer (scene change, quit) stores nothing, but the game must not stay frozen
    // and the modules waiting for consent must start.
    void OnPopupGone()
    {
        if (_preInit) return;
        Log.Warning("[TARN][CONSENT] The pre-permission popup went before an answer; nothing is stored.");
        ReleaseGame();
        FinalizeIncompatible();
    }

    void ReleaseGame() => SceneObject.Runtime.Time.Pause.Release(this);

    /// <summary>Ends the consent step: the system question was not asked.</summary>
    void FinalizeIncompatible()
    {
        if (_preInit) return;
        _attStatus = ATTResponseStatus.Incompatible;
        _preInit = true;
        Initialized?.Invoke();
        FinalizeInit();
    }
}
