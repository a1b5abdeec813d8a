using System.Collections;
using Stackyard.Engine.Data;
using Stackyard.Game.Characters;
using Stackyard.Game.Core;

namespace Stackyard.Game.Progression;

/// <summary>
/// One step of the tutorial, shown while the progression counter equals its place in the list: it steers the
/// arrow from a routine on the controller and says when it is done. A shared asset: what it found is filled
/// anew every time the task starts.
/// </summary>
public class TutorialTask : Asset
{
    protected PlayerController? _player;
    protected TutorialController? _controller;

    public PlayerController? Player => _player;
    public TutorialController? Controller => _controller;

    public virtual void StartTask(PlayerController player, TutorialController controller)
    {
        _player = player;
        _controller = controller;
        controller.StartRoutine(ShowCurrentStep());
    }

    public virtual IEnumerator ShowCurrentStep()
    {
        yield return null;
    }

    public virtual bool CheckConditions() => true;

    /// <summary>Whether this task leads the player to what <paramref name="giver"/> is (the step it is shown at).</summary>
    public virtual bool Guides(StepGiver giver) => false;
}
