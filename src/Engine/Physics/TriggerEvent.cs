using Stackyard.Engine.Core;

namespace Stackyard.Engine.Physics;

internal enum TriggerPhase { Enter, Stay, Exit }

/// <summary>One trigger callback waiting to be delivered to the components of <see cref="Self"/>'s object.</summary>
internal readonly record struct TriggerEvent(TriggerPhase Phase, Collider Self, Collider Other)
{
    /// <summary>Calls the hook on every live component of the object; a failing one is logged and the rest go on.</summary>
    public void Deliver()
    {
        var list = Self.SceneObject.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            var c = list[i];
            if (!c.IsActiveAndEnabled || c.IsDestroyed) continue;
            try
            {
                switch (Phase)
                {
                    case TriggerPhase.Enter: c.OnTriggerEnter(Other); break;
                    case TriggerPhase.Stay: c.OnTriggerStay(Other); break;
                    default: c.OnTriggerExit(Other); break;
                }
            }
            catch (Exception ex)
            {
                Runtime.ReportFailure(c, HookName, ex);
            }
        }
    }

    string HookName => Phase switch
    {
        TriggerPhase.Enter => "OnTriggerEnter",
        TriggerPhase.Stay => "OnTriggerStay",
        _ => "OnTriggerExit",
    };
}
