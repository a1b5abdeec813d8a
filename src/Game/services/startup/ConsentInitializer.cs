using System.Globalization;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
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
    SceneObject? _prePermissionPopup;

    public override TarnModuleKey ModuleKey => TarnModuleKey.ConsentInitializer;
    public override TarnModuleKey[] ModuleDependencies => new TarnModuleKey[0];

    public ATTResponseStatus ATTStatus => _attStatus;

    public void Initialize() { }

    public bool IsInitalized() => _preInit;

    public void Dispose() { }

    /// <summary>The local time of the last showing, in a form <see cref="TryParseShowDate"/> reads back.</summary>
    public static string FormatShowDate(DateTime localTime) => localTime.ToString("O", CultureInfo.InvariantCulture);

    public static bool TryParseShowDate(string text, out DateTime localTime) =>
        DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.AssumeLocal, out localTime);

    protected override void InitStep()
    {
        if (_prePermissionPopup != null) SceneObject.Destroy(_prePermissionPopup);
        _prePermissionPopup = null;
        var prefs = SceneObject.Runtime.Prefs;
        int accepted = prefs.GetInt(PrePopupAcceptKey, 0);
        int count = prefs.GetInt(PrePopupShowCountKey, 0);
        Log.Info($"[TARN][CONSENT] Checking consent. isPrePopupAccepted: {accepted}");
        bool wanted = TarnCore.Instance?.Configuration?.ShowPrePermissionPopup ?? false;
        if (accepted == 0 && wanted)
        {
            Log.Info($"[TARN][CONSENT] Checking show count. count: {count}, max: {PrePopupMaxCount}");
            if (count < PrePopupMaxCount && !ShownToday(prefs.GetString(PrePopupShowDateKey, "")) && TryShowPrePopup())
                return; // the step ends when the player answers
        }
        FinalizeIncompatible();
    }

    bool ShownToday(string saved)
    {
        if (saved.Length == 0) return false;
        if (TryParseShowDate(saved, out var shown)) return shown.Day == DateTime.Now.Day;
        Log.Warning("[TARN][CONSENT] Saved date for the pre permission popup is corrupted.");
        return false;
    }

    // The popup's own component and its answers join with the popup itself; until then the step ends
    // without asking, and the show count and date stay as they were, so no showing is used up.
    bool TryShowPrePopup()
    {
        Log.Warning(_prePopupTemplate == null
            ? "[TARN][CONSENT] The pre-permission popup is due but no popup is set on the consent module; the step ends without asking."
            : "[TARN][CONSENT] The pre-permission popup is due but this build cannot show it; the step ends without asking.");
        return false;
    }

    /// <summary>Ends the consent step: the system question was not asked.</summary>
    void FinalizeIncompatible()
    {
        _attStatus = ATTResponseStatus.Incompatible;
        _preInit = true;
        Initialized?.Invoke();
        FinalizeInit();
    }
}
