using System.Collections;
using System.Numerics;
using Stackyard.Engine.Core;
using Stackyard.Engine.Routines;
using Stackyard.Engine.Tweens;
using Stackyard.Engine.Ui;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;
using Stackyard.Game.Resources;
using Stackyard.Game.Ui;
using Stackyard.Game.Settings;

namespace Stackyard.Game.Progression;

/// <summary>
/// Guides the player through the first part of the game, one task per progression step: a short text that
/// pops up in the middle of the screen and settles in the top left corner, and a 3D arrow that moves to
/// wherever the player should go next. It ends once the progression passes the last task or may not go
/// further in this level.
/// </summary>
public class TutorialController : Component
{
    public const float TextPop = 1.5f;
    public const float TextPopTime = 0.3f;
    public const float TextHold = 1.3f;
    public const float TextSlideTime = 0.5f;
    public static readonly Vector2 TextCorner = new(50f, -50f);
    /// <summary>The arrow takes this long per unit of distance to its target.</summary>
    public const float ArrowSecondsPerUnit = 0.1f;

    public List<TutorialTask?> allTasks = new();
    public SceneObject? arrow;
    public Text? mainText;
    public ResourceRelocator? shopRelocator;

    TutorialTask? _current;
    bool _finished;
    Tween _arrowMove;
    Vector3 _arrowGoal = new(float.NaN);

    /// <summary>
    /// The shop's zone: the one set in the scene, or else the first open zone of a shop building that takes
    /// items, found as the shop appears (a shop dropped by its site is not there when the scene loads).
    /// </summary>
    public ResourceRelocator? ShopZone
    {
        get
        {
            if (shopRelocator != null && !shopRelocator.IsDestroyed) return shopRelocator;
            foreach (var r in Registry<ResourceRelocator>.Of(SceneObject.Runtime))
                if (IsShopZone(r)) return r;
            return null;
        }
    }

    /// <summary>An open zone where a shop takes items from the player.</summary>
    public static bool IsShopZone(ResourceRelocator r) =>
        r.CanPlayerInteract && r.InteractionType == ResourceRelocator.InteractionTypeEnum.GetResourcesFromInteractors
        && r.SceneObject.GetComponentInParent<Buildings.Shop>() != null;

    /// <summary>What the arrow was last sent to; none while it is hidden.</summary>
    public Transform? ArrowTarget { get; private set; }

    /// <summary>The task being shown, or none between tasks.</summary>
    public TutorialTask? CurrentTask => _current;

    protected override void OnStart()
    {
        HideArrow();
        HideText();
        LendEdgeArrowToCamera();
        StartRoutine(ExecuteNextTask());
    }

    /// <summary>
    /// The camera fades the tutorial's screen-edge arrow while it visits a place; when the scene names none,
    /// it is the edge arrow that points at this tutorial's 3D arrow.
    /// </summary>
    void LendEdgeArrowToCamera()
    {
        var manager = GameManager.Instance;
        if (manager == null || manager.TutorialArrowUI != null || arrow == null) return;
        foreach (var edge in SceneObject.GetComponentsInChildren<ScreenDirectionUI>(includeInactive: true))
            if (edge.target != null && (edge.target == arrow.Transform || edge.target.IsChildOf(arrow.Transform)) && edge.imagesToHide.Count > 0)
            {
                manager.TutorialArrowUI = edge.imagesToHide[0];
                return;
            }
    }

    void HideText()
    {
        if (mainText == null || mainText.IsDestroyed) return;
        // A step without a task shows no stale line.
        mainText.text = "";
        mainText.SceneObject.SetActive(false);
    }

    public IEnumerator ExecuteNextTask()
    {
        PlayerController? player = null;
        while ((player = FindPlayer()) == null) yield return null;
        var manager = GameManager.Instance;
        if (manager == null)
        {
            Log.Error("[TUTORIAL] No game manager; the tutorial does not run.");
            yield break;
        }
        CheckTasksAgainstSteps(manager.Steps);

        while (true)
        {
            if (Finished(manager)) yield break;
            yield return Wait.EndOfFrame;
            yield return Wait.EndOfFrame;
            while (!manager.IsCameraFree || manager.cameraActionQueue.Count > 0) yield return null;
            // The waits may have let the progression move on: read it again and check the end again with it.
            if (Finished(manager)) yield break;
            int progression = manager.Progression;
            var task = allTasks[progression];
            if (task == null)
            {
                // A step the tutorial has nothing to say about: it waits quietly for the next one.
                Log.Info($"[TUTORIAL] No task at step {progression}; waiting for the next step.");
                while (manager.Progression == progression) yield return null;
                continue;
            }
            player = FindPlayer() ?? player;
            _current = task;
            if (arrow != null) arrow.SetActive(true);
            if (mainText != null) mainText.SceneObject.SetActive(true);
            task.StartTask(player, this);
            Log.Info("Task Started: " + task.Name);
            while (!task.CheckConditions()) yield return null;
            Log.Info("Task Finished");
            HideArrow();
            HideText();
            _current = null;
            // A task that is done while the step has not moved yet (the building still dropping, the research
            // still counting) would start over and over: wait for the step.
            while (manager.Progression == progression && !Finished(manager)) yield return null;
        }
    }

