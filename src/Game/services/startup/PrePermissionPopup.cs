/*
 * Runs a two-button question in stages: Open fills the text and plays the opening curve, the
 * buttons go live once it ends, and a press leads through Close to the closing curve, the chosen
 * action and the destruction of the scene object. Open has to come first, because it stores the
 * actions and the duration that Close reuses. OnDestroy reports a popup that went before its
 * answer was reached.
 */
using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Data;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Tarn.Core;

namespace Tarn.Startup;

/// <summary>
/// The question asked before tracking: a panel that scales open on real time, a message (from remote
/// configuration when it has one) and two buttons. Each button closes the panel and then runs its answer.
/// </summary>
public sealed class PrePermissionPopup : Component
{
    public const string ContentKey = "PrePermissionContent";
    public const float CloseShare = 0.66f;

    [Serialized] Transform? _animParent;
    [Serialized] Button? _noButton;
    [Serialized] Button? _yesButton;
    [Serialized] Curve? _openAnim = null;    // template data
    [Serialized] Curve? _closeAnim = null;
    [Serialized] Text? _text;
    [Serialized] Text? _richText = null;
    Action? _noAction;
    Action? _yesAction;
    float _animDuration;

    bool _listening;
    /// <summary>
    /// Set only when the closing animation ends, so a popup destroyed while still closing counts as
    /// unanswered and its chosen action does not run.
    /// </summary>
    bool _answered;

    public Button? NoButton { get => _noButton; set => _noButton = value; }
    public Button? YesButton { get => _yesButton; set => _yesButton = value; }
    public Transform? AnimParent { get => _animParent; set => _animParent = value; }
    public Text? Message { get => _text; set => _text = value; }

    /// <summary>Both buttons wait for the opening to finish.</summary>
    public bool Answerable => _listening;

    /// <summary>Raised when the popup goes before either answer ran (a scene change, a quit).</summary>
    public event Action? DestroyedUnanswered;

    public void Open(float duration, Action? noAction, Action? yesAction)
    {
        _noAction = noAction;
        _yesAction = yesAction;
        var remote = TarnCore.RemoteConfigManager;
        if (remote.IsInitalized())
        {
            // An empty result keeps the text already on the labels.
            string content = remote.GetString(ContentKey, "");
            if (content.Length > 0)
            {
                if (_text != null) _text.text = content;
                if (_richText != null) _richText.text = content;
            }
        }
        SetInteractable(false);
        _animDuration = duration;
        StartRoutine(PlayAnim(duration, _openAnim, () =>
        {
            Listen();
            SetInteractable(true);
        }));
    }

    public void Close(Action? closeCallback)
    {
        SetInteractable(false);
        // Listeners go before the animation starts, so a second press cannot begin another close.
        Unlisten();
        // Closing takes 0.66 of the opening time: 0.25 s open gives 0.165 s.
        StartRoutine(PlayAnim(_animDuration * CloseShare, _closeAnim, () =>
        {
            // Must precede Destroy, or OnDestroy would raise DestroyedUnanswered after a real
            // answer.
            _answered = true;
            closeCallback?.Invoke();
            _noAction = null;
            _yesAction = null;
            SceneObject.Destroy(SceneObject);
        }));
    }

    public IEnumerator PlayAnim(float duration, Curve? curve, Action? callback)
    {
        float elapsed = 0f;
        while (elapsed < duration)
        {
            Scale(curve, duration > 0 ? elapsed / duration : 1f);
            elapsed += Time.UnscaledDeltaTime;
            yield return null;
        }
        // The loop stops short of t = 1, so this sets the exact end scale; with a duration of 0 it
        // is the only step.
        Scale(curve, 1f);
        callback?.Invoke();
        Log.Info("Callback called");
    }

    protected override void OnDestroy()
    {
        Unlisten();
        if (!_answered) DestroyedUnanswered?.Invoke();
    }

    void OnNo() => Close(_noAction);

    void OnYes() => Close(_yesAction);

    void Listen()
    {
        if (_listening) return;
        _listening = true;
        _noButton?.onClick.AddListener(OnNo);
        _yesButton?.onClick.AddListener(OnYes);
    }

    void Unlisten()
    {
        if (!_listening) return;
        _listening = false;
        _noButton?.onClick.RemoveListener(OnNo);
        _yesButton?.onClick.RemoveListener(OnYes);
    }

    void SetInteractable(bool on)
    {
        if (_noButton != null) _noButton.Interactable = on;
        if (_yesButton != null) _yesButton.Interactable = on;
    }

    void Scale(Curve? curve, float t)
    {
        if (_animParent == null) return;
        // Without a curve the panel stays at full size, but the duration still passes before the
        // callback.
        float s = curve?.Evaluate(t) ?? 1f;
        _animParent.LocalScale = new Vector3(s, s, s);
    }
}