    public void SetTaskText(string taskName)
    {
        if (mainText == null) return;
        var rect = mainText.RectTransform;
        // A text still popping or sliding would fight the new one, and its late completion would move it.
        Tween.Kill(rect);
        mainText.Transform.KillTweens();
        mainText.text = taskName ?? "";
        mainText.alignment = TextAlignment.MiddleCenter;
        rect.pivot = new Vector2(0.5f, 0.5f);
        rect.SetAnchors(new Vector2(0.5f, 0.5f));
        rect.anchoredPosition = Vector2.Zero;
        var centre = rect.ScreenPosition;
        mainText.Transform.LocalScale = Vector3.One;
        if (LessMotion.Enabled)
        {
            // No pop and no slide: the line shows where it settles.
            mainText.alignment = TextAlignment.MiddleLeft;
            rect.pivot = new Vector2(0f, 1f);
            rect.SetAnchors(new Vector2(0f, 1f));
            rect.anchoredPosition = TextCorner;
            return;
        }
        mainText.Transform.TweenScale(TextPop, TextPopTime);
        mainText.Transform.TweenScale(1f, TextPopTime).SetDelay(TextHold).OnComplete(() =>
        {
            if (mainText == null || mainText.IsDestroyed) return;
            mainText.alignment = TextAlignment.MiddleLeft;
            rect.pivot = new Vector2(0f, 1f);
            rect.SetAnchors(new Vector2(0f, 1f));
            // Its corner starts where the centre was and slides up to the corner of the screen.
            rect.ScreenPosition = centre;
            Tween.To(() => rect.anchoredPosition, p => rect.anchoredPosition = p, TextCorner, TextSlideTime)
                .SetTarget(rect).SetLink(mainText.SceneObject);
        });
    }

    public void ShowArrow(Transform? target)
    {
        if (arrow == null) return;
        if (target == null || target.SceneObject.IsDestroyed)
        {
            HideArrow();
            return;
        }
        if (!arrow.ActiveSelf) arrow.SetActive(true);
        ArrowTarget = target;
        var goal = target.Position;
        // Called every frame: a move already heading for the same spot carries on.
        if (_arrowMove.IsActive && Vector3.DistanceSquared(goal, _arrowGoal) < 1e-6f) return;
        _arrowGoal = goal;
        _arrowMove.Kill();
        float distance = Vector3.Distance(arrow.Transform.Position, goal);
        if (distance < 1e-4f) { arrow.Transform.Position = goal; return; }
        _arrowMove = arrow.Transform.TweenMove(goal, distance * ArrowSecondsPerUnit);
    }

    public void HideArrow()
    {
        ArrowTarget = null;
        _arrowMove.Kill();
        _arrowGoal = new Vector3(float.NaN);
        if (arrow != null && !arrow.IsDestroyed) arrow.SetActive(false);
    }

    /// <summary>
    /// Task n is shown while the counter stands at n: it must lead to what gives step n. A list that drifts from
    /// the map (a step added, a task missing) is reported once, task by task.
    /// </summary>
    public void CheckTasksAgainstSteps(StepRegistry? steps)
    {
        if (steps == null) return;
        for (int step = 0; step < allTasks.Count; step++)
        {
            var task = allTasks[step];
            if (task == null) continue;   // a step the tutorial keeps quiet about
            var giver = steps.AtStep(step);
            if (giver == null)
                Log.Error($"[TUTORIAL] Task {step} '{task.Name}' lies past the map's last step {steps.LastStep}; it is never shown.");
            else if (!task.Guides(giver))
                Log.Error($"[TUTORIAL] Task {step} '{task.Name}' does not lead to what gives step {step}: {giver}.");
        }
    }

    bool Finished(GameManager manager)
    {
        if (_finished) return true;
        int p = manager.Progression;
        if (p < allTasks.Count && manager.IsProgressionAllowed(p + 1)) return false;
        _finished = true;
        HideArrow();
        HideText();
        Log.Info("Tutorial Finished");
        SceneObject.Destroy(SceneObject);
        return true;
    }

    PlayerController? FindPlayer() => PlayerController.Of(SceneObject.Runtime);
}
